/*
 * Makes merges on a headless board by dragging, and checks what they leave behind: a bubble, a
 * reward for the top of a chain, or marks in the Backend. These tests share one path: build and
 * clear the board, put down an equal pair, step thirty frames, then drag one cell onto the other.
 * Cells are named by index, row times seven plus column. The last two tests look elsewhere, at the
 * reminders planned when the application pauses and at the memory a drag allocates.
 */
using CafeClues.Engine;
using CafeClues.Game.Board;
using CafeClues.Game.Core;
using CafeClues.Game.Tests.Support;

namespace CafeClues.Game.Tests.Board;

/// <summary>What a merge may add: the bubble, the top-of-chain reward; and the reminders planned on pause.</summary>
[Collection(QuietProcessCollection.Name)]
public sealed class MergeRewardTests : IDisposable
{
    /// <summary>
    /// Not readonly, because one test swaps in a rig with its own configuration; Dispose then
    /// releases whichever rig is held last.
    /// </summary>
    private BoardRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private int Count(string name)
    {
        var n = 0;
        foreach (var c in _rig.board!.field)
        {
            if (c.item?.name == name)
            {
                n++;
            }
        }
        return n;
    }

    [Fact]
    public void A_merge_to_level_3_floats_a_bubble_that_is_never_saved_and_drifts_off_after_a_minute()
    {
        var gf = _rig.Build();
        _rig.Clear();
        Backend.SetInt("Lvl", 2);
        _rig.Put("optic_2", 0, 0);
        _rig.Put("optic_2", 1, 0);
        _rig.host.Step(30);
        // A bubble comes only once this delay has run out, so it is zeroed just before the drag,
        // after the frames that would change it.
        gf.bubbleAdDelay = 0;
        _rig.host.Drag("1", "0");
        _rig.host.Advance(1);
        var b = gf.bubbleAd;
        Assert.NotNull(b);
        Assert.True(b!.HasBubble);
        // A roll decides whether the bubble holds a copy of the made item or a card, so both are
        // accepted.
        Assert.Contains(b.name, new[] { "optic_3", "card" });
        Assert.NotNull(b.cell);
        gf.Save();
        // The bubble sits in a cell of its own at this moment, yet the saved board lists only the
        // merged item.
        Assert.Equal("0,0,optic_3,0,0,;", Backend.GetString("Board", ""));
        // a bubbled item is not used by a tap
        var bubbleCell = b.cell!.name;
        _rig.host.Tap(bubbleCell);
        _rig.host.Tap(bubbleCell);
        Assert.Same(b, b.cell?.item);
        _rig.host.Advance(61);
        Assert.Null(gf.bubbleAd);
        Assert.True(b.gameObject.destroyed);
        // The delay restarts at BubbleAd when the bubble leaves and runs down from there, so up to
        // three seconds may already be gone.
        Assert.InRange(gf.bubbleAdDelay, Backend.BubbleAd - 3, Backend.BubbleAd);
    }

    [Fact]
    public void A_merge_to_level_2_never_floats_a_bubble()
    {
        var gf = _rig.Build();
        _rig.Clear();
        Backend.SetInt("Lvl", 2);
        _rig.Put("optic_1", 0, 0);
        _rig.Put("optic_1", 1, 0);
        _rig.host.Step(30);
        // Player level and delay allow a bubble, as in the test before, so only the made level, 2
        // instead of 3, holds it back.
        gf.bubbleAdDelay = 0;
        _rig.host.Drag("1", "0");
        _rig.host.Advance(1);
        Assert.Null(gf.bubbleAd);
    }

    [Fact]
    public void Making_the_top_of_a_chain_drops_one_of_the_configured_rewards()
    {
        _rig.Dispose();
        _rig = new BoardRig(config: new() { ["MergeMax"] = "gem_1,nothing_1" });
        var gf = _rig.Build();
        // A name the catalogue lacks is not dropped from the list: energy_1 takes the place of
        // nothing_1.
        Assert.Equal(new[] { "gem_1", "energy_1" }, Array.ConvertAll(gf.containerOnMergeMax, t => t.name));
        _rig.Clear();
        _rig.Put("optic_4", 3, 4);
        _rig.Put("optic_4", 3, 5);
        _rig.host.Step(30);
        // Cell 38 is column 3 of row 5 and cell 31 is column 3 of row 4, where the pair was put.
        _rig.host.Drag("38", "31");
        _rig.host.Advance(1);
        Assert.Equal("optic_5", _rig.Cell(31).item?.name);
        // The draw is not scripted here, so either reward may fall, but only one of them.
        Assert.Equal(1, Count("gem_1") + Count("energy_1"));
    }

