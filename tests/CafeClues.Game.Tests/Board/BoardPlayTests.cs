/*
 * Plays the board through simulated taps and drags and checks the cells and the stored record
 * afterwards. Tests begin either with the starting board from Fresh or with a built board that is
 * cleared and filled by hand; a few frames run before the pointer is used, and Settle lets
 * movements end before the result is read. Cells are named by number, column + 7 * row, so column
 * 3 in row 4 is "31". An entry of the "Board" record holds column, row, item, 1 if bagged, and
 * charges. HoldAndDrop and PickUpBesideItsTwin drive the pointer frame by frame where a plain drag
 * is too coarse.
 */
using System.Numerics;
using CafeClues.Engine;
using CafeClues.Engine.Hosting;
using CafeClues.Game.Board;
using CafeClues.Game.Core;

namespace CafeClues.Game.Tests.Board;

/// <summary>The board played by pointer: taps and drags on cells by name, as a player would.</summary>
public sealed class BoardPlayTests : IDisposable
{
    private readonly BoardRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private HeadlessHost host => _rig.host;

    private GameField Fresh()
    {
        var gf = _rig.Build();
        // The new board gets 30 frames to come to rest before it is touched.
        host.Step(30);
        return gf;
    }

    /// <summary>Lets flights and fades end.</summary>
    private void Settle() => host.Advance(1);

    [Fact]
    public void Tapping_the_generator_twice_produces_into_the_nearest_free_cell()
    {
        var gf = Fresh();
        // The first tap only selects the generator, and cell 24 stays empty. Producing takes a tap
        // on an item that is already selected.
        host.Tap("31");
        Assert.Same(_rig.Cell(31).item, gf.selected);
        Assert.Null(_rig.Cell(24).item);
        host.Tap("31");
        // While the item is in flight its target cell carries the suffix "lock", which keeps other
        // items out. The plain name returns on landing.
        Assert.Equal("24lock", _rig.Cell(24).name);
        Settle();
        Assert.Equal("optic_1", _rig.Cell(24).item?.name);
        Assert.Equal("24", _rig.Cell(24).name);
        Assert.Equal(99, Backend.GetInt("Energy", 0));
        var generator = _rig.Cell(31).item!;
        Assert.Equal(generator.maxEnergy - 1, generator.currentEnergy);
        // Cell 24 is column 3, row 3. The generator's entry carries its charges, so the record has
        // to be written after they were spent.
        Assert.Contains("3,3,optic_1,0,0,;", Backend.GetString("Board", ""));
        Assert.Contains("3,4,bag_5,0," + generator.currentEnergy + ",;", Backend.GetString("Board", ""));
        Assert.Equal(1, Backend.GetInt("Foundoptic_1", 0));
    }

    [Fact]
    public void Two_quick_productions_land_in_two_different_cells()
    {
        Fresh();
        // One tap selects and the next two produce without a pause. Cell 24 is taken by the first
        // item, so the second goes to 30, left of the generator.
        host.Tap("31");
        host.Tap("31");
        host.Tap("31");
        Settle();
        Assert.Equal("optic_1", _rig.Cell(24).item?.name);
        Assert.Equal("optic_1", _rig.Cell(30).item?.name);
    }

    [Fact]
    public void Dragging_onto_the_bagged_equal_item_merges_and_cracks_the_boxes_beside_it()
    {
        Fresh();
        host.Tap("31");
        host.Tap("31");
        Settle();
        // Cell 23 holds a bagged item equal to the one just produced. A bagged item cannot be
        // dragged but can be merged onto, and the result comes out of the bag.
        host.Drag("24", "23");
        Settle();
        var made = _rig.Cell(23).item!;
        Assert.Equal("optic_2", made.name);
        Assert.False(made.locked);
        Assert.Null(_rig.Cell(24).item);
        // left and above were boxes: they broke into bagged items; right and below were free
        Assert.Equal("optic_1", _rig.Cell(1, 3).item!.name);
        Assert.True(_rig.Cell(1, 3).item!.locked);
        Assert.Equal("optic_1", _rig.Cell(2, 2).item!.name);
        Assert.Null(_rig.Cell(2, 4).item);
        // Two cells above the merge, so not a direct neighbour: this box must stay whole.
        Assert.Equal("crate_1", _rig.Cell(2, 1).item!.name);
        Assert.Equal(1, Backend.GetInt("item_lvl_optic_2", 0));
        Assert.Contains("2,3,optic_2,0,0,;", Backend.GetString("Board", ""));
    }

