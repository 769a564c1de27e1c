/*
 * Tests the item panel by tapping cells and buttons on an emptied board and reading the panel's
 * texts, the visible buttons, the gem balance and the saved board. Most tests follow one path:
 * Empty builds the board with 100 gems, an item is put in a cell, a tap on that cell selects it,
 * and a tap on a panel button acts on it. Cells are tapped by number, which is row * 7 + column,
 * so column 1, row 1 is 8. The panel belongs to the board, so Empty has to run before it is read.
 */
using CafeClues.Engine;
using CafeClues.Engine.Hosting;
using CafeClues.Engine.UI;
using CafeClues.Game.Board;
using CafeClues.Game.Core;
using CafeClues.Game.UI;

namespace CafeClues.Game.Tests.Board;

/// <summary>The item panel: what it says about an item and the actions it offers, played by pointer.</summary>
public sealed class ItemPanelTests : IDisposable
{
    private readonly BoardRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private HeadlessHost host => _rig.host;

    private ItemPanel panel => _rig.board!.panel;

    /// <summary>
    /// Gives each test the same 100 gems, so a balance checked later shows the price directly. A
    /// test that needs another amount sets it after this call.
    /// </summary>
    private GameField Empty()
    {
        var gf = _rig.BuildEmpty();
        Backend.SetInt("Gems", 100);
        return gf;
    }

    /// <summary>
    /// Looks at the whole hierarchy, so a button inside a hidden group counts as hidden even when
    /// it is active itself. A missing button counts as hidden too.
    /// </summary>
    private static bool Shown(Button? b) => b != null && b.gameObject.activeInHierarchy;

    /// <summary>
    /// The sale price equals the level. Duplicating costs 5 gems a level for optic, so 15 at level
    /// 3 and 25 at level 5, while bag_2 costs 40, so the chain sets the rate.
    /// </summary>
    [Theory]
    [InlineData("optic_3", "+3", "15", true)]
    [InlineData("bag_2", "+2", "40", true)]
    [InlineData("optic_5", "+5", "25", true)]
    public void Sell_and_duplicate_prices_follow_the_level_and_the_chain(string item, string sell, string duplicate, bool canDuplicate)
    {
        Empty();
        _rig.Put(item, 1, 1);
        host.Tap("8");
        Assert.True(Shown(panel.sell));
        Assert.Equal(sell, panel.sellPrice!.text);
        Assert.Equal(duplicate, panel.duplicatePrice!.text);
        Assert.Equal(canDuplicate, Shown(panel.duplicate));
    }

    [Fact]
    public void A_generator_cannot_be_sold_nor_duplicated_and_says_it_gives_items()
    {
        Empty();
        _rig.Put("bag_5", 1, 1);
        host.Tap("8");
        Assert.False(Shown(panel.sell));
        Assert.False(Shown(panel.duplicate));
        // This bag is the last of its chain, so the header says maximum level after the name.
        Assert.Equal(LocalizedString.Localize("bag") + ". " + LocalizedString.Localize("maxlevel"), panel.infoHeader!.text);
        Assert.Equal(LocalizedString.Localize("bag_desc"), panel.info!.text);
    }

    /// <summary>
    /// 125 seconds cost 2 gems and not 3, while 40 seconds still cost 1. A full hour is shown as 60
    /// minutes, without an hours field.
    /// </summary>
    [Theory]
    [InlineData(125, 2, "02{m} 05{s}")]
    [InlineData(40, 1, "40{s}")]
    [InlineData(3600, 60, "60{m} 00{s}")]
    public void Skipping_a_recharge_costs_a_gem_a_minute_and_shows_the_time_left(int seconds, int price, string time)
    {
        Empty();
        var g = _rig.Put("bag_5", 1, 1);
        g.currentEnergy = 0;
        // The extra half second keeps the shown whole second from slipping to the next lower one
        // while the tap is being played.
        g.rechargeEnd = StoredTime.ToStored(ServerTime.now.AddSeconds(seconds + 0.5));
        // The charges and the end time are set by hand, so the recharge has to be started
        // explicitly for the panel to offer the skip.
        g.StartRecharge();
        host.Tap("8");
        Assert.True(Shown(panel.skip));
        Assert.Equal(price.ToString(System.Globalization.CultureInfo.InvariantCulture), panel.skipPrice!.text);
        // The unit letters depend on the language, so the expected text is filled in from the same
        // keys the game uses.
        Assert.Equal(time.Replace("{m}", LocalizedString.Localize("mshort"), StringComparison.Ordinal)
            .Replace("{s}", LocalizedString.Localize("sshort"), StringComparison.Ordinal), panel.skipTime!.text);
        host.Tap("skip");
        Assert.Equal(100 - price, Backend.GetInt("Gems", 0));
        Assert.Equal(g.maxEnergy, g.currentEnergy);
        Assert.Equal("", g.rechargeEnd);
        Assert.False(Shown(panel.skip));
    }

