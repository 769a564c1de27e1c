using CafeClues.Desktop.Rendering;
using CafeClues.Engine.UI;
using CafeClues.Game.Board;
using CafeClues.Game.Customers;
using CafeClues.Game.UI;
using CafeClues.TestSupport;

namespace CafeClues.Desktop.Tests;

/// <summary>
/// The words under the bar buttons' pictures, and the captions of the regulars' entries, measured with the
/// shipped bold face in every language of the table: each fits on one line in the width its label has. No
/// display needed: the widths come from the font's own tables, as the renderer lays text out.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ButtonLabelFitTests
{
    private static readonly TrueTypeMetrics Bold =
        TrueTypeMetrics.Read(File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "content", "fonts", "Comfortaa-Bold.ttf")));

    private static float Width(string text, float size)
    {
        var w = 0f;
        foreach (var r in text.EnumerateRunes())
        {
            w += Bold.Advance(r.Value, size);
        }
        return w;
    }

    private static List<Dictionary<string, string>> Table()
    {
        var maps = LocalizationTable.CreateMaps();
        LocalizationTable.AddBuiltIn(maps, File.ReadAllText(Path.Combine(Repo.Content, "localization", "table.txt")));
        return maps;
    }

    /// <summary>Every label of <paramref name="labels"/> that is not too wide, in every language, or what is.</summary>
    private static List<string> TooWide(IEnumerable<Text> labels)
    {
        var table = Table();
        var faults = new List<string>();
        foreach (var label in labels)
        {
            var key = label.GetComponent<LocalizedString>()?.key;
            var room = label.rectTransform!.sizeDelta.X;
            for (var language = 0; language < LocalizationTable.LanguageCount; language++)
            {
                var text = key != null && table[language].TryGetValue(key, out var t) ? t : label.text;
                var w = Width(text, label.fontSize);
                if (w > room)
                {
                    faults.Add($"{label.gameObject.path}: \"{text}\" is {w:0} wide, the label {room:0}");
                }
            }
        }
        return faults;
    }

    [Fact]
    public void The_words_under_every_bar_button_fit_their_width_in_every_language()
    {
        using var rig = new HeadlessRig();
        rig.CreateBackend();
        var gf = rig.BuildBoard(GameFieldBuilder.LoadCatalogue());
        rig.host.Step(3);
        var labels = new List<Text>();
        foreach (var bar in new[] { gf.topUI!.gameObject, gf.bottomUI!.gameObject })
        {
            foreach (var b in bar.GetComponentsInChildren<Button>(includeInactive: true))
            {
                if (b.gameObject.FindChild("label")?.GetComponent<Text>() is { } label)
                {
                    labels.Add(label);
                }
            }
        }
        Assert.True(labels.Count >= 13, $"only {labels.Count} labels");
        Assert.Empty(TooWide(labels));
        Assert.True(Width("Regulars", GameFieldBuilder.ButtonCaptionSize) > GameFieldBuilder.ButtonCaptionWidth / 2,
            "the font measures nothing");
    }

    [Fact]
    public void The_captions_of_a_regulars_entry_fit_in_every_language()
    {
        using var rig = new HeadlessRig();
        rig.CreateBackend();
        var gf = rig.BuildBoard(GameFieldBuilder.LoadCatalogue());
        rig.host.Step(3);
        var slot = gf.customers.charactersWindow!.slot!.gameObject;
        var captions = new[] { "lvlCaption", "ordersCaption" }.Select(n => slot.FindChild(n)!.GetComponent<Text>()!).ToList();
        Assert.Empty(TooWide(captions));
    }
}