    [Fact]
    public void A_merge_in_a_corner_cracks_only_neighbours_inside_the_grid()
    {
        var gf = _rig.Build();
        _rig.Clear();
        // Cell 0 has no neighbour to the left or above, so a search without a check of the limits
        // would leave the grid. Of the two neighbours that exist, the box breaks and optic_4 is
        // left as it is.
        _rig.Put("optic_1", 0, 0);
        _rig.Put("optic_1", 2, 0);
        _rig.Put("crate_1", 0, 1);
        _rig.Put("optic_4", 1, 0);
        host.Step(30);
        host.Drag("2", "0");
        Settle();
        Assert.Equal("optic_4", _rig.Cell(1, 0).item!.name);
        Assert.Equal("optic_1", _rig.Cell(0, 1).item!.name);
        Assert.Null(_rig.Cell(2, 0).item);
        Assert.Equal("optic_2", _rig.Cell(0, 0).item!.name);
        Assert.Same(_rig.Cell(0, 0).item, gf.selected);
    }

    [Fact]
    public void Items_move_to_free_cells_swap_with_others_and_come_back_from_boxes_and_bags()
    {
        _rig.Build();
        _rig.Clear();
        // Cells 28 to 31 are filled and 35, below 28, is free. The drags then cover the cases in
        // turn: a move to a free cell, a swap, a return from a box, and a return from a bagged
        // item that is not equal.
        _rig.Put("optic_1", 0, 4);
        _rig.Put("optic_3", 1, 4);
        _rig.Put("crate_1", 2, 4);
        _rig.Put("optic_2", 3, 4, locked: true);
        host.Step(30);
        host.Drag("28", "35");
        Settle();
        Assert.Equal("optic_1", _rig.Cell(0, 5).item?.name);
        Assert.Null(_rig.Cell(0, 4).item);
        host.Drag("35", "29");
        Settle();
        // In a swap the item that was hit goes to the cell the dragged one came from, so optic_3
        // ends up in 35.
        Assert.Equal("optic_1", _rig.Cell(1, 4).item?.name);
        Assert.Equal("optic_3", _rig.Cell(0, 5).item?.name);
        host.Drag("29", "30");
        Settle();
        Assert.Equal("optic_1", _rig.Cell(1, 4).item?.name);
        Assert.Equal("crate_1", _rig.Cell(2, 4).item?.name);
        host.Drag("29", "31");
        Settle();
        Assert.Equal("optic_1", _rig.Cell(1, 4).item?.name);
        Assert.True(_rig.Cell(3, 4).item!.locked);
        // The store must agree with the cells after all four drags; only the bagged optic_2 has a
        // 1 in the fourth place.
        Assert.Equal("0,5,optic_3,0,0,;1,4,optic_1,0,0,;2,4,crate_1,0,0,;3,4,optic_2,1,0,;", SortedRecord());
    }

    /// <summary>
    /// Sorts the entries, so that a comparison does not depend on the order in which the board
    /// writes them.
    /// </summary>
    private static string SortedRecord()
    {
        var entries = Backend.GetString("Board", "").Split(';', StringSplitOptions.RemoveEmptyEntries);
        Array.Sort(entries, StringComparer.Ordinal);
        return string.Concat(Array.ConvertAll(entries, e => e + ";"));
    }

    [Fact]
    public void Boxes_and_bagged_items_cannot_be_dragged()
    {
        _rig.Build();
        _rig.Clear();
        _rig.Put("crate_1", 0, 0);
        _rig.Put("optic_1", 1, 0, locked: true);
        host.Step(30);
        // Cells 14 and 15 are free, so an ordinary item would have moved there.
        host.Drag("0", "14");
        host.Drag("1", "15");
        Settle();
        Assert.Equal("crate_1", _rig.Cell(0).item?.name);
        Assert.Equal("optic_1", _rig.Cell(1).item?.name);
    }

