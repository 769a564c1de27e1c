/*
 * Checks the board's state: the fresh layout, the text record it is saved as, how damaged records
 * load, and the queries and match rule that work on placed items. Most tests use an idle board,
 * whose start never runs, so they call Load and Save themselves and nothing else fills the cells.
 * Items are placed through the rig, and the record is read or written through the static Backend
 * store under the board's prefix plus "Board". A record lists entries of column, row, item, locked
 * flag, charges and recharge end, each closed by a semicolon.
 */
using CafeClues.Engine;
using CafeClues.Game.Board;
using CafeClues.Game.Core;
using CafeClues.Game.Tests.Support;

namespace CafeClues.Game.Tests.Board;

/// <summary>
/// Test classes in one xUnit collection do not run in parallel with each other.
/// </summary>
[Collection(QuietProcessCollection.Name)]
public sealed class BoardStateTests : IDisposable
{
    private readonly BoardRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Seven columns by nine rows, in the form Layout prints, so optic_1 is at column 2, row 3 and
    /// bag_5 at column 3, row 4. The blank last line gives the text the closing line break that
    /// Layout adds after each row.
    /// </summary>
    private const string FreshMain = """
        crate_1 crate_1 crate_1 crate_1 crate_1 crate_1 crate_1
        crate_1 crate_1 crate_1 crate_1 crate_1 crate_1 crate_1
        crate_1 crate_1 crate_1 . crate_1 crate_1 crate_1
        crate_1 crate_1 optic_1 . . crate_1 crate_1
        crate_1 crate_1 . bag_5 . crate_1 crate_1
        crate_1 crate_1 . . . crate_1 crate_1
        crate_1 crate_1 crate_1 . crate_1 crate_1 crate_1
        crate_1 crate_1 crate_1 crate_1 crate_1 crate_1 crate_1
        crate_1 crate_1 crate_1 crate_1 crate_1 crate_1 crate_1

        """;

    [Fact]
    public void The_grid_has_63_cells_named_by_index_in_a_checkerboard()
    {
        var gf = _rig.BuildIdle();
        Assert.Equal(63, gf.field.Count);
        for (var i = 0; i < 63; i++)
        {
            Assert.Equal(i.ToString(), gf.field[i].name);
            Assert.Equal(i, gf.field[i].index);
        }
        var light = gf.field[0].GetComponent<Engine.UI.Image>()!.color;
        var dark = gf.field[1].GetComponent<Engine.UI.Image>()!.color;
        Assert.NotEqual(light, dark);
        // Cells are numbered along the rows, so index 8 is column 1, row 1. It lies diagonally
        // from cell 0 and must share its colour, while cell 1 beside it differs.
        Assert.Equal(light, gf.field[7 + 1].GetComponent<Engine.UI.Image>()!.color);
        Assert.False(gf.fieldCell1!.activeSelf);
        Assert.False(gf.fieldCell2!.activeSelf);
        // row 0 at the top of the screen, column 0 on the left
        Assert.True(gf.field[0].transform.position.Y > gf.field[62].transform.position.Y);
        Assert.True(gf.field[0].transform.position.X < gf.field[6].transform.position.X);
    }

    [Theory]
    [InlineData("", "", "bag_5", true)]
    [InlineData("Fair", "fair", "tent_1", false)]
    [InlineData("Christmas", "christmas", "christmashouse_1", false)]
    public void A_fresh_board_is_laid_out_by_the_board_configuration(string prefix, string config, string center, bool optic)
    {
        var gf = _rig.Build(prefix, config);
        // The event boards differ from the main one only in the middle item and in lacking
        // optic_1, so their expected layouts are derived from the main one.
        var expected = FreshMain.Replace(" bag_5 ", " " + center + " ").ReplaceLineEndings("\n");
        if (!optic)
        {
            expected = expected.Replace("optic_1", ".");
        }
        Assert.Equal(expected.TrimEnd() + "\n", _rig.Layout());
        Assert.True(_rig.Cell(2, 3).item is null || _rig.Cell(2, 3).item!.locked);
        Assert.False(_rig.Cell(3, 4).item!.locked);
        // Laying out the board also marks its items as found, under "Found" plus the item name.
        Assert.Equal(1, Backend.GetInt("Found" + center, 0));
        Assert.Equal(1, Backend.GetInt("Foundcrate_1", 0));
        // the first save of a fresh board comes with its first change
        Assert.False(Backend.HasKey(prefix + "Board"));
        Assert.Same(gf, GameField.instance);
    }

