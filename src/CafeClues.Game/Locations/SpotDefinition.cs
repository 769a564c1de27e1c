using System.Numerics;
using CafeClues.Engine;

namespace CafeClues.Game.Locations;

/// <summary>What the targets of a renovation spot are: things of the file by name, or floor characters.</summary>
public enum SpotTargets
{
    Things,
    Tiles,
}

/// <summary>
/// One look of a spot (its bare look or a variant): per target, the pictures it wears. A thing or a wall wears
/// one picture; a floor character's tiles are scattered over several.
/// </summary>
public sealed record SpotLook(Color Colour, IReadOnlyList<IReadOnlyList<string>> Pictures, int Line);

/// <summary>
/// A renovation spot of a location: one piece of the place (a floor, a counter, the lights) whose variants give
/// its targets new pictures. Spots are priced in file order.
/// </summary>
public sealed record SpotDefinition
{
    public required string Name { get; init; }
    public SpotTargets Kind { get; init; }

    /// <summary>Names of things (objects, views, walls, ...) or, for tiles, single floor characters.</summary>
    public IReadOnlyList<string> Targets { get; init; } = [];

    /// <summary>Spots that need a variant before this one is offered.</summary>
    public IReadOnlyList<string> Requires { get; init; } = [];

    /// <summary>Where the paintbrush floats, in tiles; null for over the first target.</summary>
    public Vector3? At { get; init; }

    /// <summary>The look while no variant is chosen; null for the targets' own pictures.</summary>
    public SpotLook? Bare { get; init; }

    /// <summary>The variants, by id 0, 1, 2, ... in line order.</summary>
    public IReadOnlyList<SpotLook> Variants { get; init; } = [];
    public int Line { get; init; }
}