    [Fact]
    public void Two_equal_top_level_items_swap_instead_of_merging()
    {
        _rig.Build();
        _rig.Clear();
        // The two items are kept as objects, because their equal names could not tell a swap from
        // a drag that changed nothing.
        var a = _rig.Put("optic_5", 0, 0);
        var b = _rig.Put("optic_5", 1, 0);
        host.Step(30);
        host.Drag("0", "1");
        Settle();
        Assert.Same(a, _rig.Cell(1).item);
        Assert.Same(b, _rig.Cell(0).item);
    }

    [Fact]
    public void While_the_tutorial_runs_a_drop_on_a_free_cell_returns_the_item()
    {
        _rig.Build();
        _rig.Clear();
        // Cell 14 is free, and the drop would succeed in normal play. Only the running tutorial
        // sends the item back.
        Backend.SetInt("Tutorial", 4);
        _rig.Put("optic_1", 0, 0);
        host.Step(30);
        host.Drag("0", "14");
        Settle();
        Assert.Equal("optic_1", _rig.Cell(0).item?.name);
        Assert.Null(_rig.Cell(14).item);
    }

    /// <summary>Screen point at a given highlight value from the centre of a cell, straight down.</summary>
    private Vector2 AtGlow(int cell, float value)
    {
        var c = ObjectLocator.ScreenCenter(_rig.Cell(cell).gameObject);
        // The reach of the highlight, a quarter of the screen's height. The value falls evenly
        // from 1 at the cell's centre to 0 at this distance: on a screen 2000 high the reach is
        // 500, and a value of 0.8 lies 100 below the centre.
        var a = Screen.height * 500f / 2000f;
        return c - new Vector2(0, (1 - value) * a);
    }

    /// <summary>A drag that rests at its end for a moment before the release, as a hand does.</summary>
    private void HoldAndDrop(Vector2 from, Vector2 to)
    {
        // The pointer arrives one frame before the press, so the press is seen on the starting
        // cell and not on the way there.
        host.input.SetPointer(from);
        host.Frame();
        host.input.SetPointerHeld(true);
        host.Frame();
        for (var i = 1; i <= 12; i++)
        {
            host.input.SetPointer(Vector2.Lerp(from, to, i / 12f));
            host.Frame();
        }
        // Five frames without movement, so that the release is judged at the end point.
        host.Step(5);
        host.input.SetPointerHeld(false);
        host.Frame();
    }

    /// <summary>
    /// The two rows lie just either side of the limit on the real screen; the exact limit is tested
    /// on Snaps alone below.
    /// </summary>
    [Theory]
    [InlineData(0.81f, true)]
    [InlineData(0.79f, false)]
    public void A_drop_near_an_equal_item_snaps_onto_it_only_above_0_8(float value, bool snaps)
    {
        _rig.Build();
        _rig.Clear();
        _rig.Put("optic_1", 3, 0);
        _rig.Put("optic_1", 3, 6);
        host.Step(30);
        HoldAndDrop(ObjectLocator.ScreenCenter(_rig.Cell(3, 6).gameObject), AtGlow(3, value));
        Settle();
        if (snaps)
        {
            Assert.Equal("optic_2", _rig.Cell(3).item?.name);
        }
        else
        {
            // Cell 10 is directly below cell 3. Below the limit the item stays in this free cell,
            // beside its twin.
            Assert.Equal("optic_1", _rig.Cell(3).item?.name);
            Assert.Equal("optic_1", _rig.Cell(10).item?.name);
        }
    }

    /// <summary>
    /// The limit itself does not snap. The comparison has to be made in float: 0.8f is slightly
    /// more than the double 0.8, so against a double the first row would snap.
    /// </summary>
    [Theory]
    [InlineData(0.8f, false)]
    [InlineData(0.81f, true)]
    [InlineData(0.8000001f, true)]
    [InlineData(0.5f, false)]
    public void The_snap_rule_needs_more_than_0_8(float value, bool expected) => Assert.Equal(expected, GameField.Snaps(value));

