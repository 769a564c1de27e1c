using CafeClues.Engine;
using CafeClues.Game.Board;
using CafeClues.Game.Core;
using CafeClues.Game.UI;
using CafeClues.TestSupport;

namespace CafeClues.Game.Tests.Board;

/// <summary>
/// What the item panel says about an item of the shipped catalogue, and that it tells the truth: an item whose
/// text asks for a tap answers the next tap, and one whose text does not ask for it ignores it.
/// </summary>
public sealed class ItemPanelTextTests
{
    /// <summary>Every chain file the game ships, in the order the game reads them.</summary>
    private static string ShippedChains() =>
        string.Join("\n", Directory.GetFiles(Path.Combine(Repo.Content, "catalogue"), "*.chains")
            .OrderBy(f => f, StringComparer.Ordinal).Select(File.ReadAllText));

    private static readonly Lazy<string> Chains = new(ShippedChains);

    /// <summary>A board of the shipped catalogue, emptied, with a player far enough on for every product.</summary>
    private static (BoardRig rig, GameField board) Board()
    {
        var rig = new BoardRig(Chains.Value);
        var gf = rig.BuildEmpty();
        Backend.SetInt("Lvl", 60);
        Backend.SetInt("Location", 20);
        Backend.SetInt("Energy", 100);
        return (rig, gf);
    }

    /// <summary>The English texts of the built-in table (the headless rig shows keys).</summary>
    private static readonly Lazy<Dictionary<string, string>> English = new(() =>
        File.ReadAllLines(Path.Combine(Repo.Content, "localization", "table.txt"))
            .Select(l => l.Split('\t')).Where(c => c.Length > 1 && !c[0].StartsWith('#'))
            .GroupBy(c => c[0]).ToDictionary(g => g.Key, g => g.First()[1]));

    private static string InEnglish(string text) => English.Value.GetValueOrDefault(text, text);

    /// <summary>Puts the item alone on the board and taps it once: the text of the panel.</summary>
    private static string Selected(BoardRig rig, string name)
    {
        // what the last item produced is let land first, and goes too
        rig.Clear();
        rig.host.Advance(2);
        rig.Clear();
        rig.host.Step(2);
        rig.Put(name, 3, 3);
        rig.host.Step(2);
        // a cell's name is its index
        rig.host.Tap(CentreCell);
        rig.host.Step(2);
        return rig.board!.panel.info!.text;
    }

    [Theory]
    [InlineData("bag_5", "mergeortapagainforitems")] // a generator below the top of its chain
    [InlineData("bag_6", "bag_desc")] // the top generator: its own words
    [InlineData("energy_1", "mergeortapagaintocollect")] // a resource: collected, it gives no items
    [InlineData("gem_2", "mergeortapagaintocollect")]
    [InlineData("coin_3", "mergeortapagaintocollect")]
    [InlineData("energy_5", "energy_desc")]
    [InlineData("chest", "chest_desc")]
    [InlineData("card", "card_desc")]
    [InlineData("optic_1", "mergetocreatenextlevel")]
    [InlineData("bag_1", "mergetocreatenextlevel")] // the satchel's first levels give nothing yet
    [InlineData("optic_7", "toplevelitem")] // a plain item at the top is not left without a word
    public void The_panel_says_what_the_item_is_for(string item, string key)
    {
        var (rig, _) = Board();
        using (rig)
        {
            Assert.NotNull(rig.catalogue.FindItem(item));
            Assert.Equal(LocalizedString.Localize(key), Selected(rig, item));
        }
    }

    [Fact]
    public void Over_the_whole_catalogue_a_text_asks_for_a_tap_exactly_when_the_next_tap_does_something()
    {
        var wrong = new List<string>();
        var items = CafeClues.Game.Board.Catalogue.CatalogueFile.Parse(Chains.Value, "shipped.chains").Items;
        // a box is never selected: a tap on it clears the panel
        foreach (var def in items.Where(d => !d.DisableDrag))
        {
            // a board of its own for each item: a chest's loot or a level's window stays on the board it opened on
            var (rig, gf) = Board();
            using (rig)
            {
                var text = InEnglish(Selected(rig, def.Name));
                if (text.Length == 0)
                {
                    wrong.Add(def.Name + ": no text");
                    continue;
                }
                var asks = text.Contains("tap", StringComparison.OrdinalIgnoreCase);
                var before = State(rig);
                rig.host.Tap(CentreCell);
                rig.host.Advance(2);
                var answered = before != State(rig) || gf.services.Get<OpenWindows>().windows.Any(w => w.shown) ||
                               CafeClues.Game.Board.Inventory.LootBox.instance != null;
                if (asks != answered)
                {
                    wrong.Add($"{def.Name}: \"{text}\", {(answered ? "a tap does something" : "a tap does nothing")}");
                }
            }
        }
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    private static readonly string CentreCell = (3 * GameField.fieldWidth + 3).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The board and the resources a tap can change.</summary>
    private static string State(BoardRig rig) =>
        rig.Layout() + Backend.GetInt("Energy", 0) + "/" + Backend.GetInt("Gems", 0) + "/" + Backend.GetInt("Coins", 0) + "/" +
        Backend.GetInt("Exp", 0) + "/" + Backend.HasKey(StoreKeys.UnlimEnergy);
}
