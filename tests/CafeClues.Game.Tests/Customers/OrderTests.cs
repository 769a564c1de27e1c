/*
 * Pins down how orders are drawn from item chains and what they pay. Several tests share the small
 * Chains table, from which OrderDrawer filters items by level and location, prices them by their
 * rank among the eligible ones and adds drawn orders to a CustomerOrders. The reward test sets the
 * price sum directly, and the last test runs the drawer over the catalogue loaded from the
 * repository's content.
 */
using CafeClues.Game.Board.Catalogue;
using CafeClues.Game.Customers;
using CafeClues.TestSupport;

namespace CafeClues.Game.Tests.Customers;

public sealed class OrderTests
{
    /// <summary>
    /// The flag says whether an item can be ordered at all, and the two numbers are the lowest
    /// level and location at which it qualifies. coffee_1 and fruit_1 are false, so they are not
    /// offered even at level 5.
    /// </summary>
    private static readonly IReadOnlyList<IReadOnlyList<OrderableItem>> Chains =
    [
        [
            new("coffee_1", false, 0, 0),
            new("coffee_2", true, 1, 0),
            new("coffee_3", true, 3, 0),
            new("coffee_4", true, 5, 0),
        ],
        [
            new("fruit_1", false, 0, 0),
            new("fruit_2", true, 0, 1),
            new("fruit_3", true, 0, 1),
        ],
    ];

    /// <summary>
    /// Level 3 at location 0 leaves coffee_2 and coffee_3 as first and second eligible items,
    /// priced 1 and 2 with step 1. With level 5 and step 2 the three coffees cost 2, 4 and 6. The
    /// rank restarts in the next chain, so fruit_2 costs 1 again.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1, "")]
    [InlineData(1, 0, 1, "coffee_2=1")]
    [InlineData(3, 0, 1, "coffee_2=1 coffee_3=2")]
    [InlineData(5, 0, 2, "coffee_2=2 coffee_3=4 coffee_4=6")]
    [InlineData(3, 1, 1, "coffee_2=1 coffee_3=2 fruit_2=1 fruit_3=2")]
    public void The_kth_eligible_item_of_a_chain_costs_k_steps(int level, int location, int step, string expected)
    {
        var got = new OrderDrawer(Chains).Candidates(level, location, step, []);
        Assert.Equal(expected, string.Join(" ", got.Select(c => c.Name + "=" + c.Price)));
    }

    [Fact]
    public void Items_already_ordered_are_skipped_and_do_not_count()
    {
        // Excluding coffee_3 moves coffee_4 from third to second place, so its price falls from 3
        // to 2.
        var got = new OrderDrawer(Chains).Candidates(5, 0, 1, ["coffee_3"]);
        Assert.Equal("coffee_2=1 coffee_4=2", string.Join(" ", got.Select(c => c.Name + "=" + c.Price)));
    }

    [Theory]
    [InlineData("coffee_4", 5, 3)]
    [InlineData("coffee_4", 3, 2)] // counted only up to itself, and it does not qualify yet
    [InlineData("coffee_1", 5, 0)]
    [InlineData("fruit_3", 5, 0)] // its location is not reached
    [InlineData("nothing", 5, 0)]
    public void Order_value_is_the_rank_in_its_chain(string name, int level, int value) =>
        Assert.Equal(value, new OrderDrawer(Chains).OrderValue(name, level, 0));

    [Fact]
    public void Drawing_respects_forced_orders_the_cap_and_empty_candidates()
    {
        var drawer = new OrderDrawer(Chains);
        var random = new Random(3);
        var c = new CustomerOrders(new TestCharacter("felix"), 2);
        Assert.True(drawer.Draw(c, "coffee_4", 5, 0, 2, random));
        Assert.Equal(["coffee_4"], c.orders);
        // coffee_4 is the third eligible item at level 5, so step 2 gives 3 * 2 = 6.
        Assert.Equal(6, c.reward);
        // an unknown forced name draws at random, never the same item twice
        Assert.True(drawer.Draw(c, "ghost_1", 5, 0, 2, random));
        Assert.NotEqual("coffee_4", c.orders[1]);
        // The customer was created with room for two orders, so a third draw is refused and the
        // list stays unchanged.
        Assert.False(drawer.Draw(c, null, 5, 0, 2, random));
        Assert.Equal(2, c.orders.Count);
        var nothing = new CustomerOrders(new TestCharacter("pip"), 2);
        // No item qualifies at level 0, so there is nothing to draw even though the customer has
        // room.
        Assert.False(drawer.Draw(nothing, null, 0, 0, 1, random));
    }

    [Theory]
    [InlineData(7, 1f, 7)]
    [InlineData(7, 5f, 35)] // collectable of level 2 with multiplier 3
    [InlineData(3, 3.5f, 10)] // 10.5 truncated
    public void Reward_is_the_price_sum_times_the_multiplier(int sum, float multiplier, int reward)
    {
        var c = new CustomerOrders(new TestCharacter("odette") { multiplier = multiplier }, 3) { reward = sum };
        Assert.Equal(reward, c.GetReward());
    }

    [Fact]
    public void Shipped_catalogue_offers_orders_from_the_start()
    {
        var drawer = new OrderDrawer(OrderableItem.FromCatalogue(CatalogueFile.Load(Repo.Content)));
        Assert.NotEmpty(drawer.Candidates(3, 0, 1, []));
    }
}