    [Fact]
    public void Placing_a_locked_generator_gives_it_the_bag_the_badge_the_clock_and_full_charges()
    {
        _rig.BuildIdle();
        // The lock does not hold back the generator's parts. The charges start at the maximum, 3
        // for bag_5, so the timer icon exists but stays off.
        var t = _rig.Put("bag_5", 1, 1, locked: true);
        Assert.True(t.locked);
        Assert.NotNull(t.bag);
        Assert.Same(t.gameObject, t.bag!.parent);
        Assert.True(t.bag.activeSelf);
        Assert.NotNull(t._energy);
        Assert.NotNull(t.timerIcon);
        Assert.False(t.timerIcon!.activeSelf);
        Assert.Equal(t.maxEnergy, t.currentEnergy);
        Assert.Equal("bag_5", t.name);
        Assert.Same(t, _rig.Cell(1, 1).item);
        var picture = t.GetComponent<Engine.UI.Image>()!.sprite;
        Assert.NotNull(picture);
        Assert.Equal("items/bag_5", picture!.path);
    }

    [Fact]
    public void The_record_holds_every_item_but_bubbles_in_index_order()
    {
        var gf = _rig.BuildIdle();
        // The bag is placed first but has index 4*7+3 = 31, while optic_1 has 3*7+2 = 23 and so
        // comes first in the record. The bubbled item at index 0 would lead the record if bubbles
        // were saved.
        _rig.Put("bag_5", 3, 4).currentEnergy = 2;
        _rig.Put("optic_1", 2, 3, locked: true);
        var bubbled = _rig.Put("optic_2", 0, 0);
        bubbled.bubble = BoardGrid.Decoration(gf.bubble!, bubbled.gameObject, true);
        gf.Save();
        Assert.Equal("2,3,optic_1,1,0,;3,4,bag_5,0,2,;", Backend.GetString("Board", ""));
    }

    [Fact]
    public void A_saved_board_loads_back_the_same()
    {
        var gf = _rig.BuildIdle();
        var g = _rig.Put("bag_5", 3, 4);
        // An empty generator with a recharge under way uses every field of the entry. The 70
        // seconds lie within its two-minute recharge, so the load has no reason to shorten them.
        g.currentEnergy = 0;
        g.rechargeEnd = StoredTime.ToStored(ServerTime.now.AddSeconds(70));
        _rig.Put("optic_3", 6, 8, locked: true);
        _rig.Put("crate_1", 0, 0);
        gf.Save();
        var record = Backend.GetString("Board", "");
        // The cells must be empty before the load, because an entry for a filled cell is dropped
        // and the old items would pass for loaded ones.
        _rig.Clear();
        gf.Load();
        Assert.Equal("bag_5", _rig.Cell(3, 4).item!.name);
        Assert.Equal(g.rechargeEnd, _rig.Cell(3, 4).item!.rechargeEnd);
        Assert.NotNull(_rig.Cell(3, 4).item!.darkImage);
        Assert.True(_rig.Cell(6, 8).item!.locked);
        // Saving again and comparing the text covers every saved field at once, including those
        // not checked one by one above.
        gf.Save();
        Assert.Equal(record, Backend.GetString("Board", ""));
    }

    /// <summary>
    /// Every move saves the board, changed or not: a save that changes nothing builds no string, and one whose
    /// record the settings hold already but the store's mirror does not (its text lags) still writes it.
    /// </summary>
    [Fact]
    public void Saving_an_unchanged_board_allocates_nothing_and_a_save_the_mirror_lacks_is_written()
    {
        var gf = _rig.BuildIdle();
        _rig.Put("bag_5", 3, 4);
        _rig.Put("optic_1", 2, 3);
        // The first save writes the record and the second already finds it unchanged, so one-time
        // allocations are over before the third is measured.
        gf.Save();
        gf.Save();
        // The counter covers this thread only, and nothing but the save may stand between the two
        // readings, as any other allocation would be counted too.
        var before = GC.GetAllocatedBytesForCurrentThread();
        gf.Save();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        _rig.Put("optic_2", 0, 0);
        var old = Backend.GetString("Board", "");
        gf.Save();
        var record = Backend.GetString("Board", "");
        Assert.StartsWith("0,0,optic_2,0,0,;2,3,optic_1,0,0,;", record);
        // The store text holds key~value entries, each ended by a bar. The bar put in front lets
        // the search match a whole entry even when it is the first one.
        Assert.Contains("|Board~" + record + "|", "|" + Backend.GetString(Backend.StoreTextKey, ""));

        // the settings hold the new record, the mirror the old one: the save brings the mirror up to it
        _rig.Clear();
        _rig.Put("optic_3", 1, 1);
        gf.Save();
        var next = Backend.GetString("Board", "");
        // Backend writes both the settings and the mirror, so this puts the old record in both.
        // The next line goes to the settings directly and leaves the mirror behind. A save that
        // compared its record with the settings alone would stop there and never update the
        // mirror.
        Backend.SetString("Board", old);
        _rig.host.runtime.settings.SetString("Board", next);
        gf.Save();
        Assert.Equal(next, Backend.GetString("Board", ""));
        Assert.Contains("|Board~" + next + "|", "|" + Backend.GetString(Backend.StoreTextKey, ""));
    }

