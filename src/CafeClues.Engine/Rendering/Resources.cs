using System.Buffers.Binary;
using CafeClues.Engine.Logging;

namespace CafeClues.Engine.Rendering;

/// <summary>
/// Content looked up by relative path. Pictures are PNG files; their size is read from the file header so that
/// layout works without a graphics device.
/// </summary>
public static class Resources
{
    private static readonly Dictionary<string, Dictionary<string, Sprite?>> Sprites = new();
    private static readonly object Sync = new();
    private static readonly List<Sprite> NewSprites = new();

    /// <summary>content/ beside the executable, else the nearest content/ above it in a source tree.</summary>
    public static string DefaultContentRoot => DefaultRoot.Value;

    private static readonly Lazy<string> DefaultRoot = new(FindDefaultContentRoot);

    /// <summary>The content folder of the run this code runs in (<see cref="RunServices.contentRoot"/>).</summary>
    public static string contentRoot => RunServices.Current?.contentRoot ?? DefaultContentRoot;

    /// <summary>A picture by path relative to content/art without extension ("items/bag_1"), or null when absent.</summary>
    public static Sprite? LoadSprite(string path)
    {
        var root = contentRoot;
        lock (Sync)
        {
            // by content folder, so that runs reading different folders side by side each get their own
            if (!Sprites.TryGetValue(root, out var sprites))
            {
                Sprites[root] = sprites = new Dictionary<string, Sprite?>();
            }
            if (sprites.TryGetValue(path, out var cached))
            {
                return cached;
            }
            var file = Path.Combine(root, "art", path + ".png");
            Sprite? sprite = null;
            if (File.Exists(file))
            {
                if (TryReadPngSize(file, out var w, out var h))
                {
                    sprite = new Sprite(path, w, h);
                }
                else
                {
                    Log.Warn($"picture {file} is not a PNG file");
                }
            }
            sprites[path] = sprite;
            if (sprite != null)
            {
                NewSprites.Add(sprite);
            }
            return sprite;
        }
    }

    /// <summary>
    /// Moves the pictures found since the last call into the list. A scene asks for its pictures while it is built,
    /// behind the loading screen, so a host that loads these ahead has them ready before they are first drawn.
    /// </summary>
    public static void TakeNewSprites(List<Sprite> into)
    {
        lock (Sync)
        {
            into.AddRange(NewSprites);
            NewSprites.Clear();
        }
    }

    /// <summary>The full path of a content file, or null when it does not exist.</summary>
    public static string? FindFile(string relativePath)
    {
        var full = Path.GetFullPath(Path.Combine(contentRoot, relativePath));
        var root = Path.GetFullPath(contentRoot);
        if (!full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            return null;
        }
        return File.Exists(full) ? full : null;
    }

    /// <summary>A text file of the content folder, or null when absent.</summary>
    public static string? LoadText(string relativePath)
    {
        var f = FindFile(relativePath);
        return f == null ? null : File.ReadAllText(f);
    }

    public static void ClearCache()
    {
        lock (Sync)
        {
            Sprites.Clear();
            NewSprites.Clear();
        }
    }

    internal static bool TryReadPngSize(string file, out int width, out int height)
    {
        width = height = 0;
        Span<byte> head = stackalloc byte[24];
        using var fs = File.OpenRead(file);
        if (fs.Read(head) != 24)
        {
            return false;
        }
        ReadOnlySpan<byte> sig = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        if (!head[..8].SequenceEqual(sig))
        {
            return false;
        }
        width = BinaryPrimitives.ReadInt32BigEndian(head[16..20]);
        height = BinaryPrimitives.ReadInt32BigEndian(head[20..24]);
        return width > 0 && height > 0;
    }

    /// <summary>content/ beside the executable, else the nearest content/ above the working folder.</summary>
    private static string FindDefaultContentRoot()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "content");
        if (Directory.Exists(beside))
        {
            return beside;
        }
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            var c = Path.Combine(d.FullName, "content");
            if (Directory.Exists(c) && File.Exists(Path.Combine(d.FullName, "CafeClues.slnx")))
            {
                return c;
            }
        }
        return beside;
    }
}
