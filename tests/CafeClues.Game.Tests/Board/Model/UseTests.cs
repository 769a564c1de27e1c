/*
 * Checks the two halves of using an item in the plain model. Use answers what a tap would do (its
 * kind, the product, whether energy is spent) and leaves charges and energy as they were, while
 * Spend takes the charge and decides what follows the last one. MayUse is the tutorial's gate and
 * is tested apart from both. Chance is scripted: a draw beyond the listed values throws, so an
 * empty script also proves that nothing was drawn.
 */
using CafeClues.Game.Board.Model;
using CafeClues.Game.Core;
using static CafeClues.Game.Tests.Board.Model.ModelKit;

namespace CafeClues.Game.Tests.Board.Model;

/// <summary>Using an item in the plain model: what a generator produces, what it spends, how it empties.</summary>
public sealed class UseTests
{
    /// <summary>
    /// Shared by the tests, so these kinds stay unmodified; settings such as fuel or a timer go on
    /// a generator built inside each test.
    /// </summary>
    private static readonly ItemKind[] Optic = Chain("optic", 3);
    private static readonly DateTime Now = new(2026, 5, 1, 12, 0, 0, DateTimeKind.Utc);

    [Theory]
    [InlineData(TutorialStep.Complete, "optic_1", true)]
    [InlineData(TutorialStep.FirstProduce, "bag_5", true)]
    [InlineData(TutorialStep.SecondProduce, "bag_5", true)]
    [InlineData(TutorialStep.FirstMerge, "bag_5", false)]
    [InlineData(TutorialStep.FirstServe, "bag_5", false)]
    [InlineData(TutorialStep.RewardGenerator, "shelf_5", true)]
    [InlineData(TutorialStep.RewardGenerator, "bag_5", false)]
    public void While_the_tutorial_runs_only_its_producing_steps_let_a_tap_use_an_item(int step, string name, bool uses)
    {
        var model = new BoardModel(new ScriptedRandom()) { tutorialStep = step };
        Assert.Equal(uses, model.MayUse(CellItem.Of(new ItemKind(name))));
    }

    /// <summary>
    /// The step picks from the contents open at the current level, wrapping round. At level 1 gem_1
    /// is shut out and three kinds remain, so step 3 returns to optic_1; at level 3 the list has
    /// four and step 1 is gem_1. The empty script shows that a determined generator draws nothing.
    /// </summary>
    [Fact]
    public void A_fixed_cycle_produces_in_order_across_steps_and_a_level_gate_shortens_it()
    {
        var gated = new ItemKind("gem_1") { minLvlForOrder = 3 };
        var kind = Generator(10, Optic[0], gated, Optic[1], Optic[2]);
        kind.determined = true;
        var model = new BoardModel(new ScriptedRandom()) { energy = 5, level = 1 };
        var g = CellItem.Of(kind);
        var made = new List<string>();
        for (var step = 0; step < 4; step++)
        {
            made.Add(model.Use(g, step).product!.name);
        }
        Assert.Equal(["optic_1", "optic_2", "optic_3", "optic_1"], made);
        model.level = 3;
        Assert.Equal("gem_1", model.Use(g, 1).product!.name);
    }

