namespace CafeClues.Game.Story;

/// <summary>The player-store operations the story uses.</summary>
public interface IStoryStore
{
    int GetInt(string key, int defaultValue);

    void SetInt(string key, int value);

    string GetString(string key, string defaultValue);

    void SetString(string key, string value);

    void DeleteKey(string key);

    /// <summary>Whether the device has shown this before, in any run; such marks outlive the start-up wipe.</summary>
    bool HasSeen(string mark);

    /// <summary>Remembers on the device that this has been shown.</summary>
    void MarkSeen(string mark);
}
