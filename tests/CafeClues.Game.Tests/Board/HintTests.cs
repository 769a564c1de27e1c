/*
 * Checks which pair of items the board hints at and when the help hand appears. A test empties the
 * board, sets the player's level, puts items down and calls Search, then reads the pair and hand
 * positions from BoardHints. Time is driven by the host, so every later Advance counts on from the
 * 1.2 seconds Search has already spent. The level matters because it decides whether the hand is
 * shown at all.
 */
using CafeClues.Engine;
using CafeClues.Engine.Hosting;
using CafeClues.Game.Board;
using CafeClues.Game.Core;

namespace CafeClues.Game.Tests.Board;

/// <summary>The hinted pair and the help hand.</summary>
public sealed class HintTests : IDisposable
{
    private readonly BoardRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private HeadlessHost host => _rig.host;

    private BoardHints hints => _rig.board!.hints;

    /// <summary>
    /// This reads the hand's own flag, so a hand that is merely hidden by an inactive parent would
    /// still count as shown.
    /// </summary>
    private bool handShown => hints.hand!.gameObject.activeSelf;

    /// <summary>
    /// Both level keys get the same number, so the player has no level still waiting for its
    /// reward. They are written after the board is built, so tests that depend on the level need
    /// the hints to read it later than that.
    /// </summary>
    private GameField Empty(int level = 0)
    {
        var gf = _rig.BuildEmpty();
        Backend.SetInt("Lvl", level);
        Backend.SetInt("LvlReward", level);
        return gf;
    }

    /// <summary>Lets the search that a change asked for run.</summary>
    private void Search()
    {
        // The search is asked for with a delay of one second; advancing 1.2 carries the host
        // safely past it.
        _rig.board!.UpdateHints(1);
        host.Advance(1.2);
    }

    [Fact]
    public void A_board_without_a_pair_hints_nothing()
    {
        Empty();
        _rig.Put("optic_1", 0, 0);
        _rig.Put("optic_2", 1, 0);
        _rig.Put("optic_3", 2, 0);
        Search();
        Assert.Null(hints.hintTiles);
    }

    [Fact]
    public void The_closest_pair_is_hinted()
    {
        Empty();
        var far1 = _rig.Put("optic_1", 0, 0);
        _rig.Put("optic_1", 6, 8);
        var near1 = _rig.Put("optic_2", 3, 3);
        var near2 = _rig.Put("optic_2", 4, 3);
        Search();
        Assert.NotNull(hints.hintTiles);
        Assert.Equal("optic_2", hints.hintTiles!.a.name);
        // Which of the two becomes a and which b is left open here, as neither is locked. The
        // optic_1 pair sits in opposite corners and must lose to the neighbours.
        Assert.Contains(hints.hintTiles.a, new[] { near1, near2 });
        Assert.Contains(hints.hintTiles.b, new[] { near1, near2 });
        Assert.DoesNotContain(far1, new[] { hints.hintTiles.a, hints.hintTiles.b });
    }

    [Fact]
    public void Boxes_are_never_a_pair_while_a_pair_walled_in_by_them_is_found()
    {
        Empty();
        // Boxes go everywhere except the top three cells of column 0, so 60 identical items lie
        // side by side and still must not be paired.
        foreach (var c in _rig.board!.field)
        {
            if (c.column > 0 || c.row > 2)
            {
                _rig.Put("crate_1", c.column, c.row);
            }
        }
        Search();
        Assert.Null(hints.hintTiles);

        // two lenses far apart, the second walled in by boxes
        _rig.Put("optic_1", 0, 0);
        var other = _rig.Cell(6, 8).item!;
        // Detaching comes before destroying so that the cell is free for the next Put, even if the
        // object itself is removed later.
        other.gameObject.SetParent(null);
        GameObject.Destroy(other.gameObject);
        _rig.Put("optic_1", 6, 8);
        Search();
        Assert.NotNull(hints.hintTiles);
        Assert.Equal("optic_1", hints.hintTiles!.a.name);
        Assert.Equal("optic_1", hints.hintTiles.b.name);
    }

