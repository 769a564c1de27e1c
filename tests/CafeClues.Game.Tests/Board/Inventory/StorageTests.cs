/*
 * Tests the storage shelf through the saved Storage string and the window that shows it. An entry
 * reads column, row, item, charges and recharge end, separated by commas and closed by a
 * semicolon. Items go in by a drag from a cell to the storage button and come back by a tap on a
 * place, whose number is the entry's position in the string. Each test starts from an empty board
 * and may write the string itself, which has to happen before the window opens. Most checks
 * compare the whole string, so order and leftover fields count as well.
 */
using System.Numerics;
using CafeClues.Engine;
using CafeClues.Engine.Hosting;
using CafeClues.Game.Board;
using CafeClues.Game.Board.Inventory;
using CafeClues.Game.Core;

namespace CafeClues.Game.Tests.Board.Inventory;

/// <summary>The storage shelf: storing by a drop on its button, the window's places, buying places, taking back.</summary>
public sealed class StorageTests : IDisposable
{
    private readonly BoardRig _rig = new(InventoryFixture.Catalogue);

    public void Dispose() => _rig.Dispose();

    private HeadlessHost host => _rig.host;

    private GameField Board() => _rig.BuildEmpty();

    /// <summary>
    /// Counts through the game's own record code rather than by splitting here, so the test follows
    /// the same idea of an entry as the shelf.
    /// </summary>
    private static int Entries() => StorageRecord.Count(Backend.GetString("Storage", ""));

    /// <summary>
    /// Opens the window by its button and waits out the opening ease, so that a following tap meets
    /// a window that is ready for it.
    /// </summary>
    private Storage Open(GameField gf)
    {
        host.Tap("storage");
        host.Advance(1);
        Assert.True(gf.storageWindow!.isOpen);
        return gf.storageWindow;
    }

    [Fact]
    public void Storage_fills_to_its_limit_then_says_it_is_full_and_taking_one_back_makes_room()
    {
        var gf = Board();
        for (var i = 0; i < 6; i++)
        {
            // Fills columns 0 to 5 of the top row. The sixth item is optic_1 again, since 5 % 5 +
            // 1 is 1.
            _rig.Put("optic_" + (i % 5 + 1), i, 0);
        }
        host.Step(10);
        for (var i = 0; i < 5; i++)
        {
            host.Drag(BoardGrid.CellNames[i], "storage");
            host.Advance(1);
        }
        Assert.Equal(5, Entries());
        Assert.Equal("0,0,optic_1,0,;1,0,optic_2,0,;2,0,optic_3,0,;3,0,optic_4,0,;4,0,optic_5,0,;", Backend.GetString("Storage", ""));

        // Five entries fill a shelf without extra places. The sixth item is refused and must
        // return to its own cell.
        host.Drag("5", "storage");
        Assert.Contains("inventoryisfull", InventoryFixture.Messages(gf));
        host.Advance(1);
        Assert.Equal("optic_1", _rig.Cell(5).item?.name);
        Assert.Equal(5, Entries());

        var w = Open(gf);
        // Five usable places and one that is offered for sale.
        Assert.Equal(6, w.places.Count);
        // Places count from 0, so this is the second entry. It returns to column 1, row 0, the
        // cell it was stored from, and becomes the selected item.
        host.Tap("place1");
        host.Advance(1);
        Assert.False(w.gameObject.activeSelf);
        Assert.Equal("optic_2", _rig.Cell(1, 0).item?.name);
        Assert.Same(_rig.Cell(1, 0).item, gf.selected);
        Assert.Equal("0,0,optic_1,0,;2,0,optic_3,0,;3,0,optic_4,0,;4,0,optic_5,0,;", Backend.GetString("Storage", ""));
        Assert.Contains("1,0,optic_2,0,", Backend.GetString("Board", ""));

        // The item refused earlier now fits, because taking one back left four entries.
        host.Drag("5", "storage");
        host.Advance(1);
        Assert.Null(_rig.Cell(5).item);
        Assert.Equal(5, Entries());
    }

