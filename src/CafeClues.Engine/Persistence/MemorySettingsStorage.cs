namespace CafeClues.Engine.Persistence;

/// <summary>Settings storage held in memory, for tests and runs that must leave nothing on disk.</summary>
public sealed class MemorySettingsStorage : ISettingsStorage
{
    private List<KeyValuePair<string, SettingValue>> stored = [];
    private readonly Dictionary<string, List<KeyValuePair<string, SettingValue>>> copies = new();

    public MemorySettingsStorage()
    {
    }

    public MemorySettingsStorage(IEnumerable<KeyValuePair<string, SettingValue>> initial)
    {
        stored = [.. initial];
    }

    /// <summary>How many times <see cref="Save"/> succeeded.</summary>
    public int SaveCount { get; private set; }

    /// <summary>When set, every save throws an IOException (to exercise a failed write).</summary>
    public bool FailSaves { get; set; }

    /// <summary>The entries as last saved.</summary>
    public IReadOnlyList<KeyValuePair<string, SettingValue>> Stored => stored;

    public IReadOnlyList<KeyValuePair<string, SettingValue>> Load() => [.. stored];

    /// <summary>Copies kept apart, by suffix, for as long as this storage lives (a restart that reuses it finds them).</summary>
    public void KeepCopy(string suffix, IReadOnlyList<KeyValuePair<string, SettingValue>> entries)
    {
        if (FailSaves)
        {
            throw new IOException("simulated write failure");
        }

        copies[suffix] = [.. entries];
    }

    public IReadOnlyList<KeyValuePair<string, SettingValue>>? LoadCopy(string suffix) =>
        copies.TryGetValue(suffix, out var copy) ? [.. copy] : null;

    public void Save(IReadOnlyList<KeyValuePair<string, SettingValue>> entries)
    {
        if (FailSaves)
        {
            throw new IOException("simulated write failure");
        }

        stored = [.. entries];
        SaveCount++;
    }
}
