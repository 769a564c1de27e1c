namespace CafeClues.Engine.Persistence;

/// <summary>Where <see cref="Settings"/> keeps its values between runs.</summary>
public interface ISettingsStorage
{
    /// <summary>
    /// Reads the stored entries in their stored order. Returns an empty list when nothing is stored or nothing
    /// readable is left; never throws for missing or damaged data.
    /// </summary>
    IReadOnlyList<KeyValuePair<string, SettingValue>> Load();

    /// <summary>Replaces the stored entries with these. Throws (IOException and the like) when the write failed.</summary>
    void Save(IReadOnlyList<KeyValuePair<string, SettingValue>> entries);
}
