/*
 * Exercises lookups by item name on a board's catalogue (level, value, chain, generator level) and
 * the energy, timer, container and order settings that Init gives an item. Tests that need another
 * catalogue or configuration wrap the default rig in BoardRigSwap and work on its rig from then
 * on. A template's settings are read after Init has run on it, or after SetConfigValues has
 * refreshed the built board. The class still disposes the default rig at the end, so
 * BoardRig.Dispose has to accept a second call after a swap.
 */
using CafeClues.Game.Board;
using CafeClues.Game.Core;

namespace CafeClues.Game.Tests.Board;

public sealed class CatalogueLookupTests : IDisposable
{
    /// <summary>
    /// In the tool chain, tool_2 is deliberately no generator, so generator level and item level
    /// drift apart: along the four items the generator level runs 1, 1, 2, 3. The kit chain has its
    /// one generator at the end.
    /// </summary>
    private const string Generators = """
        chain tool
          item tool_1
            energy
            container a_1
          item tool_2
          item tool_3
            energy
            container a_1
          item tool_4
            energy
            container a_1
        chain kit
          item kit_1
          item kit_2
          item kit_3
          item kit_4
            energy
            container a_1 a_2 b_1
        chain a
          item a_1
          item a_2
        chain b
          item b_1
        """;

    private readonly BoardRig _rig;

    public CatalogueLookupTests() => _rig = new BoardRig();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// An item's value is its level squared: 3 gives 9 and 5 gives 25. tent_1 is level 1 and top at
    /// once because its chain ends there. An unknown name yields level 0, value 0 and an empty
    /// chain name, while the two Find methods return null.
    /// </summary>
    [Theory]
    [InlineData("optic_3", 3, 9, false, "optic")]
    [InlineData("optic_5", 5, 25, true, "optic")]
    [InlineData("optic_1", 1, 1, false, "optic")]
    [InlineData("tent_1", 1, 1, true, "tent")]
    [InlineData("nothing_1", 0, 0, false, "")]
    public void Level_value_top_and_chain_come_from_the_chains(string name, int lvl, int value, bool top, string chain)
    {
        var gf = _rig.BuildIdle();
        Assert.Equal(lvl, gf.TileLvl(name));
        Assert.Equal(value, gf.TileValue(name));
        Assert.Equal(top, gf.TileMaxLvl(name));
        Assert.Equal(chain, gf.TileSequenceName(name));
        Assert.Equal(lvl > 0, gf.FindTile(name) != null);
        Assert.Equal(lvl > 0 ? chain : null, gf.FindSequenceFromTile(name)?.name);
    }

    [Fact]
    public void Unknown_names_give_nothing()
    {
        var gf = _rig.BuildIdle();
        Assert.Null(gf.FindTile("x"));
        Assert.Null(gf.FindSequence("x"));
        Assert.Equal(0, gf.TileGeneratorLvl("x"));
        Assert.False(gf.IsEnergyTile("x"));
        // FindSequence must hand back the very object held in the sequence list, so this also ties
        // the fixture to having optic as its second chain.
        Assert.Same(gf.sequence[1], gf.FindSequence("optic"));
    }

    [Fact]
    public void Chain_queries_see_generators_and_order_flags()
    {
        var gf = _rig.BuildIdle();
        Assert.True(gf.FindSequence("bag")!.IsEnergy());
        Assert.False(gf.FindSequence("bag")!.IsSingleEnergy());
        Assert.False(gf.FindSequence("optic")!.IsEnergy());
        Assert.True(gf.IsEnergyTile("bag_1"));
        Assert.False(gf.FindSequence("optic")!.IsAvailableForOrder());
    }

    [Fact]
    public void Generator_level_counts_generators_up_to_the_item_and_sets_the_default_tuning()
    {
        using var rig = new BoardRigSwap(_rig, Generators);
        var gf = rig.rig.BuildIdle();
        // tool_1, tool_3 and tool_4 count, giving 3. An item that is no generator still takes the
        // count of those before it, so tool_2 gets 1 from tool_1.
        Assert.Equal(3, gf.TileGeneratorLvl("tool_4"));
        Assert.Equal(1, gf.TileGeneratorLvl("tool_2"));
        var tool = gf.FindTile("tool_4")!;
        tool.Init(gf);
        // Generator level 3 gives 30 charges and a timer of 6, ten and two per level. The kit_4
        // case below shows that this does not hold everywhere: its generator level is 1, yet it
        // gets 50 and 10.
        Assert.Equal((30, 6), (tool.maxEnergy, tool.rechargeTimer));
        var kit = gf.FindTile("kit_4")!;
        kit.Init(gf);
        Assert.Equal(1, gf.TileGeneratorLvl("kit_4"));
        Assert.Equal((50, 10), (kit.maxEnergy, kit.rechargeTimer));
        Assert.True(gf.FindSequence("kit")!.IsSingleEnergy());
    }