    /// <summary>Two equal items in cells 3 and 10; the one in 10 is held and moved a little. Returns its cell centre.</summary>
    private Vector2 PickUpBesideItsTwin()
    {
        _rig.Build();
        _rig.Clear();
        _rig.Put("optic_1", 3, 0);
        _rig.Put("optic_1", 3, 1);
        host.Step(30);
        var from = ObjectLocator.ScreenCenter(_rig.Cell(3, 1).gameObject);
        host.input.SetPointer(from);
        host.Frame();
        host.input.SetPointerHeld(true);
        host.Frame();
        // Screen height grows upwards, so this moves the item 20 towards its twin in cell 3. The
        // button is still held on return, and the caller has to release it.
        host.input.SetPointer(from + new Vector2(0, 20));
        host.Step(10);
        return from;
    }

    [Fact]
    public void Highlights_follow_the_drag_and_fade_after_the_drop()
    {
        var from = PickUpBesideItsTwin();
        Assert.True(_rig.Cell(3).glowing);
        Assert.True(_rig.Cell(3).glow!.activeSelf);
        // Cell 17 is also next to the dragged item's cell but holds no equal item, so it stays
        // dark.
        Assert.False(_rig.Cell(17).glowing);
        host.input.SetPointer(from - new Vector2(0, 200));
        host.Step(2);
        host.input.SetPointerHeld(false);
        host.Step(30);
        Assert.False(_rig.Cell(3).glowing);
        Assert.False(_rig.Cell(3).glow!.activeSelf);
    }

    [Fact]
    public void A_highlight_that_faded_while_dragging_away_lights_again_on_the_way_back()
    {
        var from = PickUpBesideItsTwin();
        // The last column of row 8, far outside the reach of cell 3's highlight.
        var far = ObjectLocator.ScreenCenter(_rig.Cell(6, 8).gameObject);
        Assert.True(_rig.Cell(3).glow!.activeSelf);
        host.input.SetPointer(far);
        // Sixty frames let the highlight fade completely and its object be switched off while the
        // item is still held.
        host.Step(60);
        Assert.False(_rig.Cell(3).glow!.activeSelf);
        // Back within the same drag, without a new press, so the highlight must be able to switch
        // its object on again.
        host.input.SetPointer(from + new Vector2(0, 20));
        host.Step(10);
        Assert.True(_rig.Cell(3).glow!.activeSelf);
        host.input.SetPointerHeld(false);
        host.Step(30);
    }

    [Fact]
    public void Fuel_dropped_on_a_generator_adds_its_value_to_the_charges()
    {
        _rig.Build();
        _rig.Clear();
        var oven = _rig.Put("oven_1", 0, 0);
        _rig.Put("fuel_2", 1, 0);
        _rig.Put("energy_1", 2, 0);
        host.Step(30);
        var before = oven.currentEnergy;
        host.Drag("1", "0");
        Settle();
        // fuel_2 is worth 4 charges and energy_1, dropped next, one more, which gives 5 in all.
        Assert.Equal(before + 4, oven.currentEnergy);
        host.Drag("2", "0");
        Settle();
        Assert.Equal(before + 5, oven.currentEnergy);
        Assert.Null(_rig.Cell(1).item);
        Assert.Null(_rig.Cell(2).item);
        // The generator must remain the same object; only the dropped items are used up.
        Assert.Same(oven, _rig.Cell(0).item);
    }

    [Fact]
    public void A_drop_on_the_storage_button_stores_the_item_until_storage_is_full()
    {
        var gf = _rig.Build();
        _rig.Clear();
        // Four entries are stored beforehand. The first drop makes five, which is the limit, and
        // the second has to be refused.
        Backend.SetString("Storage", "0,0,optic_1,0,;0,0,optic_1,0,;0,0,optic_1,0,;0,0,optic_1,0,;");
        _rig.Put("optic_2", 0, 0);
        _rig.Put("optic_3", 1, 0);
        host.Step(30);
        host.Drag("0", "storage");
        Settle();
        Assert.Null(_rig.Cell(0).item);
        Assert.EndsWith("0,0,optic_2,0,;", Backend.GetString("Storage", ""));
        host.Drag("1", "storage");
        // Looked for before Settle, because the message lasts only about a second and would be
        // gone afterwards.
        Assert.NotNull(gf.transform.gameObject.FindChild("boardIsFull"));
        Settle();
        Assert.Equal("optic_3", _rig.Cell(1).item?.name);
        Assert.Equal(5, Backend.GetString("Storage", "").Split(';', StringSplitOptions.RemoveEmptyEntries).Length);
    }

