/*
 * Checks that message box texts fit their fields, without opening a window. Boxes supplies pairs
 * of localization keys, and the theory looks each pair up in every language's map. AssertFits lays
 * the text out in the real box's field, using a MetricsFace that takes its widths from the shipped
 * font files, and compares the result with the field's rectangle.
 */
using CafeClues.Desktop.Rendering;
using CafeClues.Engine;
using CafeClues.Engine.Hosting;
using CafeClues.Engine.Rendering;
using CafeClues.Engine.UI;
using CafeClues.Game.Core;
using CafeClues.Game.Story;
using CafeClues.Game.UI;
using CafeClues.Game.UI.Windows;

namespace CafeClues.Desktop.Tests.Rendering;

/// <summary>
/// The texts of the chapter flow's message boxes, laid out with the shipped fonts' own widths in the box's title
/// and text fields, in every language of the table: each must stay inside its field.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class MessageBoxFitTests
{
    private static string Font(string name) => Path.Combine(AppContext.BaseDirectory, "content", "fonts", name);

    public static TheoryData<string, string> Boxes()
    {
        var data = new TheoryData<string, string>
        {
            { "chapter_complete_header", "chapter_complete_text" },
        };
        // The failures share one title key and differ in their text key, so each adds a row of its
        // own.
        foreach (var failure in new[] { EntryFailure.Unreachable, EntryFailure.Refused, EntryFailure.Missing })
        {
            data.Add(ScriptParser.ChapterErrorTitle, ScriptParser.ChapterErrorText(failure));
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Boxes))]
    public void Its_title_and_text_stay_inside_the_box_in_every_language(string titleKey, string textKey)
    {
        using var host = new HeadlessHost();
        // One box serves all languages: only its fields' size, font size, wrapping, alignment and
        // boldness are read, and the texts are never assigned to it.
        var box = MessageBox.Create(Canvas.Create("Windows").gameObject, null);
        var maps = LocalizationTable.CreateMaps();
        LocalizationTable.AddBuiltIn(maps, File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", LocalizationLoader.TablePath)));
        var regular = new MetricsFace(TrueTypeMetrics.Read(File.ReadAllBytes(Font("Comfortaa-Regular.ttf"))));
        var bold = new MetricsFace(TrueTypeMetrics.Read(File.ReadAllBytes(Font("Comfortaa-Bold.ttf"))));
        for (var language = 0; language < LocalizationTable.LanguageCount; language++)
        {
            // The face follows the field's own bold flag, since the two fonts can differ in width
            // and so in where lines break.
            AssertFits(box.title!, maps[language][titleKey], box.title!.bold ? bold : regular, $"{titleKey} ({language})");
            AssertFits(box.text!, maps[language][textKey], box.text!.bold ? bold : regular, $"{textKey} ({language})");
        }
    }

    private static void AssertFits(Text field, string text, FontFace face, string what)
    {
        var size = field.rectTransform!.rect;
        var block = new TextBlock();
        // Layout has to run first, as it fills in the extents and line count read below.
        block.Layout(text, face, field.fontSize, size.width, size.height, field.wrap, field.alignment);
        // Both edges matter: centred text that is too wide overhangs on the left as well, giving a
        // negative minX. Half a unit is allowed for rounding.
        Assert.True(block.minX >= -0.5f && block.maxX <= size.width + 0.5f,
            $"{what}: \"{text}\" spans {block.minX:0}..{block.maxX:0} in a field {size.width:0} wide");
        // Height is counted in whole lines rather than from glyph boxes, so three lines at size 20
        // need 60 times the line spacing.
        var height = block.lineCount * field.fontSize * TextBlock.LineSpacing;
        Assert.True(height <= size.height + 0.5f, $"{what}: \"{text}\" takes {block.lineCount} lines, {height:0} high in a field {size.height:0} high");
    }

    /// <summary>A face of a font's own advances, without a graphics device: each glyph a box as wide as its advance.</summary>
    private sealed class MetricsFace(TrueTypeMetrics metrics) : FontFace
    {
        public override int generation => 0;

        public override float Advance(int codepoint, float size) => metrics.Advance(codepoint, size);

        public override int StrikeFor(float size) => (int)MathF.Ceiling(size);

        public override int Prepare(string text, int start, int end, int strike) => 0;

        public override bool TryGetGlyph(int codepoint, int strike, out Glyph glyph)
        {
            // Blanks get an empty glyph, yet still take room in a line through Advance.
            glyph = IsBlank(codepoint) ? default : new Glyph(default, 0, 0, Advance(codepoint, strike), strike, 0, 0, strike);
            return true;
        }
    }
}
