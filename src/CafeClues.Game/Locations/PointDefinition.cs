using System.Numerics;

namespace CafeClues.Game.Locations;

/// <summary>A move point: a named floor position that actors walk to, and the facing they take on arrival.</summary>
public sealed record PointDefinition
{
    public required string Name { get; init; }
    public Vector3 Position { get; init; }

    /// <summary>Facing key ("lf", "f", "rf", "r", "rb", "b", "lb", "l"), or empty to keep the walking direction.</summary>
    public string Face { get; init; } = "";
    public int Line { get; init; }
}
