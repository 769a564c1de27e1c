using System.Collections.Concurrent;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace CafeClues.Desktop.Rendering;

/// <summary>
/// A TrueType font whose glyphs are rasterised on demand at a ladder of sizes a quarter octave apart, into a shared
/// atlas: only the characters and sizes the game draws take memory, and a glyph is never scaled by more than
/// about a fifth, so it stays sharp without mipmaps. The first text at a size also has the common characters
/// rasterised at that size on a worker, so that the next window to open in that size finds its glyphs ready.
/// </summary>
internal sealed unsafe class TrueTypeFace : FontFace
{
    public const int SmallestStrike = 8;
    public const int LargestStrike = 256;

    private readonly byte[] _file;
    private readonly TrueTypeMetrics _metrics;
    private readonly GlyphAtlas _atlas;
    private readonly Dictionary<int, Dictionary<int, Glyph>> _strikes = new();
    private readonly List<int> _missing = new();
    private readonly HashSet<int> _aheadAsked = new();
    private readonly ConcurrentQueue<Ahead> _aheadDone = new();
    private int _atlasGeneration;

    /// <summary>Letters, digits and signs of the languages the game ships, rasterised ahead at each size in use.</summary>
    private static readonly int[] Common = CommonCodepoints();

    public TrueTypeFace(string name, byte[] file, GlyphAtlas atlas)
    {
        this.name = name;
        _file = file;
        _metrics = TrueTypeMetrics.Read(file);
        _atlas = atlas;
        _atlasGeneration = atlas.generation;
    }

    public string name { get; }

    public override int generation => _atlas.generation;

    public override float Advance(int codepoint, float size) => _metrics.Advance(Substitute(codepoint), size);

    public override int StrikeFor(float size)
    {
        // a size a hair above a step uses that step, so that rounding does not double the strikes
        var s = size * 0.98f;
        if (s <= SmallestStrike)
        {
            return SmallestStrike;
        }
        var step = MathF.Ceiling(4 * MathF.Log2(s / SmallestStrike));
        return (int)MathF.Min(LargestStrike, MathF.Ceiling(SmallestStrike * MathF.Pow(2, step / 4)));
    }

    public override int Prepare(string text, int start, int end, int strike)
    {
        if (_aheadAsked.Add(strike))
        {
            RasteriseAhead(strike);
        }
        var glyphs = Strike(strike);
        _missing.Clear();
        for (var i = start; i < end;)
        {
            var cp = Substitute(Codepoint(text, i, out var units));
            i += units;
            if (!IsBlank(cp) && !glyphs.ContainsKey(cp) && !_missing.Contains(cp))
            {
                _missing.Add(cp);
            }
        }
        if (_missing.Count == 0)
        {
            return 0;
        }
        Rasterise(glyphs, strike);
        return _missing.Count;
    }

    /// <summary>Copies a rasterised glyph into the atlas.</summary>
    private Glyph Place(GlyphInfo g, int strike)
    {
        var image = g.Image;
        if (image.Data == null || image.Width <= 0 || image.Height <= 0)
        {
            return default;
        }
        var generationBefore = _atlas.generation;
        var place = _atlas.Add((byte*)image.Data, image.Width, image.Height);
        if (_atlas.generation != generationBefore)
        {
            // the atlas was emptied to make room: what every strike held is gone
            _atlasGeneration = _atlas.generation;
            foreach (var s in _strikes.Values)
            {
                s.Clear();
            }
        }
        var pad = GlyphAtlas.Padding;
        return new Glyph(place.texture, place.x, place.y, place.width, place.height, g.OffsetX - pad, g.OffsetY - pad, strike);
    }

    public override bool TryGetGlyph(int codepoint, int strike, out Glyph glyph)
    {
        var cp = Substitute(codepoint);
        if (IsBlank(cp))
        {
            glyph = default;
            return true;
        }
        return Strike(strike).TryGetValue(cp, out glyph);
    }

    private Dictionary<int, Glyph> Strike(int strike)
    {
        if (_atlasGeneration != _atlas.generation)
        {
            // the atlas was emptied: every glyph has to be rasterised again
            _atlasGeneration = _atlas.generation;
            foreach (var s in _strikes.Values)
            {
                s.Clear();
            }
        }
        if (!_strikes.TryGetValue(strike, out var glyphs))
        {
            glyphs = new Dictionary<int, Glyph>();
            _strikes[strike] = glyphs;
        }
        return glyphs;
    }

    private void Rasterise(Dictionary<int, Glyph> glyphs, int strike)
    {
        var codepoints = CollectionsMarshal.AsSpan(_missing);
        GlyphInfo* info;
        fixed (byte* data = _file)
        fixed (int* cps = codepoints)
        {
            info = Raylib.LoadFontData(data, _file.Length, strike, cps, codepoints.Length, FontType.Default);
        }
        if (info == null)
        {
            // the rasteriser refused the font: draw these as nothing rather than try every frame
            foreach (var cp in codepoints)
            {
                glyphs[cp] = default;
            }
            return;
        }
        try
        {
            for (var i = 0; i < codepoints.Length; i++)
            {
                glyphs[codepoints[i]] = Place(info[i], strike);
            }
        }
        finally
        {
            Raylib.UnloadFontData(info, codepoints.Length);
        }
    }

    /// <summary>Puts the glyphs a worker has rasterised ahead into the atlas; returns how many (frame thread).</summary>
    public override int TakeAhead()
    {
        if (!_aheadDone.TryDequeue(out var done))
        {
            return 0;
        }
        if (done.glyphs == IntPtr.Zero)
        {
            return 0;
        }
        var info = (GlyphInfo*)done.glyphs;
        var placed = 0;
        try
        {
            var glyphs = Strike(done.strike);
            for (var i = 0; i < done.codepoints.Length; i++)
            {
                // a text may have needed some of them meanwhile
                if (!glyphs.ContainsKey(done.codepoints[i]))
                {
                    glyphs[done.codepoints[i]] = Place(info[i], done.strike);
                    placed++;
                }
            }
        }
        finally
        {
            Raylib.UnloadFontData(info, done.codepoints.Length);
        }
        return placed;
    }

    private void RasteriseAhead(int strike)
    {
        var codepoints = Array.FindAll(Common, cp => _metrics.Has(cp));
        var file = _file;
        Task.Run(() =>
        {
            // the rasteriser only reads the file and writes the glyphs' own memory
            GlyphInfo* info;
            fixed (byte* data = file)
            fixed (int* cps = codepoints)
            {
                info = Raylib.LoadFontData(data, file.Length, strike, cps, codepoints.Length, FontType.Default);
            }
            _aheadDone.Enqueue(new Ahead(strike, codepoints, (IntPtr)info));
        });
    }

    private static int[] CommonCodepoints()
    {
        var list = new List<int>();
        for (var c = 0x21; c <= 0x7E; c++)
        {
            list.Add(c);
        }
        for (var c = 0xC0; c <= 0xFF; c++)
        {
            list.Add(c);
        }
        list.AddRange([0x2019, 0x201C, 0x201D, 0x2026, 0x20AC]);
        return list.ToArray();
    }

    private readonly record struct Ahead(int strike, int[] codepoints, IntPtr glyphs);

    /// <summary>A character the font lacks is drawn as a question mark.</summary>
    private int Substitute(int codepoint) => IsBlank(codepoint) || _metrics.Has(codepoint) ? codepoint : '?';
}