    [Fact]
    public void A_generator_spends_its_last_charge_shows_the_clock_and_is_full_again_after_its_timer()
    {
        var gf = Fresh();
        var g = _rig.Cell(31).item!;
        // With a single charge left, one production empties the generator and starts its timer.
        g.currentEnergy = 1;
        host.Tap("31");
        host.Tap("31");
        Settle();
        Assert.Equal(0, g.currentEnergy);
        Assert.NotEqual("", g.rechargeEnd);
        Assert.True(g.timerIcon!.activeSelf);
        Assert.NotNull(g.darkImage);
        // the clock sits clear of the level badge in the picture's bottom right corner
        var drawn = host.runtime.drawList.commands.ToArray();
        // Single also demands that the generator draws exactly one command of its own.
        var picture = drawn.Single(c => c.source == g.gameObject).bounds;
        var face = drawn.First(c => c.source?.name == "clock" && c.source.parent == g.timerIcon).bounds;
        // In the draw list Y grows downwards, unlike pointer positions, so the bottom half has the
        // larger values. The clock must end left of the middle and begin below it.
        Assert.True(face.xMax <= picture.center.X, $"the clock {face} reaches the right half of the picture {picture}");
        Assert.True(face.yMin >= picture.center.Y, $"the clock {face} is not in the picture's bottom half {picture}");
        host.clock.Advance(60);
        host.Step(2);
        var clockFill = g.timerIcon.GetComponentsInChildren<Engine.UI.Image>(true).Find(i => i.gameObject.name == "icon1")!;
        // Sixty seconds fill half of the clock, so the whole timer runs for 120. One decimal is
        // enough, since the steps in between take a little time too.
        Assert.Equal(0.5f, clockFill.fillAmount, 1);
        // Tapping an empty generator must produce nothing and cost nothing: the 99 checked below
        // is still the result of the one production before.
        host.Tap("31");
        host.Tap("31");
        Settle();
        Assert.Null(_rig.Cell(30).item);
        Assert.Equal(99, Backend.GetInt("Energy", 0));
        // The second minute completes the timer. The charges return all at once, and clock and
        // dark picture go away.
        host.clock.Advance(60);
        host.Step(2);
        Assert.Equal(g.maxEnergy, g.currentEnergy);
        Assert.Equal("", g.rechargeEnd);
        Assert.False(g.timerIcon.activeSelf);
        Assert.Null(g.darkImage);
        Assert.Same(gf, GameField.instance);
    }

    [Fact]
    public void A_cycling_generator_keeps_its_place_in_the_cycle_under_its_step_key()
    {
        // A small item table for this test: gen_1 hands out its container in a fixed cycle, and
        // c_1 is held back until level 3.
        const string cycle = """
            chain gen
              item gen_1
                energy
                determinatated
                container a_1 b_1 c_1
            chain a
              item a_1
            chain b
              item b_1
            chain c
              item c_1
                minLvlForOrder 3
            chain crate
              item crate_1
            chain bag
              item bag_1
              item bag_2
              item bag_3
              item bag_4
              item bag_5
            chain optic
              item optic_1
            """;
        _rig.Dispose();
        using var rig = new BoardRig(cycle);
        rig.Build();
        rig.Clear();
        rig.Put("gen_1", 3, 4);
        rig.host.Step(30);
        var made = new List<string>();
        // Only selects the generator; the three productions come from the taps in the loop.
        rig.host.Tap("31");
        for (var i = 0; i < 3; i++)
        {
            rig.host.Tap("31");
            rig.host.Advance(1);
        }
        foreach (var c in rig.board!.field)
        {
            if (c.item != null && c.item.name != "gen_1")
            {
                made.Add(c.item.name);
            }
        }
        // The cells are read in grid order and not in order of production, so the names are sorted
        // before comparing.
        made.Sort(StringComparer.Ordinal);
        // the level gate hides c_1, so the cycle runs over a_1 and b_1
        Assert.Equal(new[] { "a_1", "a_1", "b_1" }, made);
        // The stored step is a running count and does not wrap: steps 0, 1 and 2 give a_1, b_1 and
        // a_1 again, and 3 is left for the next production.
        Assert.Equal(3, Backend.GetInt("gen_1Step", 0));
    }