    /// <summary>
    /// Each case gives a record, the text saved after loading it, and the number of entries
    /// reported as skipped. Missing fields at the end count as zero or empty. Column 7 and row 9
    /// are just outside the grid, while 6,8 is the last cell. The 7 charges on optic_1 become 0
    /// because it holds none. Blank entries between semicolons are not counted, nor is a second
    /// entry for a filled cell, where the first one wins.
    /// </summary>
    [Theory]
    [InlineData("2,3,optic_2;", "2,3,optic_2,0,0,;", 0)]
    [InlineData("1,1,coin_1,0,0,;2,2,xp_1,0,0,;3,3,optic_1,0,0,;", "3,3,optic_1,0,0,;", 2)]
    [InlineData("a,1,optic_1,0,0,;1,b,optic_1,0,0,;1,1,optic_1,0,x,;1,2,optic_1,1,7,;", "1,2,optic_1,1,0,;", 3)]
    [InlineData("7,0,optic_1,0,0,;0,9,optic_1,0,0,;-1,0,optic_1;6,8,optic_1;", "6,8,optic_1,0,0,;", 3)]
    [InlineData("1,1;1,1,;;;1,1,nothing_3,0,0,;0,0,optic_5,0,0,;", "0,0,optic_5,0,0,;", 3)]
    [InlineData("4,4,optic_1,0,0,;4,4,optic_2,0,0,;", "4,4,optic_1,0,0,;", 0)]
    public void Unreadable_entries_are_skipped_one_by_one(string record, string saved, int skipped)
    {
        var gf = _rig.BuildIdle();
        Backend.SetString("Board", record);
        gf.Load();
        gf.Save();
        Assert.Equal(saved, Backend.GetString("Board", ""));
        // skipped entries are counted in one line, whatever their number
        var lines = _rig.log.Messages(Engine.Logging.LogLevel.Warn).FindAll(m => m.Contains("saved entries cannot be placed", StringComparison.Ordinal));
        // Each message is cut just after " of ", so the skipped count is compared but the total
        // behind it is not. With nothing skipped there must be no such line.
        Assert.Equal(skipped == 0 ? [] : [$"main board: {skipped} of "], lines.ConvertAll(m => m[..(m.IndexOf(" of ", StringComparison.Ordinal) + 4)]));
    }

    [Theory]
    [InlineData("2,3,safe_1;")]
    [InlineData("1,1;x,y,optic_1;9,9,optic_1,0,0,;1,1,gone_4,0,0,;")]
    public void A_record_of_only_unreadable_entries_gives_a_fresh_board_not_an_empty_one(string record)
    {
        // The idle board never starts, so the whole layout seen below comes from this one Load
        // call falling back to a fresh board.
        var gf = _rig.BuildIdle();
        Backend.SetString("Board", record);
        gf.Load();
        Assert.Equal(FreshMain, _rig.Layout());
        // a record was there: the saved strip still comes back
        Assert.True(gf.boardRecordLoaded);
        Assert.Contains(_rig.log.Messages(Engine.Logging.LogLevel.Warn), m => m.Contains("a fresh board is laid out", StringComparison.Ordinal));
    }

