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

    // by content folder, so that runs reading different folders side by side each get their own
    private static readonly Dictionary<string, Dictionary<string, Sprite?>> Cache = new(StringComparer.Ordinal);
    private static readonly object Sync = new();

    /// <summary>The picture at the location scale, or null when the file is missing.</summary>
    public static Sprite? Get(string path)
    {
        var root = Resources.contentRoot;
        lock (Sync)
        {
            if (!Cache.TryGetValue(root, out var sprites))
            {
                Cache[root] = sprites = new Dictionary<string, Sprite?>(StringComparer.Ordinal);
            }
            if (sprites.TryGetValue(path, out var s))
            {
                return s;
            }
            var plain = Resources.LoadSprite(path);
            s = plain == null ? null : new Sprite(path, plain.width, plain.height, null, PixelsPerStep / LocationBuilder.TileSize);
            sprites[path] = s;
            return s;
        }
    }
}
