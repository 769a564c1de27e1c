using Raylib_cs;

namespace CafeClues.Desktop.Rendering;

/// <summary>
/// Textures that hold rasterised glyphs, filled as text needs them: a glyph gets a place on a shelf of glyphs of
/// about its height, with a clear pixel around it so that filtering never reads its neighbour. Pages are added
/// when one is full; past <see cref="MaxPages"/> everything is dropped and filled again.
/// </summary>
internal sealed unsafe class GlyphAtlas : IDisposable
{
    public const int PageSize = 1024;
    public const int MaxPages = 8;

    /// <summary>Clear pixels around each glyph.</summary>
    public const int Padding = 1;

    private readonly List<Page> _pages = new();
    private byte[] _upload = new byte[64 * 64 * 2];

    /// <summary>Changes whenever the atlas is emptied; layouts made before then point at places now reused.</summary>
    public int generation { get; private set; }

    /// <summary>Glyphs placed since start.</summary>
    public int glyphCount { get; private set; }

    public int pageCount => _pages.Count;

    /// <summary>
    /// Copies a glyph's coverage (one byte a pixel) into a free place and returns that place, padding included.
    /// </summary>
    public AtlasPlace Add(byte* coverage, int width, int height)
    {
        var w = width + 2 * Padding;
        var h = height + 2 * Padding;
        if (w > PageSize || h > PageSize)
        {
            return default;
        }
        if (!TryPlace(w, h, out var page, out var x, out var y))
        {
            if (_pages.Count >= MaxPages)
            {
                Clear();
            }
            _pages.Add(new Page(NewTexture()));
            TryPlace(w, h, out page, out x, out y);
        }
        Upload(_pages[page].texture, coverage, width, height, x, y);
        glyphCount++;
        return new AtlasPlace(_pages[page].texture, x, y, w, h);
    }

    private bool TryPlace(int w, int h, out int page, out int x, out int y)
    {
        for (page = 0; page < _pages.Count; page++)
        {
            if (_pages[page].TryPlace(w, h, out x, out y))
            {
                return true;
            }
        }
        x = y = 0;
        return false;
    }

    private void Upload(Texture2D texture, byte* coverage, int width, int height, int x, int y)
    {
        var w = width + 2 * Padding;
        var h = height + 2 * Padding;
        if (_upload.Length < w * h * 2)
        {
            _upload = new byte[w * h * 2];
        }
        var buffer = _upload.AsSpan(0, w * h * 2);
        buffer.Clear();
        for (var row = 0; row < height; row++)
        {
            var to = ((row + Padding) * w + Padding) * 2;
            for (var col = 0; col < width; col++)
            {
                // white, with the coverage as opacity: the tint gives the colour
                buffer[to + 2 * col] = 255;
                buffer[to + 2 * col + 1] = coverage[row * width + col];
            }
        }
        fixed (byte* p = buffer)
        {
            Raylib.UpdateTextureRec(texture, new Rectangle(x, y, w, h), p);
        }
    }

    private static Texture2D NewTexture()
    {
        var bytes = PageSize * PageSize * 2;
        var data = System.Runtime.InteropServices.NativeMemory.AllocZeroed((nuint)bytes);
        try
        {
            var image = new Image
            {
                Data = data,
                Width = PageSize,
                Height = PageSize,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedGrayAlpha,
            };
            var texture = Raylib.LoadTextureFromImage(image);
            // glyphs are rasterised close to the size they are drawn at: plain filtering keeps them sharp
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
            return texture;
        }
        finally
        {
            System.Runtime.InteropServices.NativeMemory.Free(data);
        }
    }

    private void Clear()
    {
        foreach (var p in _pages)
        {
            Raylib.UnloadTexture(p.texture);
        }
        _pages.Clear();
        generation++;
    }

    public void Dispose()
    {
        foreach (var p in _pages)
        {
            Raylib.UnloadTexture(p.texture);
        }
        _pages.Clear();
    }

    /// <summary>One texture and its shelves: rows of glyphs of about one height, filled left to right.</summary>
    private sealed class Page
    {
        private readonly List<(int y, int height, int x)> _shelves = new();
        private int _bottom;

        public Page(Texture2D texture) => this.texture = texture;

        public Texture2D texture { get; }

        public bool TryPlace(int w, int h, out int x, out int y)
        {
            for (var i = 0; i < _shelves.Count; i++)
            {
                var s = _shelves[i];
                // a shelf much taller than the glyph would waste its height
                if (h <= s.height && h * 5 >= s.height * 4 - 8 && s.x + w <= PageSize)
                {
                    x = s.x;
                    y = s.y;
                    _shelves[i] = (s.y, s.height, s.x + w);
                    return true;
                }
            }
            if (_bottom + h <= PageSize)
            {
                x = 0;
                y = _bottom;
                _shelves.Add((_bottom, h, w));
                _bottom += h;
                return true;
            }
            x = y = 0;
            return false;
        }
    }
}
