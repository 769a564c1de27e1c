namespace CafeClues.Desktop.Rendering;

/// <summary>
/// A typeface as text layout sees it: how far each character moves the pen at a size, and its glyphs, rasterised
/// at a size near the one drawn (a strike) when first needed and kept.
/// </summary>
internal abstract class FontFace : IDisposable
{
    /// <summary>How far the pen moves after the character at the given pixel size.</summary>
    public abstract float Advance(int codepoint, float size);

    /// <summary>The size glyphs drawn at <paramref name="size"/> pixels are taken from.</summary>
    public abstract int StrikeFor(float size);

    /// <summary>Rasterises the glyphs of text[start..end) that the strike does not have yet; returns how many.</summary>
    public abstract int Prepare(string text, int start, int end, int strike);

    /// <summary>The glyph of a character at a strike; false when it has not been prepared.</summary>
    public abstract bool TryGetGlyph(int codepoint, int strike, out Glyph glyph);

    /// <summary>Changes when glyphs prepared before are no longer valid, so that text using them is laid out again.</summary>
    public abstract int generation { get; }

    /// <summary>Takes in glyphs rasterised ahead on a worker, if any are done; returns how many (frame thread).</summary>
    public virtual int TakeAhead() => 0;

    /// <summary>Characters that draw nothing.</summary>
    public static bool IsBlank(int codepoint) => codepoint is ' ' or '\t' or 0xA0;

    /// <summary>The character of a string at an index (a surrogate pair as one); a carriage return counts as a space.</summary>
    public static int Codepoint(string s, int i, out int units)
    {
        var c = s[i];
        if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
        {
            units = 2;
            return char.ConvertToUtf32(c, s[i + 1]);
        }
        units = 1;
        return c == '\r' ? ' ' : c;
    }

    public virtual void Dispose()
    {
    }
}
