using CafeClues.Game.Customers;

namespace CafeClues.Game.Tests.Customers;

/// <summary>Which collectable character brings a mission's orders to the strip.</summary>
public sealed class MissionOrdererTests
{
    private static readonly IReadOnlyList<IReadOnlyList<OrderableItem>> Chains =
        [[new("coffee_2", true, 0, 0), new("coffee_3", true, 0, 0)]];

    private static readonly Dictionary<string, string> Names = new()
    {
        ["odette"] = "Odile Lark", // the player's language spells her name its own way
        ["rosalind"] = "Rosalind Vane",
        ["pip"] = "Pip Marlow",
        ["felix"] = "Felix Dunmore",
    };

    private static TestCharacter[] Cast() =>
    [
        new("odette", collectable: true) { nextOrder = ["coffee_3"] },
        new("rosalind", collectable: true) { nextOrder = ["coffee_3"] },
        new("pip", collectable: true) { nextOrder = ["coffee_3"] },
        new("felix"),
    ];

    /// <summary>The mission customers that twenty differently seeded refills bring for one title.</summary>
    private static HashSet<string> Orderers(string title, TestCharacter[] cast)
    {
        var seen = new HashSet<string>();
        for (var seed = 0; seed < 20; seed++)
        {
            var strip = new CustomerStripModel(new OrderDrawer(Chains), new Random(seed), 3);
            var refill = new CustomerRefill(cast, new Random(seed))
            {
                chapterId = "chapter11",
                missionTitle = title,
                displayName = c => Names[c.name],
            };
            refill.Run(strip, 1, [], 0);
            seen.Add(strip.customers.Single(c => c.character.collectable).character.name);
        }
        return seen;
    }

    [Theory]
    [InlineData("Lend Odette a pair of lenses", "odette")]
    [InlineData("Lend Odile a pair of lenses", "odette")] // by the name the player reads
    [InlineData("HEAR PIP'S SIDE OF THE STORY", "pip")]
    [InlineData("Ask Rosalind what Pip saw", "rosalind")] // the one named first
    [InlineData("Follow the floury footprints", null)]
    [InlineData("Pipe the cream on the Odettes' cake", null)] // parts of words name nobody
    [InlineData("Catch Felix on his round", null)] // a basic customer cannot carry a mission
    [InlineData("", null)]
    public void A_title_that_names_a_collectable_character_brings_only_that_character(string title, string? orderer)
    {
        var seen = Orderers(title, Cast());
        if (orderer != null)
        {
            Assert.Equal([orderer], seen);
        }
        else
        {
            // nobody is named: any collectable character may come
            Assert.True(seen.Count > 1, $"only {string.Join(", ", seen)} came for \"{title}\"");
        }
    }

    [Fact]
    public void Without_a_name_a_character_the_story_has_brought_in_comes_first()
    {
        var cast = Cast();
        cast[0].unlocked = false;
        cast[2].unlocked = false;
        Assert.Equal(["rosalind"], Orderers("Follow the floury footprints", cast));
        // a name still counts for a character not yet met
        Assert.Equal(["pip"], Orderers("Hear Pip out", cast));
        // with nobody met yet, everybody may come
        cast[1].unlocked = false;
        Assert.True(Orderers("Follow the floury footprints", cast).Count > 1);
    }

    [Fact]
    public void The_named_character_already_on_the_strip_brings_nobody_else()
    {
        var cast = Cast();
        var strip = new CustomerStripModel(new OrderDrawer(Chains), new Random(1), 3);
        var refill = new CustomerRefill(cast, new Random(1)) { missionTitle = "Lend Odette a pair of lenses", displayName = c => c.name };
        Assert.Same(cast[0], refill.FindUnusedCharacter(strip, true));
        strip.Add(cast[0], true, ["coffee_3"]);
        Assert.Null(refill.FindUnusedCharacter(strip, true));
    }
}
