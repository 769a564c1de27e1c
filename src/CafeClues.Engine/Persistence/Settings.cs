using CafeClues.Engine.Logging;

namespace CafeClues.Engine.Persistence;

/// <summary>
/// The persistent typed key-value settings. Each key holds a 32-bit integer or a text; reading a key with the
/// other type gives the default. Changes stay in memory until <see cref="Flush"/>, which the runtime calls at the
/// end of a frame in which something changed and on pause and quit. Frame thread only; reads do not allocate.
/// </summary>
public sealed class Settings
{
    private readonly ISettingsStorage storage;
    private readonly OrderedDictionary<string, SettingValue> values = new(StringComparer.Ordinal);

    /// <summary>Loads the stored values at once.</summary>
    public Settings(ISettingsStorage storage)
    {
        ArgumentNullException.ThrowIfNull(storage);
        this.storage = storage;
        var loaded = storage.Load();
        for (int i = 0; i < loaded.Count; i++)
        {
            values[loaded[i].Key] = loaded[i].Value;
        }
    }

    /// <summary>Whether something changed since the last successful write.</summary>
    public bool IsDirty { get; private set; }

    /// <summary>The keys in the order they were first written (for diagnostics).</summary>
    public IReadOnlyList<string> Keys => values.Keys;

    public int Count => values.Count;

    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        return values.TryGetValue(key, out var value) && value.Kind == SettingKind.Int ? value.IntValue : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        return values.TryGetValue(key, out var value) && value.Kind == SettingKind.String ? value.StringValue! : defaultValue;
    }

    /// <summary>The stored value with its type, or false when the key is absent.</summary>
    public bool TryGetValue(string key, out SettingValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        return values.TryGetValue(key, out value);
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return values.ContainsKey(key);
    }

    public void SetInt(string key, int value) => Set(key, SettingValue.FromInt(value));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, SettingValue.FromString(value));
    }

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (values.Remove(key))
        {
            IsDirty = true;
        }
    }

    public void DeleteAll()
    {
        if (values.Count > 0)
        {
            values.Clear();
            IsDirty = true;
        }
    }

    /// <summary>
    /// Keeps the values as they are now in a copy apart from the settings (the file settings.json + suffix), before
    /// something is about to clear them. A copy that cannot be written is logged; nothing else changes.
    /// </summary>
    public void KeepCopy(string suffix)
    {
        ArgumentException.ThrowIfNullOrEmpty(suffix);
        try
        {
            storage.KeepCopy(suffix, [.. values]);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Error("settings: cannot keep a copy (" + suffix + ")", e);
        }
    }

    /// <summary>
    /// Keeps <paramref name="entries"/> apart from the settings (the file settings.json + suffix), where clearing
    /// the settings does not reach them. False, logged, when they could not be written.
    /// </summary>
    public bool KeepApart(string suffix, IReadOnlyList<KeyValuePair<string, SettingValue>> entries)
    {
        ArgumentException.ThrowIfNullOrEmpty(suffix);
        try
        {
            storage.KeepCopy(suffix, entries);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Error("settings: cannot keep the values apart (" + suffix + ")", e);
            return false;
        }
    }

    /// <summary>The values of a copy kept with <see cref="KeepCopy"/>; null when there is none.</summary>
    public IReadOnlyList<KeyValuePair<string, SettingValue>>? LoadCopy(string suffix) => storage.LoadCopy(suffix);

    /// <summary>
    /// Writes the values when they changed since the last write. A failed write is logged and the values stay
    /// dirty, so the next flush tries again; nothing in memory is lost.
    /// </summary>
    public void Flush()
    {
        if (!IsDirty)
        {
            return;
        }

        try
        {
            storage.Save(values);
            IsDirty = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Error("settings: write failed, will retry", e);
        }
    }

    private void Set(string key, SettingValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (values.TryGetValue(key, out var current) && current == value)
        {
            return;
        }

        values[key] = value;
        IsDirty = true;
    }
}
