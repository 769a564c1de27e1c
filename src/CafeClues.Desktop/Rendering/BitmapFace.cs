/*
 * Serves glyphs straight from a raylib font's finished texture, scaled from its single base size.
 * The constructor builds a table from codepoint to glyph index. Advance and TryGetGlyph both look
 * glyphs up there, so measuring and drawing agree even on a missing character.
 */
using Raylib_cs;

namespace CafeClues.Desktop.Rendering;

/// <summary>raylib's built-in bitmap font, for when the content has no font file: one strike, scaled.</summary>
internal sealed unsafe class BitmapFace : FontFace
{
    // the built-in font's glyphs have no advance of their own and sit edge to edge
    private const float Spacing = 0.1f;

    private readonly Font _font;
    private readonly int[] _glyphIndex;
    private readonly int _fallback;

    public BitmapFace(Font font)
    {
        _font = font;
        var max = 0;
        for (var i = 0; i < font.GlyphCount; i++)
        {
            max = Math.Max(max, font.Glyphs[i].Value);
        }
        // Indexed by codepoint, so a highest value of 255 needs 256 slots; -1 marks no glyph.
        _glyphIndex = new int[max + 1];
        Array.Fill(_glyphIndex, -1);
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var v = font.Glyphs[i].Value;
            // The first glyph of a repeated codepoint wins.
            if (v >= 0 && _glyphIndex[v] < 0)
            {
                _glyphIndex[v] = i;
            }
        }
        // Without a '?', glyph 0 stands in.
        _fallback = Math.Max(0, Lookup('?'));
    }

    public override int generation => 0;

    public override float Advance(int codepoint, float size)
    {
        var i = IndexOf(codepoint);
        var adv = _font.Glyphs[i].AdvanceX;
        // Width 5, no advance, base size 10, drawn at 20: 5 * 20 / 10 + 0.1 * 20 = 12.
        return (adv != 0 ? adv : _font.Recs[i].Width) * size / _font.BaseSize + Spacing * size;
    }

    public override int StrikeFor(float size) => _font.BaseSize;

    public override int Prepare(string text, int start, int end, int strike) => 0;

    public override bool TryGetGlyph(int codepoint, int strike, out Glyph glyph)
    {
        if (IsBlank(codepoint))
        {
            glyph = default;
            return true;
        }
        var i = IndexOf(codepoint);
        var pad = _font.GlyphPadding;
        var rec = _font.Recs[i];
        var g = _font.Glyphs[i];
        // Padding widens the box on both sides, and the offsets move back equally to keep the
        // glyph in place.
        glyph = new Glyph(_font.Texture, rec.X - pad, rec.Y - pad, rec.Width + 2f * pad, rec.Height + 2f * pad,
            g.OffsetX - pad, g.OffsetY - pad, _font.BaseSize);
        return true;
    }

    private int Lookup(int codepoint) =>
        codepoint >= 0 && codepoint < _glyphIndex.Length ? _glyphIndex[codepoint] : -1;

    private int IndexOf(int codepoint)
    {
        var i = Lookup(codepoint);
        return i >= 0 ? i : _fallback;
    }
}
