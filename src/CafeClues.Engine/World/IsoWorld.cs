using System.Numerics;

namespace CafeClues.Engine.World;

/// <summary>
/// The isometric world of a location: the object that carries it is the root of everything a camera films.
/// Isometric points (x, y on the floor, z up, in tiles) project onto the world plane (x right, y up, in world
/// units): a step along +x goes up and to the right, a step along +y down and to the right, so the floor's
/// origin is its left corner, (sizeX, 0) its back (top) corner and (0, sizeY) its front (bottom) corner. The
/// floor lines slope by 26.5 degrees. The viewer looks from the front: smaller x and larger y are nearer.
/// </summary>
public sealed class IsoWorld : Component
{
    /// <summary>tan 26.5°: the rise of a floor line per unit across.</summary>
    public const float TileRatio = 0.49858162f;

    /// <summary>World units across per tile step (a tile's diamond is twice this wide).</summary>
    public float tileSize = 1;

    /// <summary>World units up per tile of height.</summary>
    public float tileHeight = 1;

    internal readonly IsoSorter sorter;

    public IsoWorld() => sorter = new IsoSorter(this);

    /// <summary>The number of isometric objects the world sorts.</summary>
    public int objectCount => sorter.count;

    /// <summary>The world-plane point of an isometric point, relative to the world's object.</summary>
    public Vector2 IsoToScreen(Vector3 iso) =>
        new((iso.X + iso.Y) * tileSize, (iso.X - iso.Y) * tileSize * TileRatio + iso.Z * tileHeight);

    public Vector2 IsoToScreen(float x, float y, float z = 0) => IsoToScreen(new Vector3(x, y, z));

    /// <summary>The isometric point at the given height that projects onto a world-plane point.</summary>
    public Vector3 ScreenToIso(Vector2 plane, float isoZ = 0)
    {
        var sum = plane.X / tileSize;
        var diff = (plane.Y - isoZ * tileHeight) / (tileSize * TileRatio);
        return new Vector3((sum + diff) / 2, (sum - diff) / 2, isoZ);
    }

    /// <summary>
    /// The local position for a picture whose pivot is its bottom centre so that it stands on the footprint of an
    /// object of the given size: centred across the footprint, its bottom on the footprint's front corner.
    /// </summary>
    public Vector2 FootprintAnchor(Vector3 size) => new((size.X + size.Y) / 2 * tileSize, -size.Y * tileSize * TileRatio);

    /// <summary>The world-plane bounds of an isometric box (position = its corner nearest the origin).</summary>
    public Rect BoxBounds(Vector3 position, Vector3 size)
    {
        var minX = (position.X + position.Y) * tileSize;
        var maxX = (position.X + size.X + position.Y + size.Y) * tileSize;
        var minY = (position.X - position.Y - size.Y) * tileSize * TileRatio + position.Z * tileHeight;
        var maxY = (position.X + size.X - position.Y) * tileSize * TileRatio + (position.Z + size.Z) * tileHeight;
        return new Rect(minX, minY, maxX - minX, maxY - minY);
    }

    /// <summary>Places every object again, after the tile size or height changed.</summary>
    public void Relayout() => sorter.Relayout();

    /// <summary>The isometric objects in drawing order (back to front) within a sorting layer; for tests and tools.</summary>
    public void GetDrawOrder(List<IsoObject> results) => sorter.CopyOrder(results);

    protected internal override void OnDestroy() => sorter.Clear();
}
