using CafeClues.Engine;

namespace CafeClues.Game.Locations;

/// <summary>
/// One location as authored in content/locations: the floor and its walkability, walls, placed things, move
/// points, actors, passers-by and camera. Positions are isometric tiles: x along the floor map's columns, y
/// along its rows, z up, the origin at the floor's left corner (the maps' first character).
/// </summary>
public sealed record LocationDefinition
{
    public const int MinDivider = 1;
    public const int MaxDivider = 5;
    public const int MaxSize = 256;

    /// <summary>The name scripts change to; also the scene's name.</summary>
    public required string Name { get; init; }
    public int SizeX { get; init; }
    public int SizeY { get; init; }

    /// <summary>Navigation nodes per tile edge.</summary>
    public int Divider { get; init; } = 1;

    /// <summary>Colours of the backdrop behind the floor, top and bottom of the screen.</summary>
    public Color BackdropTop { get; init; }
    public Color BackdropBottom { get; init; }
    public CameraDefinition Camera { get; init; } = new();
    public IReadOnlyList<FloorTileDefinition> Tiles { get; init; } = [];

    /// <summary>Pictures of the floor's cut edge under tile sides that face -y (along x) and -x (along y); empty for none.</summary>
    public string EdgeX { get; init; } = "";
    public string EdgeY { get; init; } = "";
    public int EdgeLine { get; init; }

    /// <summary>Floor picture of every tile, index x + y × <see cref="SizeX"/>; null where there is no floor.</summary>
    public IReadOnlyList<string?> Floor { get; init; } = [];

    /// <summary>The floor map's character of every tile, indexed as <see cref="Floor"/>; '-' where there is no floor.</summary>
    public string FloorSymbols { get; init; } = "";

    /// <summary>
    /// One byte per navigation node, index x + y × (<see cref="SizeX"/> × <see cref="Divider"/>): 1 walkable, 0 not.
    /// The walk map with every solid thing's footprint taken out.
    /// </summary>
    public IReadOnlyList<byte> GridArray { get; init; } = [];
    public IReadOnlyList<WallDefinition> Walls { get; init; } = [];
    public IReadOnlyList<PropDefinition> Props { get; init; } = [];
    public IReadOnlyList<PointDefinition> Points { get; init; } = [];
    public IReadOnlyList<ActorDefinition> Actors { get; init; } = [];
    public IReadOnlyList<PassersDefinition> Passers { get; init; } = [];

    /// <summary>The renovation spots, in file order (the order they are priced in).</summary>
    public IReadOnlyList<SpotDefinition> Spots { get; init; } = [];
    public string SourceFile { get; init; } = "";

    public int NodesX => SizeX * Divider;

    public int NodesY => SizeY * Divider;

    /// <summary>Whether tile (x, y) has floor; false outside the floor.</summary>
    public bool HasFloor(int x, int y) => x >= 0 && y >= 0 && x < SizeX && y < SizeY && Floor[x + y * SizeX] != null;

    public bool IsWalkable(int nodeX, int nodeY) =>
        nodeX >= 0 && nodeY >= 0 && nodeX < NodesX && nodeY < NodesY && GridArray[nodeX + nodeY * NodesX] == 1;

    /// <summary>
    /// Which of <paramref name="count"/> pictures tile (x, y) wears: a stable scatter, so that tiles with several
    /// pictures do not form stripes.
    /// </summary>
    public static int Scatter(int x, int y, int count)
    {
        var hash = (uint)(x * 73856093) ^ (uint)(y * 19349663);
        return (int)(hash % (uint)count);
    }

    public PointDefinition? FindPoint(string name)
    {
        foreach (var p in Points)
        {
            if (string.Equals(p.Name, name, StringComparison.OrdinalIgnoreCase))
            {
                return p;
            }
        }
        return null;
    }
}
