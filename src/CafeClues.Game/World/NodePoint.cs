namespace CafeClues.Game.World;

/// <summary>A node of a navigation grid by its coordinates.</summary>
public readonly record struct NodePoint(int x, int y);
