/*
 * Tests what a character keeps in the player store and what it derives from it: level, price,
 * reward multiplier, order allowance and next order. Each test builds a fresh rig with the shipped
 * cast. Values the character reads while being built must be stored through the rig's callback,
 * whereas experience and delivered orders are looked up again on each question and can be changed
 * later. The expected numbers therefore depend on the authored values of the shipped characters.
 */
using CafeClues.Game.Core;
using CafeClues.Game.Customers;

namespace CafeClues.Game.Tests.Customers;

public sealed class CharacterProgressTests
{
    /// <summary>
    /// The price covers the cards still missing at a chest price of 25: with 2 cards the next
    /// threshold is 5, so 3 × 3 × 25 = 225. The reward multiplier is odette's 3 plus her level.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 150, 3f)]
    [InlineData(1, 0, 75, 3f)]
    [InlineData(2, 1, 225, 4f)]
    [InlineData(4, 1, 75, 4f)]
    [InlineData(5, 2, 375, 5f)]
    [InlineData(40, 6, 1125, 9f)]
    public void Level_price_and_multiplier_follow_the_stored_experience(int exp, int level, int price, float multiplier)
    {
        using var rig = new CustomerRig();
        var odette = rig.Character("odette");
        odette.AddExp(exp);
        // The default of -1 tells a stored 0 from a key that was not written.
        Assert.Equal(exp, Backend.GetInt("odette_exp", -1));
        Assert.Equal(level, odette.GetLvl());
        Assert.Equal(price, odette.GetLevelupPrice());
        Assert.Equal(multiplier, odette.GetRewardMultiplier());
    }

    [Theory]
    [InlineData("odette", 40, 50, 100, 120)] // 3 × 2 × 40 × 50 / 100
    [InlineData("vivienne", 40, 50, 200, 800)] // a legendary character's own factor: 5 × 2 × 40 × 200 / 100
    public void The_level_price_uses_the_applied_tuning(string name, int chestPrice, int collectableFactor, int legendaryFactor, int price)
    {
        using var rig = new CustomerRig();
        // the values an earlier configuration set stay in force while later ones leave them out; they are this
        // run's, so the next test starts from the built-in ones
        var tuning = GameTuning.current;
        tuning.ChestPrice = chestPrice;
        tuning.CollectableLevelupFactor = collectableFactor;
        tuning.LegendaryLevelupFactor = legendaryFactor;
        Assert.Equal(price, rig.Character(name).GetLevelupPrice());
    }

    [Fact]
    public void Basic_characters_have_no_progression()
    {
        using var rig = new CustomerRig();
        var winnie = rig.Character("winnie");
        // For a collectable character 30 cards would mean level 5; here they change nothing.
        winnie.AddExp(30);
        Assert.Equal(0, winnie.GetLvl());
        Assert.Equal(1f, winnie.GetRewardMultiplier());
        Assert.Equal(int.MaxValue, winnie.GetRemainingOrders());
        Assert.Null(winnie.GetNextOrder());
    }

    [Fact]
    public void Experience_never_falls_below_zero_and_the_developer_level_jumps_to_the_threshold()
    {
        using var rig = new CustomerRig();
        var odette = rig.Character("odette");
        odette.AddExp(3);
        // 3 - 10 is held at 0. Were the debt kept, the next 3 cards would not lead to level 1 and
        // the jump from there to 5.
        odette.AddExp(-10);
        Assert.Equal(0, odette.GetExp());
        odette.AddExp(3);
        odette.LevelupNoPlates();
        Assert.Equal(5, odette.GetExp());
        Assert.Equal(2, odette.GetLvl());
        Assert.Equal(0f, odette.GetExpProgress());
    }

    /// <summary>
    /// An allowance of 0 means no limit, not no orders, and is reported as the largest integer.
    /// </summary>
    [Theory]
    [InlineData(0, 0, int.MaxValue)] // unlimited allowance
    [InlineData(6, 0, 6)]
    [InlineData(6, 4, 2)]
    [InlineData(6, 6, 0)]
    public void Remaining_orders(int maxOrders, int delivered, int remaining)
    {
        using var rig = new CustomerRig();
        var rosalind = rig.Character("rosalind");
        rosalind.maxOrders = maxOrders;
        Backend.SetInt("rosalind_order", delivered);
        Assert.Equal(remaining, rosalind.GetRemainingOrders());
    }