    [Fact]
    public void Taking_back_into_a_taken_cell_lands_elsewhere_with_the_stored_charges_and_recharge()
    {
        var gf = Board();
        var end = StoredTime.ToStored(ServerTime.now.AddSeconds(90));
        // The generator was stored from column 3, row 4, and the next line puts another item
        // there, so its old cell is no longer free.
        Backend.SetString("Storage", "3,4,bag_5,0," + end + ";0,0,optic_1,0,;");
        _rig.Put("optic_3", 3, 4);
        host.Step(2);
        var w = Open(gf);
        host.Tap("place0");
        host.Advance(1);
        // Searched by name, as the test does not fix which free cell it lands in, only that it is
        // a different one.
        var g = gf.field.Find(c => c.item?.name == "bag_5")!.item!;
        Assert.NotSame(_rig.Cell(3, 4), g.cell);
        Assert.Equal("optic_3", _rig.Cell(3, 4).item?.name);
        Assert.Equal(0, g.currentEnergy);
        // The end is an absolute time and must come back unchanged. Time on the shelf therefore
        // counts towards the recharge.
        Assert.Equal(end, g.rechargeEnd);
        Assert.True(g.RemainTime() > 0);
        Assert.Equal("0,0,optic_1,0,;", Backend.GetString("Storage", ""));
        Assert.False(w.gameObject.activeSelf);
    }

    [Fact]
    public void Taking_back_onto_a_full_board_shows_the_message_and_keeps_the_entry()
    {
        var gf = Board();
        Backend.SetString("Storage", "0,0,optic_1,0,;");
        InventoryFixture.FillBoard(_rig, "optic_2");
        host.Step(2);
        var w = Open(gf);
        host.Tap("place0");
        Assert.Contains("", InventoryFixture.Messages(gf));
        // The entry may leave the string only once the item has a cell. Removing it first would
        // lose the item on a full board.
        Assert.Equal("0,0,optic_1,0,;", Backend.GetString("Storage", ""));
        Assert.True(w.isOpen);
    }

    /// <summary>
    /// Places are 6 + extra up to twelve, and the price is 25 + 10 * extra, so 3 extra gives nine
    /// places and 55 gems. A price of -1 stands for no buy button. The height follows the rows of
    /// four: two rows give 350, three give 450.
    /// </summary>
    [Theory]
    [InlineData(0, 6, 25, 350)]
    [InlineData(1, 7, 35, 350)]
    [InlineData(3, 9, 55, 450)]
    [InlineData(6, 12, -1, 450)]
    [InlineData(9, 12, -1, 450)]
    public void The_window_shows_the_capacity_and_one_more_place_to_buy_while_the_shelf_can_grow(
        int extra, int places, int price, float height)
    {
        var gf = Board();
        Backend.SetInt("ExtraStorage", extra);
        Backend.SetString("Storage", "0,0,optic_1,0,;1,0,optic_2,3,;");
        var w = Open(gf);
        Assert.Equal(places, w.places.Count);
        Assert.Equal(height, w.frame!.rectTransform!.sizeDelta.Y);
        Assert.True(w.places[0].icon!.gameObject.activeSelf);
        Assert.Same(gf.ItemSprite("optic_2"), w.places[1].icon!.sprite);
        // Two entries are stored, so the third place is the first one without an item.
        Assert.False(w.places[2].icon!.gameObject.activeSelf);
        Assert.False(w.places[2].place!.gameObject.activeSelf);
        var last = w.places[^1];
        Assert.Equal(price >= 0, last.buy!.gameObject.activeSelf);
        if (price >= 0)
        {
            Assert.Equal(price.ToString(System.Globalization.CultureInfo.InvariantCulture), last.price!.text);
        }
        // Only the last place may carry the buy button.
        for (var i = 0; i < w.places.Count - 1; i++)
        {
            Assert.False(w.places[i].buy!.gameObject.activeSelf);
        }
        // four places a row
        Assert.Equal(w.places[0].rectTransform!.anchoredPosition.Y, w.places[3].rectTransform!.anchoredPosition.Y);
        Assert.True(w.places[4].rectTransform!.anchoredPosition.Y < w.places[3].rectTransform!.anchoredPosition.Y);
    }