    [Fact]
    public void A_bagged_item_shows_its_chain_only_and_opens_for_gems()
    {
        Empty();
        var t = _rig.Put("optic_2", 1, 1, locked: true);
        host.Tap("8");
        // The header ends after the separator: no level is given away while the item is in its
        // bag.
        Assert.Equal(LocalizedString.Localize("optic") + ". ", panel.infoHeader!.text);
        Assert.True(Shown(panel.unlock));
        Assert.Equal("25", panel.unlockPrice!.text);
        Assert.False(Shown(panel.sell));
        Assert.False(Shown(panel.duplicate));
        host.Tap("unlock");
        Assert.False(t.locked);
        Assert.Null(t.bag);
        Assert.Equal(75, Backend.GetInt("Gems", 0));
        Assert.Contains("1,1,optic_2,0,", Backend.GetString("Board", ""));
        // The item stays selected through the unlock, and the panel has to refresh itself to offer
        // the sale without another tap.
        Assert.True(Shown(panel.sell));
    }

    [Fact]
    public void Without_enough_gems_an_action_changes_nothing()
    {
        Empty();
        // Below the 25 gems an unlock costs. The item must stay locked and the balance untouched.
        Backend.SetInt("Gems", 3);
        var t = _rig.Put("optic_2", 1, 1, locked: true);
        host.Tap("8");
        host.Tap("unlock");
        Assert.True(t.locked);
        Assert.Equal(3, Backend.GetInt("Gems", 0));
    }

    [Fact]
    public void A_bubble_counts_down_its_minute_and_asks_for_a_video_that_is_never_ready()
    {
        var gf = Empty();
        var t = _rig.Put("optic_2", 1, 1);
        // Gives the item a bubble directly, copied from the board's template, in place of waiting
        // for one to appear in play.
        t.bubble = GameObject.Instantiate(gf.bubble!, t.gameObject);
        gf.hand.bubbleAd = t;
        // The delay counts up to the end of the minute from below: at -45 the panel shows 15
        // seconds left.
        gf.hand.bubbleAdDelay = -45;
        // Called by hand because no tap has selected the item.
        panel.UpdateInfo(t);
        Assert.Equal("15" + LocalizedString.Localize("sshort"), panel.watchTimer!.text);
        Assert.Equal(LocalizedString.Localize("destroybubble"), panel.info!.text);
        Assert.False(Shown(panel.sell));
        host.Advance(0.1);
        host.Tap("watch");
        // With no video to play, the bubble must neither open nor burst. The player gets the
        // message instead.
        Assert.NotNull(t.bubble);
        var box = gf.prompts.messageBox!;
        Assert.True(box.isOpen);
        Assert.Equal(("shop", "adisnotready"), (box.titleKey, box.textKey));
    }

    [Fact]
    public void Duplicating_drops_a_copy_nearby_for_gems_and_costs_nothing_on_a_full_board()
    {
        Empty();
        _rig.Put("optic_3", 3, 4);
        host.Tap("31");
        host.Tap("duplicate");
        host.Advance(1);
        // A copy at level 3 costs 15, so 85 of the 100 gems remain.
        Assert.Equal(85, Backend.GetInt("Gems", 0));
        Assert.Equal(2, _rig.board!.field.Count(c => c.item?.name == "optic_3"));

        // Fills just the empty cells, which leaves both optic_3 in place and the original still
        // selectable in cell 31.
        foreach (var c in _rig.board.field)
        {
            if (c.item == null)
            {
                _rig.Put("optic_1", c.column, c.row);
            }
        }
        host.Tap("31");
        host.Tap("duplicate");
        // The gems may only be taken once a free cell is found, so the refused copy leaves the
        // balance at 85.
        Assert.Equal(85, Backend.GetInt("Gems", 0));
        Assert.NotNull(_rig.board.gameObject.FindChild("boardIsFull"));
    }

