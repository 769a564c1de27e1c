namespace CafeClues.Engine.Persistence;

/// <summary>
/// Reads whole files with a cap on their size, so that a file that is far too large, or that never ends (a link to
/// /dev/zero), fails with an error instead of filling the memory.
/// </summary>
public static class BoundedFile
{
    /// <summary>The bytes of <paramref name="path"/>.</summary>
    /// <exception cref="FileTooLargeException">The file holds more than <paramref name="maxBytes"/> bytes.</exception>
    /// <exception cref="IOException">The file cannot be read.</exception>
    /// <exception cref="UnauthorizedAccessException">The file may not be read, or is a folder.</exception>
    public static byte[] ReadAllBytes(string path, int maxBytes)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, bufferSize: 1);
        // A regular file says its length; devices and pipes say 0 and are read until they end or pass the cap.
        long announced = stream.CanSeek ? stream.Length : 0;
        if (announced > maxBytes)
        {
            throw new FileTooLargeException(path, maxBytes);
        }

        var buffer = new byte[announced > 0 ? announced + 1 : Math.Min(maxBytes + 1, 64 * 1024)];
        int filled = 0;
        while (true)
        {
            if (filled == buffer.Length)
            {
                if (filled > maxBytes)
                {
                    throw new FileTooLargeException(path, maxBytes);
                }

                Array.Resize(ref buffer, (int)Math.Min((long)maxBytes + 1, (long)buffer.Length * 2));
            }

            int read = stream.Read(buffer, filled, buffer.Length - filled);
            if (read == 0)
            {
                break;
            }

            filled += read;
        }

        if (filled > maxBytes)
        {
            throw new FileTooLargeException(path, maxBytes);
        }

        Array.Resize(ref buffer, filled);
        return buffer;
    }
}
