using CafeClues.Engine;

namespace CafeClues.Game.Locations;

/// <summary>
/// A straight wall standing on a floor line: from (<see cref="X"/>, <see cref="Y"/>) for <see cref="Length"/>
/// tiles along <see cref="Axis"/>, <see cref="Height"/> tiles high, its picture repeated once a tile.
/// <see cref="Hole"/> cuts a door or window: along the wall from its start, and upwards from the floor, in tiles.
/// </summary>
public sealed record WallDefinition
{
    public required string Name { get; init; }
    public required string Picture { get; init; }
    public WallAxis Axis { get; init; }
    public float X { get; init; }
    public float Y { get; init; }
    public float Length { get; init; }
    public float Height { get; init; }
    public Rect Hole { get; init; }
    public int Line { get; init; }
}