    [Fact]
    public void Buying_a_place_spends_gems_and_shows_the_window_again_fully_open_without_enough_gems_nothing_happens()
    {
        var gf = Board();
        // Pays for exactly two places: 60 - 25 leaves 35, which is the price of the next one.
        Backend.SetInt("Gems", 60);
        var w = Open(gf);
        host.Tap("place5");
        Assert.Equal(1, Backend.GetInt("ExtraStorage", 0));
        Assert.Equal(35, Backend.GetInt("Gems", 0));
        Assert.Equal(7, w.places.Count);
        // Checked without advancing time: the window rebuilt after a purchase has to appear fully
        // open and not play its opening ease again.
        Assert.Equal(1f, w.cg!.alpha);
        Assert.True(w.t >= 0.9f);
        host.Step(2);
        Assert.Equal("35", w.places[^1].price!.text);
        host.Tap("place6");
        // Two quick taps must give one purchase, as the 35 gems cover a single place.
        host.Tap("place6");
        Assert.Equal(2, Backend.GetInt("ExtraStorage", 0));
        Assert.Equal(0, Backend.GetInt("Gems", 0));
        host.Step(2);
        host.Tap("place7");
        Assert.Equal(2, Backend.GetInt("ExtraStorage", 0));
        Assert.Equal(8, w.places.Count);
    }

    [Fact]
    public void The_window_opens_on_the_ease_and_closes_on_escape_the_close_button_and_back()
    {
        var gf = Board();
        var w = Open(gf);
        // The ease stops at 0.9 and not at 1, so the resting scale is the curve's value at that
        // point.
        Assert.Equal(0.9f, w.t, 3);
        var s = GameField.easeInOutBack(0.9f) * 1.5f + 1.1f;
        Assert.Equal(s, w.frame!.transform.localScale.X, 3);
        Assert.Equal(1f, w.cg!.alpha);
        host.Key(Key.Escape);
        // Escape only marks the window for closing. It is deactivated when the closing ease has
        // run, hence the wait.
        Assert.True(w.closeWindow);
        host.Advance(1);
        Assert.False(w.gameObject.activeSelf);

        foreach (var button in new[] { "Storage/window/close", "Storage/back" })
        {
            Open(gf);
            host.Tap(button);
            host.Advance(1);
            Assert.False(w.gameObject.activeSelf, button + " hits " + string.Join(",", host.runtime.eventSystem.hits));
        }
    }

    [Fact]
    public void Entries_that_cannot_be_put_back_are_dropped_and_the_rest_keep_their_order()
    {
        var gf = Board();
        Backend.SetString("Storage",
            "2,3,optic_2,0,;x,1,optic_1,0,;1,1,retired_9,0,;5;;4,4,optic_1,abc,junk;1,2,bag_5,2;0,0,,0,;");
        var w = Open(gf);
        // Opening the window already writes the cleaned string back, with the odd fields of the
        // kept entries untouched.
        Assert.Equal("2,3,optic_2,0,;4,4,optic_1,abc,junk;1,2,bag_5,2;", Backend.GetString("Storage", ""));
        Assert.Equal(6, w.places.Count);
        Assert.True(w.places[2].icon!.gameObject.activeSelf);
        Assert.False(w.places[3].icon!.gameObject.activeSelf);

        // unreadable charges give a full item, an unreadable recharge end none
        host.Tap("place1");
        host.Advance(1);
        var t = _rig.Cell(4, 4).item!;
        Assert.Equal("optic_1", t.name);
        Assert.Equal("", t.rechargeEnd);
        Open(gf);
        // With the former second entry gone, the generator has moved up to this place.
        host.Tap("place1");
        host.Advance(1);
        var g = _rig.Cell(1, 2).item!;
        Assert.Equal(2, g.currentEnergy);
        Assert.Equal("", g.rechargeEnd);
        Assert.Equal("2,3,optic_2,0,;", Backend.GetString("Storage", ""));
    }

