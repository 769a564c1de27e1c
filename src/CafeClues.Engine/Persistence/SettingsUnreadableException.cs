namespace CafeClues.Engine.Persistence;

/// <summary>
/// A settings file exists but cannot be read (no permission, an I/O error, a folder in its place). Unlike a damaged
/// file it may hold the player's progress intact, so the settings do not start empty over it: the run stops.
/// </summary>
public sealed class SettingsUnreadableException : IOException
{
    public SettingsUnreadableException(string path, Exception inner)
        : this(path, inner, Directory.Exists(path))
    {
    }

    private SettingsUnreadableException(string path, Exception inner, bool isFolder)
        : base(isFolder
            ? $"{Path.GetFileName(path)} in {Path.GetDirectoryName(path)} cannot be read: {FileIsFolderException.Describe(path)}"
            : $"{Path.GetFileName(path)} in {Path.GetDirectoryName(path)} cannot be read ({inner.Message})", inner)
    {
        FilePath = path;
        IsFolder = isFolder;
    }

    public string FilePath { get; }

    /// <summary>A folder stands where the file should be (rather than a file that may not be read).</summary>
    public bool IsFolder { get; }
}
