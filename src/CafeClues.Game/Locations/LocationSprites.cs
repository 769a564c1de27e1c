using CafeClues.Engine.Rendering;

namespace CafeClues.Game.Locations;

/// <summary>
/// The pictures of the locations at the world's scale: drawn at <see cref="PixelsPerStep"/> pixels a tile step,
/// so a sprite's pixels per unit is that over the tile size. One sprite per picture, shared by every location.
/// </summary>
public static class LocationSprites
{
    /// <summary>Picture pixels across one tile step (a floor tile is twice as wide).</summary>
    public const float PixelsPerStep = 64;

    /// <summary>Picture pixels a thing's picture reaches below its footprint's front corner, for its outline.</summary>
    public const float BottomMargin = 6;

    private static readonly Dictionary<string, Sprite?> Cache = new(StringComparer.Ordinal);
    private static readonly object Sync = new();
    private static string _root = "";

    /// <summary>The picture at the location scale, or null when the file is missing.</summary>
    public static Sprite? Get(string path)
    {
        lock (Sync)
        {
            if (_root != Resources.contentRoot)
            {
                Cache.Clear();
                _root = Resources.contentRoot;
            }
            if (Cache.TryGetValue(path, out var s))
            {
                return s;
            }
            var plain = Resources.LoadSprite(path);
            s = plain == null ? null : new Sprite(path, plain.width, plain.height, null, PixelsPerStep / LocationBuilder.TileSize);
            Cache[path] = s;
            return s;
        }
    }
}
