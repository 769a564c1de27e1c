namespace CafeClues.Engine.Persistence;

/// <summary>
/// A file of the data folder (the settings, the lock, the device identity, ...) has a folder in its place. The
/// system reports that as "access denied" or "is a directory", which sends a player after permissions that are
/// fine; this says what is wrong. The folder is never removed or written into.
/// </summary>
public sealed class FileIsFolderException : IOException
{
    public FileIsFolderException(string path, Exception? inner = null)
        : base(Describe(path), inner)
    {
        FilePath = path;
    }

    public string FilePath { get; }

    /// <summary>"PATH is a folder, not a file".</summary>
    public static string Describe(string path) => path + " is a folder, not a file";

    /// <summary>Why <paramref name="path"/> could not be used: a folder in its place, else the failure's own words.</summary>
    public static string Why(string path, Exception e) => Directory.Exists(path) ? Describe(path) : e.Message;

    /// <exception cref="FileIsFolderException"><paramref name="path"/> is a folder.</exception>
    public static void ThrowIfFolder(string path)
    {
        if (Directory.Exists(path))
        {
            throw new FileIsFolderException(path);
        }
    }
}
