using CafeClues.Desktop.Rendering;
using CafeClues.Engine.Rendering;

namespace CafeClues.Desktop.Tests.Rendering;

/// <summary>Line breaking, alignment and the keeping of layouts, with a face of known widths (no window needed).</summary>
public sealed class TextLayoutTests
{
    private readonly FixedWidthFace _face = new();

    private TextBlock Lay(string text, float width, bool wrap = true, TextAlignment alignment = TextAlignment.TopLeft)
    {
        var block = new TextBlock();
        block.Layout(text, _face, 20, width, 200, wrap, alignment);
        return block;
    }

    [Theory]
    // each character 10 wide at size 20
    [InlineData("abc def", 100, new[] { 70f })]
    [InlineData("abc def", 50, new[] { 30f, 30f })]
    [InlineData("abcdefgh", 35, new[] { 30f, 30f, 20f })]
    [InlineData("ab\ncd", 100, new[] { 20f, 20f })]
    [InlineData("ab  cd", 45, new[] { 30f, 20f })]
    public void Lines_break_at_spaces_and_inside_a_word_too_long_alone(string text, float width, float[] widths)
    {
        var block = Lay(text, width);
        Assert.Equal(widths.Length, block.lineCount);
        for (var l = 0; l < widths.Length; l++)
        {
            Assert.Equal(widths[l], block.LineWidth(l), 3);
        }
    }

    [Fact]
    public void An_unwrapped_text_stays_on_one_line_and_its_glyphs_reach_past_the_box()
    {
        var block = Lay("abcdefghjk", 40, wrap: false);
        Assert.Equal(1, block.lineCount);
        Assert.Equal(10, block.quadCount);
        Assert.Equal(100, block.maxX, 3);
        // centred glyphs of a text wider than its box overhang on both sides
        var centred = Lay("abcdefghjk", 40, wrap: false, TextAlignment.Center);
        Assert.Equal(-30, centred.minX, 3);
        Assert.Equal(70, centred.maxX, 3);
    }

    [Fact]
    public void Blanks_take_room_but_draw_nothing()
    {
        var block = Lay("a b\u00a0c", 200);
        Assert.Equal(3, block.quadCount);
        Assert.Equal(50, block.LineWidth(0), 3);
    }

    [Fact]
    public void A_text_that_stays_the_same_is_laid_out_once_and_one_that_moves_a_few_places_keeps_its_layout()
    {
        var cache = new TextCache();
        DrawCommand Text(string s) => new() { kind = DrawKind.Text, text = s, fontSize = 20, width = 100, height = 40, wrap = true };

        cache.BeginFrame();
        var first = cache.Get(0, Text("Serve"), _face);
        cache.Get(1, Text("Coins"), _face);
        Assert.Equal(2, cache.layouts);

        cache.BeginFrame();
        // equal text in a new string (as a number printed again) is the same text
        Assert.Same(first, cache.Get(0, Text(new string("Serve".AsSpan())), _face));
        cache.Get(1, Text("Coins"), _face);
        Assert.Equal(0, cache.layouts);

        // a text shown before them: both move one place and keep their layouts
        cache.BeginFrame();
        cache.Get(0, Text("New!"), _face);
        Assert.Same(first, cache.Get(1, Text("Serve"), _face));
        cache.Get(2, Text("Coins"), _face);
        Assert.Equal(1, cache.layouts);

        // a changed text, or the same text in another box, is laid out again
        cache.BeginFrame();
        cache.Get(0, Text("New!!"), _face);
        var wider = Text("Serve");
        wider.width = 120;
        cache.Get(1, wider, _face);
        Assert.Equal(2, cache.layouts);
    }
}
