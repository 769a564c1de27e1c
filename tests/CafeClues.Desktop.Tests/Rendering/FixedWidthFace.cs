using CafeClues.Desktop.Rendering;

namespace CafeClues.Desktop.Tests.Rendering;

/// <summary>
/// A face without a graphics device: every character is half the size wide ("i" a quarter), and its glyph is a
/// box as wide as that and as tall as the size. Counts the glyphs it is asked to prepare.
/// </summary>
internal sealed class FixedWidthFace : FontFace
{
    public int prepared { get; private set; }

    public override int generation => 0;

    public override float Advance(int codepoint, float size) => codepoint == 'i' ? size / 4 : size / 2;

    public override int StrikeFor(float size) => (int)MathF.Ceiling(size);

    public override int Prepare(string text, int start, int end, int strike)
    {
        prepared += end - start;
        return 0;
    }

    public override bool TryGetGlyph(int codepoint, int strike, out Glyph glyph)
    {
        glyph = IsBlank(codepoint) ? default : new Glyph(default, 0, 0, Advance(codepoint, strike), strike, 0, 0, strike);
        return true;
    }
}
