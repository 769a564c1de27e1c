using System.Globalization;
using System.Text;

namespace CafeClues.Engine.Persistence;

/// <summary>
/// The claim of one run of the game on its data folder: an exclusive lock on "cafeclues.lock" there, held until the
/// run ends (the system lets it go when the process dies, however it dies). Two runs on one folder would each
/// write their own settings over the other's.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "cafeclues.lock";

    private readonly FileStream _file;

    private DataFolderLock(FileStream file, string path)
    {
        _file = file;
        FilePath = path;
    }

    public string FilePath { get; }

    /// <summary>Takes the lock, creating the folder and the lock file when missing, and checks that the folder takes new files.</summary>
    /// <exception cref="DataFolderInUseException">Another run holds the folder.</exception>
    /// <exception cref="FileIsFolderException">A folder stands in the lock file's place.</exception>
    /// <exception cref="IOException">The folder cannot be written.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder cannot be written.</exception>
    public static DataFolderLock Acquire(string dataDir)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataDir);
        Directory.CreateDirectory(dataDir);
        string path = Path.Combine(dataDir, FileName);
        FileIsFolderException.ThrowIfFolder(path);
        FileStream file;
        try
        {
            // FileShare.None is an exclusive advisory lock on Unix and a sharing lock on Windows.
            file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, bufferSize: 1);
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            throw new DataFolderInUseException(dataDir, e);
        }

        try
        {
            // The lock file may be writable in a folder that takes no new files; every save needs a new file.
            string probe = Path.Combine(dataDir, FileName + ".probe");
            FileIsFolderException.ThrowIfFolder(probe);
            using (new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 1, FileOptions.DeleteOnClose))
            {
            }
        }
        catch
        {
            file.Dispose();
            throw;
        }

        try
        {
            // Who holds it, for a person who looks (the lock itself is what counts).
            file.SetLength(0);
            file.Write(Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n"));
            file.Flush(flushToDisk: false);
        }
        catch (IOException)
        {
            // a lock without its note still locks
        }

        return new DataFolderLock(file, path);
    }

    public void Dispose() => _file.Dispose();

    private static bool IsHeldElsewhere(IOException e)
    {
        // Windows: ERROR_SHARING_VIOLATION or ERROR_LOCK_VIOLATION. Elsewhere the error is the lock's errno, EWOULDBLOCK.
        if (OperatingSystem.IsWindows())
        {
            return (e.HResult & 0xFFFF) is 32 or 33;
        }

        return e.HResult == (OperatingSystem.IsLinux() ? 11 : 35);
    }
}