    /// <summary>
    /// Charges are cut to the range from 0 to the item's maximum: -5 becomes 0, and 999999999
    /// becomes 3 for bag_5. A recharge end a year ahead or one that cannot be read is replaced by a
    /// full recharge of 120 seconds, but one already past is kept. An item without charges, such as
    /// optic_1, loses both values.
    /// </summary>
    public static TheoryData<string, int, double?> SavedCharges => new()
    {
        // an entry (a recharge end given in seconds from now) → the charges (-1: the item's maximum) and the recharge
        // end in seconds from now after the load (bag_5 recharges in 2 minutes)
        { "3,4,bag_5,0,2,", 2, null },
        { "3,4,bag_5,0,-5,", 0, 120 },
        { "3,4,bag_5,0,999999999,", -1, null },
        { "3,4,bag_5,0,0,+31536000", 0, 120 },
        { "3,4,bag_5,0,0,+60", 0, 60 },
        { "3,4,bag_5,0,0,-60", 0, -60 },
        { "3,4,bag_5,0,0,soon", 0, 120 },
        { "3,4,oven_1,0,999999999,", -1, null },
        { "3,4,optic_1,0,7,+60", 0, null },
    };

    [Theory]
    [MemberData(nameof(SavedCharges))]
    public void Saved_charges_and_recharge_ends_are_kept_within_what_the_item_allows(string entry, int charges, double? endIn)
    {
        var gf = _rig.BuildIdle();
        // The ends are compared exactly with this time, so it must not move before the load is
        // done; no frame is run in between.
        var now = ServerTime.now;
        var text = entry;
        // A sign counts as a time offset only after the last comma. In "3,4,bag_5,0,-5," the minus
        // belongs to the charges, so the entry stays as it is, and "soon" has no sign and reaches
        // the load unread.
        var sign = text.LastIndexOfAny(['+', '-']);
        if (sign > text.LastIndexOf(',') && double.TryParse(text[sign..], System.Globalization.CultureInfo.InvariantCulture, out var seconds))
        {
            text = text[..sign] + StoredTime.ToStored(now.AddSeconds(seconds));
        }
        Backend.SetString("Board", text + ";");
        gf.Load();
        var t = _rig.Cell(3, 4).item!;
        Assert.Equal(charges < 0 ? t.maxEnergy : charges, t.currentEnergy);
        if (endIn is { } left)
        {
            Assert.True(StoredTime.TryParseStored(t.rechargeEnd, out var end));
            Assert.Equal(now.AddSeconds(left), end);
        }
        else
        {
            Assert.Equal("", t.rechargeEnd);
        }
    }

    [Fact]
    public void A_generator_saved_empty_and_idle_starts_a_full_recharge_on_load()
    {
        var gf = _rig.BuildIdle();
        Backend.SetString("Board", "3,4,bag_5,0,0,;");
        gf.Load();
        var t = _rig.Cell(3, 4).item!;
        Assert.True(StoredTime.TryParseStored(t.rechargeEnd, out var end));
        // The recharge time is in minutes, so the 2 of bag_5 gives an end 120 seconds from now.
        // Without a new end the generator would stay empty with no recharge running.
        Assert.Equal(ServerTime.now.AddMinutes(t.rechargeTimer), end);
        Assert.Equal(2, t.rechargeTimer);
        Assert.NotNull(t.darkImage);
        Assert.True(t.timerIcon!.activeSelf);
    }

    [Fact]
    public void An_empty_record_lays_out_a_fresh_board()
    {
        var gf = _rig.BuildIdle();
        Backend.SetString("Board", "");
        gf.Load();
        Assert.Equal("bag_5", _rig.Cell(3, 4).item!.name);
    }

    [Fact]
    public void A_board_holding_only_a_bubble_saves_the_empty_record_and_starts_fresh_next_time()
    {
        var gf = _rig.BuildIdle();
        var t = _rig.Put("optic_2", 1, 1);
        t.bubble = BoardGrid.Decoration(gf.bubble!, t.gameObject, true);
        gf.Save();
        // The default "x" tells a record that was written from a key that is missing: without a
        // save this would return "x" and fail.
        Assert.Equal("", Backend.GetString("Board", "x"));
        _rig.Clear();
        gf.Load();
        Assert.Equal("bag_5", _rig.Cell(3, 4).item!.name);
    }

