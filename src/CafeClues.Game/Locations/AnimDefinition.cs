namespace CafeClues.Game.Locations;

/// <summary>One named animator state: its frames (pictures) and speed.</summary>
public sealed record AnimDefinition(string State, float Fps, bool Loop, IReadOnlyList<string> Frames, int Line);
