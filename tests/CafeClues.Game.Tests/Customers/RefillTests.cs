/*
 * Covers how the customer strip is limited, topped up and sorted. xUnit creates the class anew for
 * each test, so every test starts with an empty strip and fresh characters. A test steers the
 * outcome through nextOrder and remaining, then runs CustomerRefill with a customer limit, a
 * script and the current script index, and reads the strip afterwards. Fixed random seeds keep the
 * draws repeatable.
 */
using CafeClues.Game.Customers;

namespace CafeClues.Game.Tests.Customers;

public sealed class RefillTests
{
    /// <summary>
    /// All three items qualify from level 0 and location 0, so no progress has to be set up before
    /// orders can be drawn.
    /// </summary>
    private static readonly IReadOnlyList<IReadOnlyList<OrderableItem>> Chains =
        [[new("coffee_2", true, 0, 0), new("coffee_3", true, 0, 0), new("coffee_4", true, 0, 0)]];

    /// <summary>
    /// The only field character with mission orders. Tests that want basic customers alone set
    /// nextOrder to null, which keeps a collectable from coming.
    /// </summary>
    private readonly TestCharacter _odette = new("odette", collectable: true) { nextOrder = ["coffee_3", "coffee_4"] };
    private readonly TestCharacter _felix = new("felix");
    private readonly TestCharacter _pip = new("pip");
    private readonly TestCharacter _hazel = new("hazel");
    private readonly CustomerStripModel _strip = new(new OrderDrawer(Chains), new Random(2), 3);

    /// <summary>
    /// Each call builds a new refill with the same seed, so the strip and the characters carry the
    /// state from one run to the next. In the default chapter basic customers also come without a
    /// script.
    /// </summary>
    private CustomerRefill Refill(string chapter = "chapter11") =>
        new([_odette, _felix, _pip, _hazel], new Random(7)) { chapterId = chapter };

    private string Strip() => string.Join(" ", _strip.customers.Select(c => c.character.name));

    /// <summary>
    /// The default grows with the board level from 4 to 6. A cap of 0 means none is authored, while
    /// a cap of 2 lowers a limit of 4 to 2. A player level below specialLvl overrules both and
    /// gives 1, even with a cap of 9.
    /// </summary>
    [Theory]
    [InlineData(0, 4, 3, 3, 0, 4)] // board level 0 still allows 4
    [InlineData(5, 6, 3, 3, 0, 6)]
    [InlineData(9, 6, 3, 3, 0, 6)] // never above 6
    [InlineData(3, 4, 2, 3, 0, 1)] // below the special-customers level only one
    [InlineData(3, 4, 3, 3, 2, 2)] // an authored cap below the limit
    [InlineData(3, 4, 3, 3, 9, 4)] // a cap above it changes nothing
    [InlineData(3, 4, 1, 3, 9, 1)]
    public void Customer_limit_table(int boardLevel, int defaultMax, int playerLevel, int specialLvl, int cap, int limit)
    {
        Assert.Equal(defaultMax, CustomerLimit.DefaultMax(boardLevel));
        Assert.Equal(limit, CustomerLimit.Compute(defaultMax, playerLevel, specialLvl, cap));
    }

    [Fact]
    public void A_collectable_comes_first_with_its_mission_orders_then_basics_fill_up()
    {
        var result = Refill().Run(_strip, 3, [], 0);
        Assert.Equal(3, result.Added.Count);
        Assert.Equal("odette", _strip.customers[0].character.name);
        Assert.Equal(["coffee_3", "coffee_4"], _strip.customers[0].orders);
        Assert.All(_strip.customers.Skip(1), c => Assert.Single(c.orders));
        Assert.Equal(3, _strip.count);
        // A character already on the strip must not be picked again.
        Assert.Equal(3, _strip.customers.Select(c => c.character).Distinct().Count());
    }

    [Fact]
    public void A_waiting_collectable_gets_a_place_on_a_full_strip()
    {
        Refill().Run(_strip, 2, [], 0);
        // The first run leaves odette in front of one basic customer, so removing index 0 takes
        // the collectable away, and hazel then fills the strip up to its limit of 2 again.
        _strip.customers.RemoveAt(0);
        _strip.Add(_hazel, false, [null]);
        Assert.Equal(2, _strip.count);
        var result = Refill().Run(_strip, 2, [], 0);
        // A waiting collectable may exceed the limit by one, so the strip grows from 2 to 3.
        Assert.Single(result.Added);
        Assert.Equal("odette", _strip.customers[0].character.name);
        Assert.Equal(3, _strip.count);
        // with it on the strip, the strip is never filled beyond the limit
        Assert.Empty(Refill().Run(_strip, 2, [], 0).Added);
    }