    [Fact]
    public void Board_queries_ignore_bubbles()
    {
        var gf = _rig.BuildIdle();
        var bubbled = _rig.Put("optic_2", 0, 0);
        bubbled.bubble = BoardGrid.Decoration(gf.bubble!, bubbled.gameObject, true);
        Assert.False(gf.HasTileOnBoard("optic_2"));
        _rig.Put("optic_2", 1, 0);
        _rig.Put("optic_2", 2, 0);
        Assert.True(gf.HasTileOnBoard("optic_2"));
        // One call clears both free copies, leaves the bubbled one in its cell, and asks for the
        // orders to be updated.
        gf.RemoveTileFromBoard("optic_2");
        Assert.False(gf.HasTileOnBoard("optic_2"));
        Assert.Same(bubbled, _rig.Cell(0, 0).item);
        Assert.Null(_rig.Cell(1, 0).item);
        Assert.True(gf.updateOrders);
    }

    [Fact]
    public void Recharging_generators_are_listed_in_index_order()
    {
        var gf = _rig.BuildIdle();
        var a = _rig.Put("bag_5", 5, 5);
        var b = _rig.Put("bag_5", 1, 1);
        _rig.Put("bag_5", 2, 2);
        // Any text in the recharge end marks a generator as recharging here. The third bag has
        // none and is left out. Index 8 comes before index 40, although the item there was placed
        // second.
        a.rechargeEnd = "1";
        b.rechargeEnd = "1";
        Assert.Equal(new[] { b, a }, gf.GetAllGenerators());
    }

    [Fact]
    public void Deleting_board_keys_removes_every_key_holding_the_prefix()
    {
        Backend.SetString("FairBoard", "x");
        Backend.SetInt("FairLvl", 3);
        // This key lacks the prefix and must survive, as it belongs to the main board.
        Backend.SetInt("Lvl", 2);
        GameField.DeleteBoardKeys("Fair");
        Assert.False(Backend.HasKey("FairBoard"));
        Assert.False(Backend.HasKey("FairLvl"));
        Assert.Equal(2, Backend.GetInt("Lvl", 0));
    }

    [Fact]
    public void An_event_board_keeps_its_record_under_its_prefix()
    {
        var gf = _rig.BuildIdle("Fair", "fair");
        _rig.Put("tent_1", 3, 4);
        gf.Save();
        Assert.Equal("3,4,tent_1,0,0,;", Backend.GetString("FairBoard", ""));
        Assert.False(Backend.HasKey("Board"));
    }

    /// <summary>
    /// At step -1 only the names and bubbles decide, and a bubble on either item rules out a match.
    /// At other steps the target cell counts too: step 2 accepts cell 23 (column 2, row 3), steps 4
    /// and 5 accept cell 22 (column 1, row 3), and steps 0, 3 and 9 refuse the cell tried.
    /// </summary>
    [Theory]
    [InlineData(-1, 5, false, false, true, true)]
    [InlineData(-1, 5, true, false, true, false)]
    [InlineData(-1, 5, false, true, true, false)]
    [InlineData(-1, 5, false, false, false, false)]
    [InlineData(2, 23, false, false, true, true)]
    [InlineData(2, 22, false, false, true, false)]
    [InlineData(4, 22, false, false, true, true)]
    [InlineData(5, 22, false, false, true, true)]
    [InlineData(5, 23, false, false, true, false)]
    [InlineData(0, 23, false, false, true, false)]
    [InlineData(3, 22, false, false, true, false)]
    [InlineData(9, 22, false, false, true, false)]
    public void SameType_by_tutorial_step_cell_and_bubble(int step, int cell, bool bubbleOnTarget, bool bubbleOnDragged, bool sameName, bool expected)
    {
        var gf = _rig.BuildIdle();
        // SameType is static and takes the tutorial step from the store, so the step must be set
        // before the call.
        Backend.SetInt("Tutorial", step);
        // The target is locked and the dragged item is free. Their order in the call matters,
        // since the tutorial rule looks at the cell of the first one; the second always sits in
        // cell 40.
        var t1 = gf.Spawn(gf.FindTile("optic_2")!, _rig.Cell(cell), true);
        var t2 = gf.Spawn(gf.FindTile(sameName ? "optic_2" : "optic_3")!, _rig.Cell(40), false);
        if (bubbleOnTarget)
        {
            t1.bubble = BoardGrid.Decoration(gf.bubble!, t1.gameObject, true);
        }
        if (bubbleOnDragged)
        {
            t2.bubble = BoardGrid.Decoration(gf.bubble!, t2.gameObject, true);
        }
        Assert.Equal(expected, GameField.SameType(t1, t2));
    }
}