    [Fact]
    public void A_full_board_shows_the_message_and_spends_nothing()
    {
        var gf = _rig.Build();
        foreach (var c in gf.field)
        {
            if (c.item == null)
            {
                // Occupies every free cell, so that production has nowhere to go, while the boxes
                // and bagged items of the starting board stay.
                _rig.Put("optic_5", c.column, c.row);
            }
        }
        host.Step(30);
        var g = _rig.Cell(31).item!;
        // Remembered before the taps, since a refused production must cost neither a charge nor
        // energy.
        var charges = g.currentEnergy;
        host.Tap("31");
        host.Tap("31");
        Assert.NotNull(gf.gameObject.FindChild("boardIsFull"));
        Assert.Equal(charges, g.currentEnergy);
        Assert.Equal(100, Backend.GetInt("Energy", 0));
    }

    [Fact]
    public void Without_energy_nothing_is_produced_unless_unlimited_energy_runs()
    {
        var gf = Fresh();
        Backend.SetInt("Energy", 0);
        // The refill period starts now, so the next unit is two minutes away and cannot arrive in
        // the middle of the test.
        Backend.SetString("EnergyStart", StoredTime.ToStored(ServerTime.now));
        host.Tap("31");
        host.Tap("31");
        Settle();
        Assert.Null(_rig.Cell(24).item);
        // the tap without energy opened the energy window, which is closed again
        Assert.True(gf.windows.buyEnergy!.isOpen);
        host.Key(Key.Escape);
        Settle();
        Assert.False(gf.windows.buyEnergy.shown);
        Backend.SetString("UnlimEnergy", StoredTime.ToStored(ServerTime.now.AddMinutes(10)));
        // A single tap is enough, because the generator is still selected from before.
        host.Tap("31");
        Settle();
        Assert.Equal("optic_1", _rig.Cell(24).item?.name);
        // The fallback of -1 tells a stored zero from a missing key. Unlimited energy must leave
        // the count untouched.
        Assert.Equal(0, Backend.GetInt("Energy", -1));
        Assert.Same(gf, GameField.instance);
    }

    [Fact]
    public void During_tutorial_step_1_production_always_lands_in_cell_24()
    {
        var gf = _rig.Build();
        _rig.Clear();
        // The generator stands in cell 56, at the far left of row 8, where other free cells are
        // much nearer than 24. Landing in 24 can therefore only come from the tutorial's rule.
        _rig.Put("bag_5", 0, 8);
        Backend.SetInt("Tutorial", 1);
        gf.Play();
        host.Step(30);
        host.Tap("56");
        host.Tap("56");
        Settle();
        Assert.Equal("optic_1", _rig.Cell(24).item?.name);
        // The production itself carries the tutorial on to its next step.
        Assert.Equal(2, Backend.GetInt("Tutorial", 0));
    }

    [Fact]
    public void Resources_fly_to_the_top_bar_and_credit_their_value()
    {
        _rig.Build();
        _rig.Clear();
        _rig.Put("gem_2", 0, 0);
        _rig.Put("energy_2", 1, 0);
        _rig.Put("coin_1", 2, 0);
        host.Step(30);
        var gems = Backend.GetInt("Gems", 0);
        // Resources follow the same rule as generators: the first tap selects and the second
        // collects.
        host.Tap("0");
        host.Tap("0");
        host.Tap("1");
        host.Tap("1");
        host.Tap("2");
        host.Tap("2");
        host.Advance(1);
        Assert.Equal(gems + 4, Backend.GetInt("Gems", 0));
        // energy_2 adds 4 to a full 100, so collected energy may go above the cap that stops the
        // refill.
        Assert.Equal(104, Backend.GetInt("Energy", 0));
        Assert.Equal(1, Backend.GetInt("Coins", 0));
        // With "x" as the fallback, an empty result means that the record was written empty and is
        // not merely missing.
        Assert.Equal("", Backend.GetString("Board", "x"));
    }

