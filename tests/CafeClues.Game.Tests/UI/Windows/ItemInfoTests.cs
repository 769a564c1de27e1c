/*
 * Opens the item information window in three ways, from the board's info button, by name and from
 * storage, and compares its slots with a small catalogue written for the purpose. Each test starts
 * from an empty board and puts down just the items it needs, which also marks their kinds as
 * found. Names and Known turn slot lists into short strings, so order, count and found state are
 * checked together.
 */
using CafeClues.Engine;
using CafeClues.Engine.Hosting;
using CafeClues.Game.Board;
using CafeClues.Game.Core;
using CafeClues.Game.Tests.Board;
using CafeClues.Game.UI.Windows;

namespace CafeClues.Game.Tests.UI.Windows;

/// <summary>The item information window: the chain with found and unknown kinds, and what makes or is made.</summary>
public sealed class ItemInfoTests : IDisposable
{
    /// <summary>A generator whose products are allowed from different levels, more kinds than the window lists.</summary>
    private const string Catalogue = """
        chain tools
          item tools_1
          item tools_2
            energy
            maxEnergy 10
            rechargeTimer 2
            container a_1 a_1 b_1 c_1 d_1 e_1 f_1 g_1 h_1 i_1 late_1
        chain a
          item a_1
          item a_2
          item a_3
        chain b
          item b_1
        chain c
          item c_1
        chain d
          item d_1
        chain e
          item e_1
        chain f
          item f_1
        chain g
          item g_1
        chain h
          item h_1
        chain i
          item i_1
        chain late
          item late_1
            minLvlForOrder 3
        chain crate
          item crate_1
            disableDrag
        """;

    private readonly BoardRig _rig = new(Catalogue);

    public void Dispose() => _rig.Dispose();

    private HeadlessHost host => _rig.host;

    /// <summary>
    /// Each slot's object carries the name of its item, so the joined names show both content and
    /// order.
    /// </summary>
    private static string Names(IEnumerable<ItemInfoSlot> slots) => string.Join(" ", slots.Select(s => s.gameObject.name));

    /// <summary>
    /// A visible icon means a found kind, written "+"; a hidden one is written "?".
    /// </summary>
    private static string Known(IEnumerable<ItemInfoSlot> slots) =>
        string.Join(" ", slots.Select(s => s.icon!.gameObject.activeSelf ? "+" : "?"));

    [Fact]
    public void A_generator_lists_its_chain_and_at_most_eight_products_allowed_at_the_level()
    {
        var gf = _rig.BuildEmpty();
        // Level 0 is below the 3 that late_1 asks for, so that product must be left out.
        Backend.SetInt("Lvl", 0);
        _rig.Put("tools_2", 3, 4);
        host.Tap("31");
        host.Tap("infoButton");
        var w = gf.panel.itemInfo!;
        Assert.True(w.isOpen);
        Assert.True(gf.IsPaused());
        Assert.Equal("tools_1 tools_2", Names(w.entries));
        // Only tools_2 has been on the board, so tools_1 is still unknown. The highlighted frame
        // marks the entry the window was opened for.
        Assert.Equal("? +", Known(w.entries));
        Assert.Equal(ItemInfo.Highlight, w.entries[1].frame!.color);
        // The container names a_1 twice and ten kinds in all. Dropping the repeat and late_1
        // leaves nine, and the limit of eight cuts off i_1.
        Assert.Equal("a_1 b_1 c_1 d_1 e_1 f_1 g_1 h_1", Names(w.related));
        Assert.Equal("creates", w.creates!.GetComponent<CafeClues.Game.UI.LocalizedString>()!.key);
        host.Advance(1);
        host.Key(Key.Escape);
        host.Advance(1);
        Assert.False(w.shown);
    }

    [Fact]
    public void A_plain_item_lists_the_generators_that_make_it()
    {
        var gf = _rig.BuildEmpty();
        var g = _rig.Put("tools_2", 3, 4);
        _rig.Put("a_2", 1, 1);
        // a_1 is marked as found by its stored flag and a_2 by being put down, which leaves a_3 as
        // the only unknown.
        Backend.SetInt("Founda_1", 1);
        gf.ShowInfo("a_2");
        var w = gf.panel.itemInfo!;
        Assert.Equal("a_1 a_2 a_3", Names(w.entries));
        Assert.Equal("+ + ?", Known(w.entries));
        // The container holds a_1 but not a_2, so a generator counts as a source when it makes an
        // item of the same chain.
        Assert.Equal("tools_2", Names(w.related));
        Assert.Equal("createdfrom", w.creates!.GetComponent<CafeClues.Game.UI.LocalizedString>()!.key);
        Assert.False(w.related[0].back!.gameObject.activeSelf);

        // an unknown name opens nothing
        w.Close();
        // The earlier window must be fully hidden first, or the check on shown could not tell
        // whether the unknown name opened it.
        host.Advance(1);
        gf.ShowInfo("nothing_1");
        Assert.False(w.shown);
    }

    [Fact]
    public void The_storage_opens_it_for_a_stored_item()
    {
        var gf = _rig.BuildEmpty();
        _rig.Put("a_1", 1, 1);
        // Storing takes the item from its cell, and the window is then opened from the first
        // storage place, with no item selected on the board.
        gf.inventoryModule.TryStore(_rig.Cell(1, 1).item!, _rig.Cell(1, 1));
        host.Step(3);
        gf.ShowStorage();
        host.Advance(1);
        host.Tap("Storage/window/container/place0/info");
        host.Step(2);
        Assert.True(gf.panel.itemInfo!.isOpen);
        Assert.Equal("a_1 a_2 a_3", Names(gf.panel.itemInfo.entries));
    }
}
