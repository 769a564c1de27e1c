/*
 * Passes each call unchanged to Backend and keeps no copy, so separate instances work on the same
 * values. Keys and marks get no story prefix here, so callers must choose names that do not clash
 * with others.
 */
using CafeClues.Game.Core;

namespace CafeClues.Game.Story;

/// <summary>The story's values live in the player store like every other lasting value.</summary>
public sealed class PlayerStoryStore : IStoryStore
{
    public int GetInt(string key, int defaultValue) => Backend.GetInt(key, defaultValue);

    public void SetInt(string key, int value) => Backend.SetInt(key, value);

    public string GetString(string key, string defaultValue) => Backend.GetString(key, defaultValue);

    public void SetString(string key, string value) => Backend.SetString(key, value);

    public void DeleteKey(string key) => Backend.DeleteKey(key);

    public bool HasSeen(string mark) => Backend.HasSeen(mark);

    public void MarkSeen(string mark) => Backend.MarkSeen(mark);
}