    [Fact]
    public void Below_the_special_level_only_a_collectable_comes()
    {
        _odette.nextOrder = null;
        // With a limit of 1 the only place is kept for a collectable, so the strip stays empty
        // although three basic characters are free.
        Assert.Empty(Refill().Run(_strip, 1, [], 0).Added);
        _odette.nextOrder = ["coffee_2"];
        Refill().Run(_strip, 1, [], 0);
        Assert.Equal("odette", Strip());
    }

    [Fact]
    public void In_the_first_chapter_only_scripted_basic_customers_come()
    {
        _odette.nextOrder = null;
        ScriptedCustomer[] script = [new("pip", "coffee_4")];
        var result = Refill(CustomerRefill.FirstChapterId).Run(_strip, 4, script, 0);
        // The limit of 4 leaves three more places open, but they are not filled at random in this
        // chapter once the script has run out.
        Assert.Equal("pip", Strip());
        Assert.Equal(["coffee_4"], _strip.customers[0].orders);
        // coffee_4 is the third eligible item of its chain, so it pays 3.
        Assert.Equal(3, _strip.customers[0].reward);
        Assert.Equal((1, true), (result.ScriptIndex, result.ScriptIndexChanged));
    }

    [Fact]
    public void A_scripted_character_already_on_the_strip_is_consumed_and_a_random_one_comes()
    {
        _odette.nextOrder = null;
        _strip.Add(_pip, false, [null]);
        ScriptedCustomer[] script = [new("pip", null), new("felix", "nope_1")];
        var result = Refill().Run(_strip, 2, script, 0);
        // The entry for pip is used up although it brings nobody. The open place then goes to a
        // random character rather than to the next entry, so the index stops at 1.
        Assert.Equal(1, result.ScriptIndex);
        Assert.Equal(2, _strip.count);
        Assert.NotEqual("pip", _strip.customers[1].character.name);
    }

    [Fact]
    public void With_no_character_left_the_refill_stops()
    {
        _odette.nextOrder = null;
        var result = Refill().Run(_strip, 6, [], 0);
        // The limit would allow 6, but odette has no mission orders, which leaves only the three
        // basic characters.
        Assert.Equal(3, result.Added.Count);
        Assert.Equal(3, _strip.count);
    }

    [Fact]
    public void A_spent_legendary_goes_to_the_end()
    {
        var vivienne = new TestCharacter("vivienne", collectable: true, legendary: true) { remaining = 0 };
        _strip.Add(vivienne, false, []);
        _strip.Add(_felix, false, [null]);
        // Both characters are already on the strip and the limit is 2, so nobody can be added and
        // the run only changes the order.
        new CustomerRefill([vivienne, _felix], new Random(1)).Run(_strip, 2, [], 0);
        Assert.Equal("felix vivienne", Strip());
    }

    [Fact]
    public void Sorting_puts_spent_collectables_behind_and_legendary_last()
    {
        var vivienne = new TestCharacter("vivienne", collectable: true, legendary: true) { remaining = 0 };
        var rosalind = new TestCharacter("rosalind", collectable: true) { remaining = 0 };
        _strip.Add(vivienne, false, []);
        _strip.Add(rosalind, false, []);
        _strip.Add(_odette, false, []);
        _strip.Add(_felix, false, [null]);
        StripOrdering.SortCustomers(_strip);
        // odette and felix keep the order in which they were added; only the customers with
        // nothing remaining move behind them.
        Assert.Equal("odette felix rosalind vivienne", Strip());
        Assert.Equal(3, StripOrdering.FulfilledIndex(_strip, 1));
    }

    /// <summary>
    /// Only a determinated character with a non-empty prefix is filtered, and only at a location
    /// the list covers. The prefix "o" fits "fo" at location 0 but not "bh" at location 1, while 5
    /// and -1 lie outside the list and let the character through.
    /// </summary>
    [Theory]
    [InlineData(false, "o", 0, true)]
    [InlineData(true, "", 0, true)]
    [InlineData(true, "o", 5, true)]
    [InlineData(true, "o", -1, true)]
    [InlineData(true, "o", 0, true)]
    [InlineData(true, "o", 1, false)]
    public void Location_filter_table(bool determinated, string prefix, int location, bool available) =>
        Assert.Equal(available, LocationFilter.Available(prefix, determinated, ["fo", "bh"], location));
}
