using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace CafeClues.Desktop.Rendering;

/// <summary>
/// A loaded font with a direct codepoint-to-glyph table, so that measuring and drawing text costs no native
/// search and no allocation.
/// </summary>
internal sealed unsafe class FontFace
{
    private readonly int[] _glyphIndex;
    private readonly int _fallback;
    private readonly float _spacing;

    public FontFace(Font font, bool owned)
    {
        this.font = font;
        this.owned = owned;
        // the built-in font's glyphs have no advance of their own and sit edge to edge
        _spacing = owned ? 0 : 0.1f;
        var max = 0;
        for (var i = 0; i < font.GlyphCount; i++)
        {
            max = Math.Max(max, font.Glyphs[i].Value);
        }
        _glyphIndex = new int[max + 1];
        Array.Fill(_glyphIndex, -1);
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var v = font.Glyphs[i].Value;
            if (v >= 0 && _glyphIndex[v] < 0)
            {
                _glyphIndex[v] = i;
            }
        }
        _fallback = Lookup('?');
        if (_fallback < 0)
        {
            _fallback = 0;
        }
    }

    public Font font { get; }

    /// <summary>Whether the font was loaded by us (and so is unloaded by us).</summary>
    public bool owned { get; }

    private int Lookup(int codepoint) =>
        codepoint >= 0 && codepoint < _glyphIndex.Length ? _glyphIndex[codepoint] : -1;

    private int IndexOf(int codepoint)
    {
        var i = Lookup(codepoint);
        return i >= 0 ? i : _fallback;
    }

    /// <summary>How far the pen moves after the codepoint at the given pixel size.</summary>
    public float Advance(int codepoint, float size)
    {
        var i = IndexOf(codepoint);
        var scale = size / font.BaseSize;
        var adv = font.Glyphs[i].AdvanceX;
        return (adv != 0 ? adv : font.Recs[i].Width) * scale + _spacing * size;
    }

    /// <summary>Draws one glyph with its pen position at (x, y), the top of the line.</summary>
    public void Draw(int codepoint, float x, float y, float size, RlColor tint)
    {
        if (codepoint is ' ' or '\t' or 0xA0)
        {
            return;
        }
        var i = IndexOf(codepoint);
        var scale = size / font.BaseSize;
        var pad = font.GlyphPadding;
        var rec = font.Recs[i];
        var g = font.Glyphs[i];
        var dst = new Rectangle(
            x + (g.OffsetX - pad) * scale,
            y + (g.OffsetY - pad) * scale,
            (rec.Width + 2f * pad) * scale,
            (rec.Height + 2f * pad) * scale);
        var src = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2f * pad, rec.Height + 2f * pad);
        Raylib.DrawTexturePro(font.Texture, src, dst, Vector2.Zero, 0, tint);
    }
}
