namespace CafeClues.Engine.Persistence;

/// <summary>Where <see cref="Settings"/> keeps its values between runs.</summary>
public interface ISettingsStorage
{
    /// <summary>
    /// Reads the stored entries in their stored order. Returns an empty list when nothing is stored or nothing
    /// readable is left; never throws for missing or damaged data. Throws <see cref="SettingsUnreadableException"/>
    /// when stored data exists but cannot be read, so that it is not replaced by empty settings.
    /// </summary>
    IReadOnlyList<KeyValuePair<string, SettingValue>> Load();

    /// <summary>Replaces the stored entries with these. Throws (IOException and the like) when the write failed.</summary>
    void Save(IReadOnlyList<KeyValuePair<string, SettingValue>> entries);

    /// <summary>
    /// Keeps these entries apart from the settings under a name of their own (<paramref name="suffix"/>), written at
    /// once. Storage that keeps nothing between runs keeps no copies either.
    /// </summary>
    void KeepCopy(string suffix, IReadOnlyList<KeyValuePair<string, SettingValue>> entries)
    {
    }

    /// <summary>The entries of a copy kept with <see cref="KeepCopy"/>; null when there is none.</summary>
    IReadOnlyList<KeyValuePair<string, SettingValue>>? LoadCopy(string suffix) => null;
}
