namespace CafeClues.Game.World;

/// <summary>A rectangle of navigation nodes: its corner node nearest the origin and its size in nodes.</summary>
public readonly record struct NodeRect(int x, int y, int width, int height);