    [Fact]
    public void Selling_credits_nothing_and_undo_puts_a_fresh_item_back_into_its_cell()
    {
        Empty();
        var sold = _rig.Put("optic_3", 2, 2);
        host.Tap("16");
        host.Tap("sell");
        host.Advance(1);
        Assert.Null(_rig.Cell(16).item);
        // The sold object is really gone, so undo has to build a new item from what the panel
        // remembers.
        Assert.True(sold.destroyed);
        Assert.Equal(100, Backend.GetInt("Gems", 0));
        Assert.DoesNotContain("optic_3", Backend.GetString("Board", ""), StringComparison.Ordinal);
        Assert.True(Shown(panel.undo));
        host.Tap("undo");
        Assert.Equal("optic_3", _rig.Cell(16).item?.name);
        Assert.Same(_rig.Cell(16).item, panel.infoTile);
        Assert.Contains("2,2,optic_3,0,", Backend.GetString("Board", ""));
        Assert.False(Shown(panel.undo));
    }

    [Fact]
    public void Undo_never_covers_the_item_that_took_the_cell_meanwhile()
    {
        Empty();
        _rig.Put("optic_3", 2, 2);
        host.Tap("16");
        host.Tap("sell");
        host.Advance(1);
        // Takes the cell between the sale and the undo, so the sold item can no longer return to
        // where it was.
        var newcomer = _rig.Put("optic_1", 2, 2);
        host.Tap("undo");
        host.Advance(1);
        Assert.Same(newcomer, _rig.Cell(16).item);
        // One of each kind shows that the item came back in another cell and that nothing was
        // replaced.
        Assert.Equal(1, _rig.board!.field.Count(c => c.item?.name == "optic_3"));
        Assert.Equal(1, _rig.board.field.Count(c => c.item?.name == "optic_1"));
    }

    [Fact]
    public void Undo_on_a_full_board_says_so_and_stays_offered()
    {
        Empty();
        _rig.Put("optic_3", 2, 2);
        host.Tap("16");
        host.Tap("sell");
        host.Advance(1);
        // Fills all 63 cells, including the one the sale left empty.
        foreach (var c in _rig.board!.field)
        {
            _rig.Put("optic_1", c.column, c.row);
        }
        host.Tap("undo");
        // A refused undo must stay available, otherwise the sold item would be lost although the
        // player asked for it back.
        Assert.True(Shown(panel.undo));
        Assert.Equal(0, _rig.board.field.Count(c => c.item?.name == "optic_3"));
        Assert.Equal(63, _rig.board.field.Count(c => c.item?.name == "optic_1"));
        Assert.NotNull(_rig.board.gameObject.FindChild("boardIsFull"));
    }

    [Fact]
    public void Tapping_any_item_before_undo_takes_the_undo_away()
    {
        Empty();
        _rig.Put("optic_3", 2, 2);
        _rig.Put("optic_1", 4, 4);
        host.Tap("16");
        host.Tap("sell");
        // Cell 32 holds the other item, at column 4, row 4. Selecting it ends the chance to undo,
        // and the panel now describes that item.
        host.Tap("32");
        Assert.False(Shown(panel.undo));
        Assert.Equal("optic_1", panel.infoTile?.name);
    }

    [Fact]
    public void With_nothing_selected_the_panel_asks_for_a_tap()
    {
        Empty();
        // The cell is empty, so the tap selects nothing and the panel falls back to its centred
        // hint.
        host.Tap("16");
        Assert.Null(panel.infoTile);
        Assert.Equal(LocalizedString.Localize("taptoseeinformation"), panel.infoHeaderCenter!.text);
        Assert.False(Shown(panel.infoButton));
        Assert.False(Shown(panel.sell));
    }
}
