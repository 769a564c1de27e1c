/*
 * Checks the text in which the customer strip is stored and how it is brought back. SavedStrip
 * writes entries separated by semicolons, each a name followed by its orders after commas, and
 * parses them again. StripRestore then turns the parsed entries into a plan of characters and
 * orders, finding the characters through a CustomerRefill.
 */
using CafeClues.Game.Customers;

namespace CafeClues.Game.Tests.Customers;

public sealed class SavedStripTests
{
    [Fact]
    public void Round_trip_keeps_names_and_two_orders()
    {
        SavedCustomer[] strip =
        [
            new("felix", ["coffee_2"]),
            new("odette", ["clue_2", "coffee_3", "pen_2"]),
            new("hazel", []),
        ];
        var text = SavedStrip.Write(strip);
        // At most two orders are kept per customer, so pen_2 is dropped. An entry ends with a
        // semicolon even when it has no orders.
        Assert.Equal("felix,coffee_2;odette,clue_2,coffee_3;hazel;", text);
        var back = SavedStrip.Parse(text);
        Assert.Equal(["felix", "odette", "hazel"], back.Select(c => c.Name));
        Assert.Equal(["coffee_2"], back[0].Orders);
        Assert.Equal(["clue_2", "coffee_3"], back[1].Orders);
        Assert.Empty(back[2].Orders);
    }

    /// <summary>
    /// An entry without a name is dropped, empty fields between commas are ignored, and orders
    /// after the second are cut, so felix,a,b,c,d keeps a and b.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData(";;;", "")]
    [InlineData(";felix,coffee_2;;", "felix:coffee_2")]
    [InlineData(",;felix;", "felix:")]
    [InlineData("felix,,coffee_2,", "felix:coffee_2")]
    [InlineData("felix,a,b,c,d;pip", "felix:a,b|pip:")]
    public void Bad_entries_are_skipped(string text, string expected)
    {
        var got = string.Join("|", SavedStrip.Parse(text).Select(c => c.Name + ":" + string.Join(",", c.Orders)));
        Assert.Equal(expected, got);
    }

    [Fact]
    public void Restore_skips_story_characters_and_draws_for_unknown_orders()
    {
        var felix = new TestCharacter("felix");
        var pip = new TestCharacter("pip");
        var hazel = new TestCharacter("hazel", prefix: "h");
        var odette = new TestCharacter("odette", collectable: true);
        var refill = new CustomerRefill([felix, pip, hazel, odette], new Random(1));
        var saved = SavedStrip.Parse("felix,coffee_2;odette,clue_2;pip,gone_1,cake_2;hazel;");
        // The first callback tells whether an item name is known, the second whether a character
        // may come. The unknown gone_1 becomes null, which asks for a random draw in its place,
        // while cake_2 beside it is kept.
        var plan = StripRestore.Plan(saved, refill, n => n != "gone_1", _ => true);
        Assert.Equal([felix, pip, hazel], plan.Select(p => p.Character));
        Assert.Equal(["coffee_2"], plan[0].Orders);
        Assert.Equal([null, "cake_2"], plan[1].Orders);
        Assert.Equal([null], plan[2].Orders);

        // a name-only entry draws only where the character may come; one without orders left keeps none
        felix.remaining = 0;
        var elsewhere = StripRestore.Plan(saved, refill, _ => true, c => c != hazel);
        // With nothing remaining, felix loses even the saved coffee_2, which is a known item.
        Assert.Empty(elsewhere[0].Orders);
        Assert.Empty(elsewhere[2].Orders);
    }
}
