namespace CafeClues.Game.Locations;

/// <summary>A character of the floor map and the pictures of its tiles (several: picked by position, for variety).</summary>
public sealed record FloorTileDefinition(char Symbol, IReadOnlyList<string> Pictures, int Line);
