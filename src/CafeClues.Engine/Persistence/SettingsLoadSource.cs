namespace CafeClues.Engine.Persistence;

/// <summary>Which file the settings were read from at the last load.</summary>
public enum SettingsLoadSource
{
    /// <summary>Nothing readable was found; the settings started empty.</summary>
    None,
    Main,
    Backup,
}