    [Fact]
    public void Making_a_generator_level_already_reported_still_marks_the_item_level_once()
    {
        _rig.Build();
        _rig.Clear();
        // the generator level was reported by an earlier merge; the item mark of that level is still unset
        Backend.SetInt("gen_lvl_bag_5", 1);
        _rig.Put("bag_4", 0, 0);
        _rig.Put("bag_4", 1, 0);
        _rig.host.Step(30);
        _rig.host.Drag("1", "0");
        _rig.host.Advance(1);
        Assert.Equal("bag_5", _rig.Cell(0).item?.name);
        Assert.Equal(1, Backend.GetInt("item_lvl_bag_5", 0));
    }

    /// <summary>
    /// With neither mark set, the merge uses up the generator mark and leaves the item mark at 0.
    /// In the test before, gen_lvl_bag_5 is already 1, and the same merge sets the item mark
    /// instead.
    /// </summary>
    [Fact]
    public void The_first_merge_to_a_generator_level_marks_only_the_generator_level()
    {
        _rig.Build();
        _rig.Clear();
        _rig.Put("bag_4", 0, 0);
        _rig.Put("bag_4", 1, 0);
        _rig.host.Step(30);
        _rig.host.Drag("1", "0");
        _rig.host.Advance(1);
        Assert.Equal(1, Backend.GetInt("gen_lvl_bag_5", 0));
        Assert.Equal(0, Backend.GetInt("item_lvl_bag_5", 0));
    }

    /// <summary>
    /// Keeps the planned reminders in the order of the calls, so the test can tell the energy one
    /// from the recharge one by index.
    /// </summary>
    private sealed class Planner : ILocalNotifications
    {
        public readonly List<(DateTime at, string title)> planned = new();

        public void Schedule(DateTime at, string title, string text) => planned.Add((at, title));
    }

    [Fact]
    public void Going_to_the_background_plans_the_energy_and_recharge_reminders()
    {
        var planner = new Planner();
        _rig.services.Get<Game.Core.GameHooks>().notifications = planner;
        {
            var gf = _rig.Build();
            Backend.SetInt("Energy", 90);
            var g = _rig.Cell(31).item!;
            g.rechargeEnd = Game.Core.StoredTime.ToStored(ServerTime.now.AddMinutes(5));
            _rig.host.runtime.SetApplicationPaused(true);
            var now = ServerTime.now;
            Assert.Equal(2, planner.planned.Count);
            // Energy 90 is ten units short at 120 seconds each, so the reminder is due after 1200
            // seconds. The recharge end has passed through its stored form and is compared only to
            // the whole second.
            Assert.Equal(now.AddSeconds(10 * 120), planner.planned[0].at);
            Assert.Equal("notification_energy_header", planner.planned[0].title);
            Assert.Equal(300, (planner.planned[1].at - now).TotalSeconds, 0);
            Assert.Equal("notification_recharge_header", planner.planned[1].title);
        }
    }

    [Fact]
    public void A_drag_across_the_board_allocates_nothing_per_frame()
    {
        _rig.Build();
        _rig.Clear();
        _rig.Put("optic_1", 0, 0);
        for (var i = 1; i < 10; i++)
        {
            // Spreads nine more items over rows 2 and 3, clear of the dragged one: i = 1 goes to
            // column 1 of row 2, i = 7 to column 0 of row 3.
            _rig.Put("optic_1", i % 7, i / 7 + 2);
        }
        _rig.host.Step(30);
        var from = Engine.Hosting.ObjectLocator.ScreenCenter(_rig.Cell(0).gameObject);
        var input = _rig.host.input;
        input.SetPointer(from);
        _rig.host.Frame();
        input.SetPointerHeld(true);
        _rig.host.Frame();
        // The drag is begun and given ten frames before the count starts, so the one-time cost of
        // picking up an item is not measured.
        input.SetPointer(from + new System.Numerics.Vector2(30, -30));
        _rig.host.Step(10);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 120; i++)
        {
            input.SetPointer(from + new System.Numerics.Vector2(30 + i * 2, -30 - i * 3));
            _rig.host.Frame();
        }
        var perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 120.0;
        input.SetPointerHeld(false);
        _rig.host.Frame();
        // The limit is an average: under 64 bytes a frame allows less than 7680 bytes over the 120
        // frames.
        Assert.True(perFrame < 64, $"{perFrame} bytes a frame");
    }
}