    [Fact]
    public void A_top_level_item_never_moves_and_a_bagged_one_is_only_a_target()
    {
        Empty(level: 1);
        // Two equal items are not enough: optic_5 ends its chain, so merging has no next item to
        // give.
        _rig.Put("optic_5", 0, 0);
        _rig.Put("optic_5", 1, 0);
        Search();
        Assert.Null(hints.hintTiles);

        var bagged = _rig.Put("optic_2", 3, 3, locked: true);
        var free = _rig.Put("optic_2", 5, 5);
        Search();
        // The locked item takes the place of a, the target, and the hand runs from b to a: it
        // starts at the free item and ends at the bagged one.
        Assert.Same(bagged, hints.hintTiles!.a);
        Assert.Same(free, hints.hintTiles.b);
        Assert.Equal(free.transform.position, hints.handA);
        Assert.Equal(bagged.transform.position, hints.handB);
    }

    [Fact]
    public void The_pair_pulses_every_four_seconds()
    {
        Empty();
        var a = _rig.Put("optic_2", 3, 3);
        _rig.Put("optic_2", 4, 3);
        Search();
        Assert.Equal(0, a.hintTime);
        host.Advance(4);
        Assert.True(a.hintTime > 0);
    }

    [Fact]
    public void Without_a_pair_a_beginner_is_shown_the_generator_three_times()
    {
        Empty(level: 1);
        var g = _rig.Put("bag_5", 3, 4);
        Search();
        Assert.Null(hints.hintTiles);
        // handN is the number of taps still to show. It stands at 3 after the search, the hand
        // first appears about three seconds later, and within ten more seconds the count has run
        // down to 0 and the hand is gone.
        Assert.Equal(3, hints.handN);
        Assert.Equal(g.transform.position, hints.handB);
        Assert.True(hints.handA.X > hints.handB.X && hints.handA.Y < hints.handB.Y, "the tap comes from below right");
        Assert.False(handShown);
        host.Advance(3.1);
        Assert.True(handShown);
        host.Advance(10);
        Assert.False(handShown);
        Assert.Equal(0, hints.handN);
    }

    [Fact]
    public void From_the_third_level_the_hand_is_not_shown()
    {
        // The stored level starts at 0, so 2 means the third level. The wait of 3.5 seconds is
        // longer than the 3.1 after which a beginner sees the hand.
        Empty(level: 2);
        _rig.Put("bag_5", 3, 4);
        Search();
        host.Advance(3.5);
        Assert.False(handShown);
    }

    [Fact]
    public void Touching_the_screen_hides_the_hand_and_searches_again_a_second_later()
    {
        Empty(level: 0);
        _rig.Put("optic_1", 2, 2);
        _rig.Put("optic_1", 4, 6);
        Search();
        host.Advance(3.3);
        Assert.True(handShown);
        host.TapScreen(host.ReferenceToScreen(540, 100));
        Assert.False(handShown);
        // The touch sets the wait back to about one second; the bound of 0.9 leaves room for the
        // time the tap itself takes.
        Assert.True(hints.hintUpdated > 0.9f);
        host.Advance(1.1);
        Assert.NotNull(hints.hintTiles);
    }

    [Fact]
    public void The_hand_is_put_away_in_the_location_view_and_points_again_back_on_the_board()
    {
        Empty(level: 0);
        _rig.Put("optic_1", 2, 2);
        _rig.Put("optic_1", 4, 6);
        Search();
        host.Advance(3.3);
        Assert.True(handShown);

        _rig.board!.buttons.Map();
        host.Frame();
        Assert.False(handShown);
        // searches that fall due while the board is away point at nothing there
        host.Advance(12);
        Assert.False(handShown);

        _rig.board.buttons.Play();
        // The 4.5 seconds match the 1.2 of Search plus the 3.3 that first brought the hand up, so
        // returning to the board has to start the whole sequence anew.
        host.Advance(4.5);
        Assert.True(handShown);
    }
}
