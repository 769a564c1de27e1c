namespace CafeClues.Engine.Persistence;

/// <summary>
/// Replaces a file so that a crash or power cut at any moment leaves either the old or the new content in place,
/// never a partial one: the bytes go to a temp file in the same folder, are flushed to the disk, and the temp
/// file is then renamed over the target.
/// </summary>
internal static class AtomicFile
{
    public const string TempSuffix = ".tmp";

    /// <summary>
    /// Writes <paramref name="data"/> to <paramref name="path"/>. With <paramref name="backupPath"/>, the file it
    /// replaces is kept there (a hard link on Unix, so the target never goes missing on the way). With
    /// <paramref name="ownerOnly"/>, the file is created readable and writable by its owner only (Unix).
    /// </summary>
    /// <exception cref="FileIsFolderException">A folder stands where the file, its temp file or its backup goes.</exception>
    public static void Write(string path, ReadOnlySpan<byte> data, string? backupPath, bool ownerOnly)
    {
        string temp = path + TempSuffix;
        FileIsFolderException.ThrowIfFolder(path);
        FileIsFolderException.ThrowIfFolder(temp);
        if (backupPath is not null)
        {
            FileIsFolderException.ThrowIfFolder(backupPath);
        }

        var options = new FileStreamOptions
        {
            Mode = FileMode.Create,
            Access = FileAccess.Write,
            Share = FileShare.None,
        };
        if (ownerOnly && !OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }

        try
        {
            using (var stream = new FileStream(temp, options))
            {
                if (ownerOnly && !OperatingSystem.IsWindows())
                {
                    // A temp file left by an earlier run keeps its old mode; narrow it before the secret goes in.
                    File.SetUnixFileMode(stream.SafeFileHandle, UnixFileMode.UserRead | UnixFileMode.UserWrite);
                }

                stream.Write(data);
                stream.Flush(flushToDisk: true);
            }

            if (backupPath is not null && File.Exists(path))
            {
                File.Replace(temp, path, backupPath, ignoreMetadataErrors: true);
            }
            else
            {
                File.Move(temp, path, overwrite: true);
            }
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A leftover temp file is ignored on load and overwritten by the next write.
        }
    }
}
