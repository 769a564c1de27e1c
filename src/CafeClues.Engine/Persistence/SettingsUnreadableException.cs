namespace CafeClues.Engine.Persistence;

/// <summary>
/// A settings file exists but cannot be read (no permission, an I/O error, a folder in its place). Unlike a damaged
/// file it may hold the player's progress intact, so the settings do not start empty over it: the run stops.
/// </summary>
public sealed class SettingsUnreadableException : IOException
{
    public SettingsUnreadableException(string path, Exception inner)
        : base($"{Path.GetFileName(path)} in {Path.GetDirectoryName(path)} cannot be read ({inner.Message})", inner)
    {
        FilePath = path;
    }

    public string FilePath { get; }
}