    [Fact]
    public void A_collected_resource_counts_as_it_leaves_the_board_and_the_top_bar_shows_it_when_it_lands()
    {
        var gf = _rig.Build();
        _rig.Clear();
        _rig.Put("gem_2", 0, 0);
        host.Step(30);
        var gems = Backend.GetInt("Gems", 0);
        host.Tap("0");
        host.Tap("0");
        host.Frame();
        // the same change of the store takes it off the board and credits it: a game ended now loses nothing
        Assert.Equal("", Backend.GetString("Board", "x"));
        Assert.Equal(gems + 4, Backend.GetInt("Gems", 0));
        // The label still shows the old amount while the store has the new one: it waits for the
        // flight to land.
        Assert.Equal(GameField.Decimal(gems), gf.crystals!.text);
        host.Advance(1);
        Assert.Equal(GameField.Decimal(gems + 4), gf.crystals.text);
    }

    [Fact]
    public void A_bubble_that_floats_away_while_it_is_dragged_leaves_its_cell_free()
    {
        var gf = _rig.Build();
        _rig.Clear();
        var home = _rig.Cell(3, 3);
        var bubbled = _rig.Put("optic_2", 3, 3);
        // The bubble is attached by hand and its delay set to 0, so the test need not wait for the
        // board to make one.
        bubbled.bubble = new GameObject("bubble", bubbled.gameObject);
        gf.bubbleAd = bubbled;
        gf.bubbleAdDelay = 0;
        host.Step(5);

        // pressed and carried to a free cell, and held there until the bubble's minute is over
        var from = Engine.Hosting.ObjectLocator.ScreenCenter(home.gameObject);
        var to = Engine.Hosting.ObjectLocator.ScreenCenter(_rig.Cell(5, 5).gameObject);
        host.input.SetPointer(from);
        host.Frame();
        host.input.SetPointerHeld(true);
        host.Frame();
        for (var i = 1; i <= 20; i++)
        {
            host.input.SetPointer(Vector2.Lerp(from, to, i / 20f));
            host.Frame();
        }
        Assert.Same(bubbled, gf.draggedTile);
        // One second more than the bubble's minute, with the pointer held down throughout.
        host.Advance(61);
        // The board has to let go of the item itself. The release that follows finds nothing to
        // drop and must not fill a cell.
        Assert.Null(gf.draggedTile);
        host.input.SetPointerHeld(false);
        host.Advance(1);

        Assert.True(bubbled.gameObject.destroyed);
        Assert.Null(home.item);
        Assert.Null(_rig.Cell(5, 5).item);
        // The dragged item's home must be free in every respect: no item, no reservation and its
        // plain name without the "lock" suffix.
        Assert.False(home.reserved);
        Assert.Equal("24", home.name);
        Assert.Equal("", Backend.GetString("Board", "x"));
        // the cell takes an item again
        Assert.Same(home, gf.Spawn(home.transform.position, gf.FindTile("optic_1")!, false, 0, 1)?.toParent);
        host.Advance(1);
        Assert.Equal("optic_1", home.item?.name);
    }

    [Fact]
    public void Unlimited_energy_items_extend_a_running_period()
    {
        _rig.Build();
        _rig.Clear();
        var now = ServerTime.now;
        Backend.SetString("UnlimEnergy", StoredTime.ToStored(now.AddMinutes(10)));
        _rig.Put("unlimenergy_4", 0, 0);
        host.Step(30);
        host.Tap("0");
        host.Tap("0");
        host.Advance(1);
        Assert.True(StoredTime.TryParseStored(Backend.GetString("UnlimEnergy", ""), out var end));
        // Ten minutes were running and unlimenergy_4 adds 15, counted from the stored end and not
        // from the moment of the tap. Counted from the tap, the period would end about ten minutes
        // earlier.
        Assert.Equal(now.AddMinutes(25), end);
        // The ordinary energy is left as it was; only the end of the period changes.
        Assert.Equal(100, Backend.GetInt("Energy", 0));
    }
}
