/*
 * Compares TrueTypeMetrics with the advances Raylib reports for the same font bytes, and checks
 * that data which is not a whole font is rejected with InvalidDataException.
 */
using CafeClues.Desktop.Rendering;
using Raylib_cs;

namespace CafeClues.Desktop.Tests.Rendering;

/// <summary>The shipped fonts' metrics as read from their tables, against what the rasteriser itself says.</summary>
public sealed unsafe class TrueTypeMetricsTests
{
    private static string Font(string name) => Path.Combine(AppContext.BaseDirectory, "content", "fonts", name);

    [Theory]
    [InlineData("Comfortaa-Regular.ttf")]
    [InlineData("Comfortaa-Bold.ttf")]
    public void Advances_match_the_rasteriser_and_missing_characters_are_known(string file)
    {
        var data = File.ReadAllBytes(Font(file));
        var metrics = TrueTypeMetrics.Read(data);
        // Latin, a digit, a blank, an accented letter, Cyrillic and Greek, so the character lookup
        // is tried across separate ranges.
        int[] codepoints = ['A', 'W', 'i', '1', ' ', 'é', 'Ж', 'Ω'];
        const int size = 100;
        GlyphInfo* glyphs;
        // The pins are needed only during the call; the glyph array returned is native memory,
        // which the finally block below must free even when an assertion fails.
        fixed (byte* d = data)
        fixed (int* cps = codepoints)
        {
            glyphs = Raylib.LoadFontData(d, data.Length, size, cps, codepoints.Length, FontType.Default);
        }
        Assert.True(glyphs != null);
        try
        {
            for (var i = 0; i < codepoints.Length; i++)
            {
                // The cast below cuts the same way as the rasteriser: an advance of 61.7 would
                // compare as 61.
                Assert.True(metrics.Has(codepoints[i]), $"U+{codepoints[i]:X4} not found");
                // the rasteriser keeps whole pixels, cut toward zero
                Assert.Equal(glyphs[i].AdvanceX, (int)metrics.Advance(codepoints[i], size));
            }
        }
        finally
        {
            Raylib.UnloadFontData(glyphs, codepoints.Length);
        }
        // A Chinese character, which these fonts do not contain.
        Assert.False(metrics.Has(0x4E2D));
        // Advances grow in proportion to size, with no rounding to whole pixels.
        Assert.Equal(metrics.Advance('A', 40) * 2, metrics.Advance('A', 80), 3);
    }

    [Fact]
    public void A_file_that_is_not_a_font_is_refused()
    {
        Assert.Throws<InvalidDataException>(() => TrueTypeMetrics.Read(new byte[64]));
        // A real font's beginning, cut at 300 bytes, must be refused too, not just bytes that
        // never were a font.
        Assert.Throws<InvalidDataException>(() => TrueTypeMetrics.Read(File.ReadAllBytes(Font("Comfortaa-Regular.ttf")).AsSpan(0, 300)));
    }
}