    [Fact]
    public void Tuning_reads_the_item_keys_and_the_generator_level_keys()
    {
        // Two kinds of key meet in tool_4: gen_3_energy reaches it through its generator level of
        // 3, tool_4_timer through its own name. Together they turn the defaults 30 and 6 into 40
        // and 7.
        using var rig = new BoardRigSwap(_rig, Generators, new()
        {
            ["gen_3_energy"] = "40",
            ["tool_4_timer"] = "7",
            ["a_2_canorder"] = "true",
            ["a_2_lvl"] = "4",
            ["b_1_isenergy"] = "true",
        });
        var gf = rig.rig.BuildIdle();
        var tool = gf.FindTile("tool_4")!;
        tool.Init(gf);
        Assert.Equal((40, 7), (tool.maxEnergy, tool.rechargeTimer));
        var a2 = gf.FindTile("a_2")!;
        a2.Init(gf);
        Assert.True(a2.availableForOrder);
        Assert.Equal(4, a2.minLvlForOrder);
        var b1 = gf.FindTile("b_1")!;
        b1.Init(gf);
        Assert.True(b1.energy);
        // The catalogue does not make b_1 a generator; the configuration flag does. With no energy
        // or timer key of its own it falls to 10 and 2.
        Assert.Equal((10, 2), (b1.maxEnergy, b1.rechargeTimer));
    }

    /// <summary>
    /// Empty pieces and unknown names are dropped and the rest keep their order. When no known name
    /// is left, the container holds optic_1 instead of being empty.
    /// </summary>
    [Theory]
    [InlineData("optic_2,,nothing_9,optic_4", "optic_2 optic_4")]
    [InlineData("nothing_1,nothing_2", "optic_1")]
    [InlineData("", "optic_1")]
    public void A_configured_container_keeps_the_known_names_in_order(string text, string expected)
    {
        using var rig = new BoardRigSwap(_rig, null, new() { ["bag_5_container"] = text });
        var gf = rig.rig.BuildIdle();
        var bag = gf.FindTile("bag_5")!;
        bag.Init(gf);
        Assert.Equal(expected, string.Join(' ', Array.ConvertAll(bag.container, t => t.name)));
    }

    [Fact]
    public void Charges_above_a_lowered_maximum_are_cut_to_it()
    {
        using var rig = new BoardRigSwap(_rig, null, new() { ["bag_5_energy"] = "8" });
        var gf = rig.rig.BuildIdle();
        var item = rig.rig.Put("bag_5", 0, 0);
        // Twelve charges exceed the configured maximum of 8, so running Init again on an item
        // already in play must cut the charges as well as set the maximum.
        item.currentEnergy = 12;
        item.Init(gf);
        Assert.Equal(8, item.currentEnergy);
        Assert.Equal(8, item.maxEnergy);
    }

    [Fact]
    public void Reinit_after_a_configuration_refreshes_templates_and_board_items()
    {
        var gf = _rig.BuildIdle();
        var item = _rig.Put("bag_5", 0, 0);
        // a generator's authored charges give way to the defaults of its generator level
        Assert.Equal(10, item.maxEnergy);
        // Assigning the configuration is followed by SetConfigValues, which applies it. No Init is
        // called here, so that one call has to reach both the template and the item already lying
        // on the board, taking each from 10 to 9.
        _rig.backend.remoteConfig = new() { ["bag_5_energy"] = "9" };
        Backend.SetConfigValues();
        Assert.Equal(9, gf.FindTile("bag_5")!.maxEnergy);
        Assert.Equal(9, item.maxEnergy);
    }

    /// <summary>A rig with another catalogue or configuration, replacing the test's default one for its time.</summary>
    private sealed class BoardRigSwap : IDisposable
    {
        public BoardRigSwap(BoardRig old, string? catalogue, Dictionary<string, string>? config = null)
        {
            // The old rig goes before the new one is built because the tests reach Backend through
            // static members, which two live rigs would share.
            old.Dispose();
            rig = new BoardRig(catalogue, config: config);
        }

        public BoardRig rig { get; }

        public void Dispose() => rig.Dispose();
    }
}