    [Fact]
    public void An_entry_the_shelf_cannot_show_takes_no_place()
    {
        var gf = Board();
        // Five entries in the string, but only four that can be shown. Counting the raw string
        // would refuse the drop below.
        Backend.SetString("Storage", "0,0,optic_1,0,;1,0,optic_1,0,;2,0,optic_1,0,;3,0,optic_1,0,;5,5,retired_9,0,;");
        _rig.Put("optic_3", 4, 4);
        host.Step(5);
        host.Drag("32", "storage");
        host.Advance(1);
        Assert.DoesNotContain("inventoryisfull", InventoryFixture.Messages(gf));
        Assert.Null(_rig.Cell(4, 4).item);
        Assert.Equal("0,0,optic_1,0,;1,0,optic_1,0,;2,0,optic_1,0,;3,0,optic_1,0,;4,4,optic_3,0,;", Backend.GetString("Storage", ""));
        // The dropped entry is reported once, although the string is read more than once on the
        // way.
        Assert.Single(_rig.log.Messages(Engine.Logging.LogLevel.Warn), m => m.StartsWith("storage: 1 entry cannot be put back", StringComparison.Ordinal));
    }

    [Fact]
    public void A_stored_generator_comes_back_with_no_more_than_its_item_allows()
    {
        var gf = Board();
        var yearAhead = StoredTime.ToStored(ServerTime.now.AddYears(1));
        // The first entry claims far too many charges, the second a recharge that ends in a year.
        // Both are held to the limits of the item itself.
        Backend.SetString("Storage", "1,1,bag_5,999999999,;2,2,bag_5,0," + yearAhead + ";");
        Open(gf);
        host.Tap("place0");
        host.Advance(1);
        var full = _rig.Cell(1, 1).item!;
        Assert.Equal(full.maxEnergy, full.currentEnergy);
        Open(gf);
        // The first entry has left the shelf, so the second is now place 0.
        host.Tap("place0");
        host.Advance(0.1);
        var recharging = _rig.Cell(2, 2).item!;
        Assert.True(StoredTime.TryParseStored(recharging.rechargeEnd, out var end));
        // The recharge timer is in minutes, so times 60 it is the longest remaining time allowed,
        // in seconds.
        Assert.InRange((end - ServerTime.now).TotalSeconds, 0, recharging.rechargeTimer * 60);
    }

    [Fact]
    public void A_stored_generator_comes_back_exactly_as_it_went_in()
    {
        var gf = Board();
        var g = _rig.Put("bag_5", 2, 2);
        // One charge left, so a single use empties the generator and starts its recharge: the
        // first tap selects it, the second uses it.
        g.currentEnergy = 1;
        host.Step(5);
        host.Tap("16");
        host.Tap("16");
        host.Advance(1);
        Assert.Equal(0, g.currentEnergy);
        // Read before storing, as the same text must appear in the string and again on the
        // returned item.
        var end = g.rechargeEnd;
        Assert.NotEqual("", end);
        host.Drag("16", "storage");
        host.Advance(1);
        Assert.Equal("2,2,bag_5,0," + end + ";", Backend.GetString("Storage", ""));
        Open(gf);
        host.Tap("place0");
        host.Advance(1);
        var back = _rig.Cell(2, 2).item!;
        Assert.Equal("bag_5", back.name);
        Assert.Equal(0, back.currentEnergy);
        Assert.Equal(end, back.rechargeEnd);
        // The returned item must also look recharging, not merely hold the right numbers.
        Assert.NotNull(back.darkImage);
        Assert.Equal("", Backend.GetString("Storage", ""));
    }
}