    /// <summary>
    /// The rows vary one condition at a time: without energy, either unlimited energy or fuel still
    /// lets the generator produce, and neither spends any. The last row has energy but no charges,
    /// so the answer is Empty.
    /// </summary>
    [Theory]
    [InlineData(0, false, false, 3, UseKind.NeedsEnergy, false)]
    [InlineData(0, true, false, 3, UseKind.Produce, false)]
    [InlineData(0, false, true, 3, UseKind.Produce, false)]
    [InlineData(4, false, false, 3, UseKind.Produce, true)]
    [InlineData(4, false, false, 0, UseKind.Empty, false)]
    public void A_generator_needs_energy_unless_it_burns_fuel_or_energy_is_unlimited(int energy, bool unlimited, bool fuelled, int charges,
        UseKind expected, bool spends)
    {
        var kind = Generator(3, Optic[0]);
        if (fuelled)
        {
            kind.fuel = ["energy_1"];
        }
        var model = new BoardModel(new ScriptedRandom(0)) { energy = energy, unlimitedEnergy = unlimited };
        var g = new CellItem(kind) { charges = charges };

        var use = model.Use(g, 0);

        Assert.Equal(expected, use.kind);
        Assert.Equal(spends, use.spendsEnergy);
        // Use only reports the cost; both counters must read the same afterwards.
        Assert.Equal(charges, g.charges);
        Assert.Equal(energy, model.energy);
    }

    [Fact]
    public void Bubbles_resources_loot_and_plain_items_do_not_produce()
    {
        // Energy is available, so a lack of it can't be why an item stays.
        var model = new BoardModel(new ScriptedRandom()) { energy = 5 };
        Assert.Equal(UseKind.Stays, model.Use(new CellItem(Generator(3, Optic[0])) { charges = 3, inBubble = true }, 0).kind);
        Assert.Equal(UseKind.Collect, model.Use(CellItem.Of(new ItemKind("coin_2") { collected = true, hasScript = true }), 0).kind);
        Assert.Equal(UseKind.OpenLoot, model.Use(CellItem.Of(new ItemKind("chest_1") { collected = true, loot = true }), 0).kind);
        Assert.Equal(UseKind.Stays, model.Use(CellItem.Of(Optic[0]), 0).kind);
        // The generator's sole content is gated by location, which leaves it nothing to make
        // although it is charged.
        var gated = Generator(3, new ItemKind("gem_1") { minLocation = 2 });
        Assert.Equal(UseKind.Stays, model.Use(CellItem.Of(gated), 0).kind);
    }

    /// <summary>
    /// Two charges need two spends: the first only lowers the count, the second reaches 0, sets the
    /// recharge end two minutes after Now and draws the gift. The scripted 1 picks the second of
    /// the two end gifts, chest_1, and the single draw counted shows that the first spend drew
    /// none.
    /// </summary>
    [Fact]
    public void The_last_charge_starts_the_recharge_and_drops_the_end_gift()
    {
        var gift = new ItemKind("chest_1");
        var kind = Generator(2, Optic[0]);
        kind.rechargeTimer = 2;
        kind.containerOnEndEnergy = [Optic[1], gift];
        var random = new ScriptedRandom(1);
        var model = new BoardModel(random) { energy = 3 };
        var g = CellItem.Of(kind);

        Assert.Equal(new SpendResult(SpendKind.Charged, null), model.Spend(g, Now));
        Assert.Equal(new SpendResult(SpendKind.Recharge, gift), model.Spend(g, Now));

        Assert.Equal(0, g.charges);
        Assert.Equal(StoredTime.ToStored(Now.AddMinutes(2)), g.rechargeEnd);
        Assert.Equal(1, random.drawn);
    }

    /// <summary>
    /// With one charge and no timer, the first spend already empties the generator, and fuel alone
    /// decides between the two outcomes. No end gifts are set, so the result carries none and no
    /// draw is made.
    /// </summary>
    [Theory]
    [InlineData(false, SpendKind.UsedUp)]
    [InlineData(true, SpendKind.WaitsForFuel)]
    public void An_emptied_generator_without_a_timer_fades_unless_it_takes_fuel(bool fuelled, SpendKind expected)
    {
        var kind = Generator(1, Optic[0]);
        if (fuelled)
        {
            kind.fuel = ["energy_1"];
        }
        var model = new BoardModel(new ScriptedRandom());
        var g = CellItem.Of(kind);
        Assert.Equal(new SpendResult(expected, null), model.Spend(g, Now));
        Assert.Equal("", g.rechargeEnd);
    }
}