    [Fact]
    public void The_allowance_is_restored_and_never_below_the_orders_delivered()
    {
        // The allowance is taken from the store when the cast is built, so both keys have to be
        // there beforehand.
        using var rig = new CustomerRig(() =>
        {
            Backend.SetInt("rosalind_max", 9);
            Backend.SetInt("vivienne_order", 7);
        });
        Assert.Equal(9, rig.Character("rosalind").maxOrders);
        // vivienne's authored 3 is below the 7 delivered: the allowance moves past them and is kept
        Assert.Equal(8, rig.Character("vivienne").maxOrders);
        Assert.Equal(8, Backend.GetInt("vivienne_max", 0));
    }

    [Fact]
    public void More_orders_and_served_orders_are_stored()
    {
        using var rig = new CustomerRig();
        var rosalind = rig.Character("rosalind");
        rosalind.AddMoreOrders(2);
        // Rosalind's authored allowance is 6, and the 2 added orders are written to the store at
        // once.
        Assert.Equal(8, Backend.GetInt("rosalind_max", 0));
        var winnie = rig.Character("winnie");
        winnie.CompleteOrder();
        winnie.CompleteOrder();
        Assert.Equal(2, Backend.GetInt("winnie_order", 0));
        // a story character completes its mission step instead of counting
        rosalind.CompleteOrder();
        Assert.False(Backend.HasKey("rosalind_order"));
    }

    /// <summary>
    /// Availability needs three things: collectable, unlocked and not legendary. Each of the three
    /// characters asked about at the end differs in one of them.
    /// </summary>
    [Fact]
    public void Unlocking_makes_a_character_available_to_the_loot_box_unless_legendary()
    {
        using var rig = new CustomerRig();
        var odette = rig.Character("odette");
        var vivienne = rig.Character("vivienne");
        Assert.False(odette.CollectableAndAvailable());
        odette.Unlock();
        vivienne.Unlock();
        Assert.Equal(1, Backend.GetInt("odette_unlock", 0));
        Assert.True(odette.CollectableAndAvailable());
        Assert.False(vivienne.CollectableAndAvailable());
        Assert.False(rig.Character("winnie").CollectableAndAvailable());
    }

    [Fact]
    public void Configured_orders_fall_back_per_place()
    {
        string[] authored = ["clue_2", "coffee_3"];
        var known = new HashSet<string> { "cake_2", "pen_3" };
        // Unknown names take the authored order at the same place: "nope" is second and becomes
        // coffee_3. "nothing" lies beyond the two authored orders and becomes the fallback item.
        // The empty place is dropped, leaving four orders.
        var orders = SpriteCharacter.ReplaceOrders("cake_2,nope,,pen_3,nothing", authored, known.Contains);
        Assert.Equal(["cake_2", "coffee_3", "pen_3", SpriteCharacter.FallbackOrderItem], orders);
    }

    [Fact]
    public void Default_configuration_sets_the_factors_and_keeps_the_allowance()
    {
        using var rig = new CustomerRig();
        var odette = rig.Character("odette");
        var vivienne = rig.Character("vivienne");
        // The multipliers are spoiled first, so the 3 and 5 below can only come from applying the
        // configuration.
        odette.multiplier = 1;
        vivienne.multiplier = 1;
        odette.ApplyConfiguration("", _ => true);
        vivienne.ApplyConfiguration("", _ => true);
        Assert.Equal(3f, odette.multiplier);
        Assert.Equal(5f, vivienne.multiplier);
        Assert.Equal(3, vivienne.maxOrders);
        Assert.Equal(1, vivienne.addOrders);
    }

    [Fact]
    public void A_next_order_needs_a_story_step()
    {
        using var rig = new CustomerRig();
        var odette = rig.Character("odette");
        Assert.Null(odette.GetNextOrder());
        // The story is set after the character was built and still takes effect, since it is
        // looked up per call. Items the board does not know are left out and the rest keep their
        // order.
        rig.services.Set<ICustomerStory>(new StoryStep(["clue_2", "unknown_item", "coffee_3"]));
        Assert.Equal(["clue_2", "coffee_3"], odette.GetNextOrder());
    }

    /// <summary>
    /// A story stuck on one step: the cost stays the same and completing the mission does nothing,
    /// so a test sees only how the character reads it.
    /// </summary>
    private sealed class StoryStep(IReadOnlyList<string> cost) : ICustomerStory
    {
        public string currentChapterId => "chapter11";
        public IReadOnlyList<string>? CurrentActionCost() => cost;
        public void CompleteMission()
        {
        }
    }
}
