namespace CafeClues.Game.Board;

/// <summary>Two board items that can be merged: <see cref="a"/> is dragged onto <see cref="b"/>.</summary>
public sealed record TilePair(Tile a, Tile b);
