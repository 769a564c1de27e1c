namespace CafeClues.Game.Story;

/// <summary>A store kept in memory, for a host that has not been given the player store.</summary>
public sealed class MemoryStoryStore : IStoryStore
{
    private readonly Dictionary<string, int> _ints = new();
    private readonly Dictionary<string, string> _strings = new();
    private readonly HashSet<string> _seen = new(StringComparer.Ordinal);

    public int GetInt(string key, int defaultValue) => _ints.GetValueOrDefault(key, defaultValue);

    public void SetInt(string key, int value) => _ints[key] = value;

    public string GetString(string key, string defaultValue) => _strings.GetValueOrDefault(key, defaultValue);

    public void SetString(string key, string value) => _strings[key] = value;

    public void DeleteKey(string key)
    {
        _ints.Remove(key);
        _strings.Remove(key);
    }

    public bool HasSeen(string mark) => _seen.Contains(mark);

    public void MarkSeen(string mark) => _seen.Add(mark);

    /// <summary>Clears the values but not the marks, as the start-up wipe does.</summary>
    public void Wipe()
    {
        _ints.Clear();
        _strings.Clear();
    }
}
