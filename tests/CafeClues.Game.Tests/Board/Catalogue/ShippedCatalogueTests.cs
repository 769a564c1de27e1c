/*
 * Checks the real content folder against what the game's rules need from it: names, generators,
 * boxes, orders, rewards, pictures and texts. The catalogue is loaded once and shared by the
 * tests, which only read it. Many checks ask what a producer can yield at a given player level and
 * location, which Candidates answers by filtering its container. Others collect the offending
 * names and assert that none remain, so a failure lists the names to correct. Pictures and the
 * names file are read straight from disk, since the catalogue holds only their paths and keys.
 */
using CafeClues.Game.Board.Catalogue;
using CafeClues.TestSupport;

namespace CafeClues.Game.Tests.Board.Catalogue;

/// <summary>The catalogue delivered with the game: complete, consistent, and able to carry the first lessons.</summary>
public class ShippedCatalogueTests
{
    /// <summary>
    /// Static because xUnit builds a new instance of the class for each test, and the files need
    /// parsing only once. Lazy also keeps an exception from the load, so a broken catalogue fails
    /// each test that reads it with the same message.
    /// </summary>
    private static readonly Lazy<CatalogueDefinition> Shipped = new(() => CatalogueFile.Load(Repo.Content));
    /// <summary>
    /// These are compared with an item's TileName as whole words, not with its name and not as
    /// substrings.
    /// </summary>
    private static readonly string[] LootWords = ["chest", "card", "cardqueen", "chestqueen"];

    private static CatalogueDefinition Catalogue => Shipped.Value;

    /// <summary>
    /// Turns an unknown name into a test failure that states it, where a null would surface later
    /// as a bare null reference. Candidates relies on this for the entries of a container.
    /// </summary>
    private static ItemDefinition Item(string name) =>
        Catalogue.FindItem(name) ?? throw new Xunit.Sdk.XunitException($"no item {name}");

    /// <summary>What a generator or box may yield at a player level and location.</summary>
    private static List<string> Candidates(ItemDefinition producer, int level, int location) =>
        producer.Container.Where(n => Item(n).MinLvlForOrder <= level && Item(n).MinLocation <= location).ToList();

    [Fact]
    public void Holds_every_item_the_game_names()
    {
        string[] required =
        [
            "card", "cardqueen", "chest", "chestqueen", "treasurechest", "energy_1", "shelf_5",
            "unlimenergy_1", "unlimenergy_2", "unlimenergy_3", "unlimenergy_4", "unlimenergy_5",
            "safe_1", "safe_2", "basket_4", "fishtank_4", "tikihut_4", "set_1_3",
            // the Fair's default reward ladder
            "shelf_3", "fridge_3", "booklet_3", "basket_3", "shelf_4", "fridge_4", "basket_4", "booklet_4",
        ];

        Assert.Empty(required.Where(n => Catalogue.FindItem(n) is null).ToList());
        Assert.True(Catalogue.Chains.Count >= 15, $"only {Catalogue.Chains.Count} chains");
    }

    /// <summary>
    /// The numbers are lower bounds, so chains may grow. Shortening one can break other tests: the
    /// fresh-board test takes the fifth bag by index, and the box test needs three items in optic.
    /// </summary>
    [Theory]
    [InlineData("bag", 5)]
    [InlineData("optic", 3)]
    [InlineData("crate", 1)]
    [InlineData("tent", 1)]
    [InlineData("christmashouse", 1)]
    [InlineData("shelf", 5)]
    [InlineData("safe", 2)]
    [InlineData("basket", 4)]
    [InlineData("fishtank", 4)]
    [InlineData("tikihut", 4)]
    [InlineData("fridge", 4)]
    [InlineData("booklet", 4)]
    [InlineData("energy", 1)]
    [InlineData("unlimenergy", 5)]
    [InlineData("coin", 1)]
    [InlineData("gem", 1)]
    [InlineData("xp", 1)]
    public void Holds_the_chains_the_game_names_with_enough_levels(string chain, int minimumLevels)
    {
        var found = Catalogue.FindChain(chain);

        Assert.NotNull(found);
        Assert.True(found.Items.Count >= minimumLevels, $"{chain} has {found.Items.Count} levels");
    }

    [Fact]
    public void Item_names_are_chain_and_level_or_the_chain_name_of_a_single_item_chain()
    {
        var misnamed = new List<string>();
        foreach (var chain in Catalogue.Chains)
        {
            for (var i = 0; i < chain.Items.Count; i++)
            {
                var name = chain.Items[i].Name;
                // A chain with one item may simply share its name with that item, but need not:
                // crate holds crate_1. Otherwise the suffix must equal the item's position counted
                // from 1, so the third item of optic has to be optic_3, the same number LevelOf
                // gives.
                var singleton = chain.Items.Count == 1 && name == chain.Name;
                if (!singleton && name != $"{chain.Name}_{i + 1}")
                {
                    misnamed.Add(name);
                }
            }
        }

        Assert.Empty(misnamed);
    }

    [Fact]
    public void Names_carry_no_separator_of_the_stored_texts()
    {
        var separators = new[] { ',', ';', ':', '=', '|', '~', '#', '!', ' ', '\t' };
        // Chain names are checked along with item names, as both may end up in stored texts.
        var names = Catalogue.Chains.Select(c => c.Name).Concat(Catalogue.Items.Select(i => i.Name));

        Assert.Empty(names.Where(n => n.Length == 0 || n.IndexOfAny(separators) >= 0).ToList());
    }

    [Theory]
    [InlineData("xp", "xp")]
    [InlineData("coin", "coin")]
    [InlineData("gem", "gem")]
    [InlineData("ticket", "")]
    [InlineData("unlimenergy", "unlimenergy")]
    public void Resource_words_appear_only_in_the_names_of_that_resource(string word, string chain)
    {
        // The match is a case-insensitive substring search, so an unrelated name can be caught: an
        // item called 'expert_1' contains 'xp' and would fail unless it stood in the xp chain.
        var wrong = Catalogue.Items
            .Where(i => i.Name.Contains(word, StringComparison.OrdinalIgnoreCase))
            .Where(i => Catalogue.FindChainOfItem(i.Name)!.Name != chain)
            .Select(i => i.Name);

        Assert.Empty(wrong);
    }

    [Fact]
    public void Energy_appears_only_in_energy_and_unlimited_energy_names()
    {
        // This word needs its own test because two chains may carry it: 'unlimenergy' contains
        // 'energy', so a rule allowing a single chain would reject valid items.
        var wrong = Catalogue.Items
            .Where(i => i.Name.Contains("energy", StringComparison.OrdinalIgnoreCase))
            .Where(i => Catalogue.FindChainOfItem(i.Name)!.Name is not ("energy" or "unlimenergy"))
            .Select(i => i.Name);

        Assert.Empty(wrong);
    }

    [Fact]
    public void Event_board_prefixes_appear_only_in_the_winter_cottage()
    {
        // Ending an event deletes every store key that contains its board prefix, whatever the case.
        var names = Catalogue.Chains.Select(c => c.Name).Concat(Catalogue.Items.Select(i => i.Name)).ToList();

        Assert.Empty(names.Where(n => n.Contains("fair", StringComparison.OrdinalIgnoreCase)).ToList());
        // The exemption is a case-sensitive prefix. christmashouse_1 passes, while
        // 'Christmashouse_1' or 'oldchristmas_1' would be listed as wrong.
        Assert.Empty(names.Where(n => n.Contains("christmas", StringComparison.OrdinalIgnoreCase)
                                      && !n.StartsWith("christmashouse", StringComparison.Ordinal)).ToList());
    }

    [Theory]
    [InlineData("energy")]
    [InlineData("unlimenergy")]
    [InlineData("coin")]
    [InlineData("gem")]
    [InlineData("xp")]
    public void Resource_items_are_collected_by_tapping(string chain)
    {
        foreach (var item in Catalogue.FindChain(chain)!.Items)
        {
            Assert.Contains("add", item.Script);
            // A resource carrying one of the loot tile names would also join the loot items, whose
            // exact set is asserted in the next test.
            Assert.DoesNotContain(item.TileName, LootWords);
            Assert.False(item.Energy || item.DisableDrag || item.AvailableForOrder, item.Name);
        }
    }

    [Fact]
    public void Loot_items_open_by_tapping_and_chests_hold_something_at_the_start()
    {
        var loot = Catalogue.Items.Where(i => LootWords.Contains(i.TileName)).ToList();

        // Five items share four tile names, so treasurechest uses one of the existing words.
        // Sorting first makes the check independent of catalogue order, but a new loot item has to
        // be added to this list.
        Assert.Equal(["card", "cardqueen", "chest", "chestqueen", "treasurechest"], loot.Select(i => i.Name).Order());
        Assert.All(loot, i => Assert.StartsWith("add", i.Script));
        // The prefix picks the tile names chest and chestqueen. Cards are left out, so their
        // containers may be empty.
        Assert.All(loot.Where(i => i.TileName.StartsWith("chest", StringComparison.Ordinal)),
            i => Assert.NotEmpty(Candidates(i, 0, 0)));
    }

    [Fact]
    public void The_fresh_board_generator_yields_only_the_first_lens_at_level_0()
    {
        // Index 4 is the fifth level of the chain. Both names are taken by position, so the test
        // follows the chain order rather than fixed item names.
        var generator = Catalogue.FindChain("bag")!.Items[4];
        var firstLens = Catalogue.FindChain("optic")!.Items[0].Name;

        Assert.True(generator.Energy);
        Assert.True(generator.MaxEnergy >= 2);
        Assert.False(generator.ContainerLocked);
        Assert.False(generator.DisableDrag);
        var atStart = Candidates(generator, 0, 0);
        // Needed before the next line, because Assert.All passes on an empty list. The container
        // may still list other items, provided a higher level or location keeps them out at 0.
        Assert.NotEmpty(atStart);
        Assert.All(atStart, n => Assert.Equal(firstLens, n));
    }

    [Fact]
    public void The_box_breaks_into_the_first_lens_at_level_0()
    {
        var box = Catalogue.FindChain("crate")!.Items[0];
        var firstLens = Catalogue.FindChain("optic")!.Items[0].Name;

        Assert.True(box.DisableDrag);
        Assert.False(box.Energy);
        // As with the generator, later contents are allowed as long as their minimum level or
        // location is above 0.
        var atStart = Candidates(box, 0, 0);
        Assert.NotEmpty(atStart);
        Assert.All(atStart, n => Assert.Equal(firstLens, n));
        // The third lens is what the first lessons make and the first customer orders.
        Assert.True(Catalogue.FindChain("optic")!.Items.Count >= 3);
        Assert.False(Item(firstLens).DisableDrag || Item(firstLens).Energy);
    }

    [Fact]
    public void The_level_1_reward_generator_yields_only_what_a_level_1_player_may_have()
    {
        var shelf = Item("shelf_5");

        Assert.True(shelf.Energy);
        Assert.True(shelf.MaxEnergy > 0);
        Assert.False(shelf.ContainerLocked);
        Assert.NotEmpty(shelf.Container);
        // Looks at the whole container instead of Candidates, which makes it stricter than the
        // other generator tests: an item with a minimum level of 2 would merely be filtered out
        // there, but fails here.
        Assert.All(shelf.Container, n => Assert.True(Item(n).MinLvlForOrder <= 1 && Item(n).MinLocation == 0, n));
    }

    [Theory]
    [InlineData("tent")]
    [InlineData("christmashouse")]
    public void Event_boards_start_with_a_generator_that_works_at_once(string chain)
    {
        // The first item of the chain must be a generator itself, with something to yield at level
        // 0 and location 0, so no merge is needed before it can produce.
        var first = Catalogue.FindChain(chain)!.Items[0];

        Assert.True(first.Energy);
        Assert.NotEmpty(Candidates(first, 0, 0));
    }

    [Fact]
    public void Generators_are_charged_and_make_something_from_level_1()
    {
        foreach (var generator in Catalogue.Items.Where(i => i.Energy))
        {
            Assert.True(generator.MaxEnergy > 0, generator.Name);
            Assert.True(generator.RechargeTimer > 0, generator.Name);
            // Authored generators start full. Since the maximum was just shown to be above 0, this
            // also rules out one that begins without charges.
            Assert.Equal(generator.MaxEnergy, generator.CurrentEnergy);
            Assert.True(generator.DisableSell, generator.Name);
            // Asked at level 1, not 0, so a generator whose contents all start at level 1 passes
            // here. Those that must work from level 0 have tests of their own.
            Assert.NotEmpty(Candidates(generator, 1, 0));
            Assert.Empty(generator.Script);
        }
    }

    [Fact]
    public void Authored_charges_and_timers_match_what_the_board_derives_without_configuration()
    {
        // Without configuration a generator gets 10 x L charges and 2 x L minutes, or 50 x L and
        // 10 x L when it makes two or more kinds, L being its rank among the chain's generators.
        foreach (var chain in Catalogue.Chains)
        {
            // Rank counts generators only and restarts with each chain, so it can differ from the
            // item's level. If the first three items of a chain are no generators, the fourth has
            // rank 1.
            var rank = 0;
            foreach (var item in chain.Items)
            {
                if (!item.Energy)
                {
                    continue;
                }
                rank++;
                // Counts container entries, repeats included. With two or more entries the first
                // generator of a chain needs 50 charges and a timer of 10, the second 100 and 20;
                // with fewer, the values are 10 and 2, then 20 and 4.
                var tools = item.Container.Count >= 2;
                Assert.Equal((tools ? 50 : 10) * rank, item.MaxEnergy);
                Assert.Equal((tools ? 10 : 2) * rank, item.RechargeTimer);
            }
        }
    }

    [Fact]
    public void Boxes_stay_put_and_hold_something_and_nothing_else_is_fixed()
    {
        var boxes = Catalogue.Items.Where(i => i.DisableDrag).ToList();

        // The names are compared in catalogue order without sorting, so moving crate behind safe
        // would fail this, as would making any other item undraggable.
        Assert.Equal(["crate_1", "safe_1", "safe_2"], boxes.Select(b => b.Name));
        Assert.All(boxes, b => Assert.NotEmpty(Candidates(b, 0, 0)));
        Assert.All(boxes, b => Assert.True(b.DisableSell && !b.Energy, b.Name));
        Assert.DoesNotContain(Catalogue.Items, i => i.Locked);
    }

    [Fact]
    public void Orders_start_at_level_3_and_every_ordered_chain_can_be_made()
    {
        var orderable = Catalogue.Items.Where(i => i.AvailableForOrder).ToList();
        // Collects the chains that generators can yield from, ignoring level and location limits.
        // Boxes are left out by the Energy filter, so a chain found only in boxes does not count
        // as makeable.
        var produced = Catalogue.Items.Where(i => i.Energy).SelectMany(i => i.Container)
            .Select(n => Catalogue.FindChainOfItem(n)!.Name).ToHashSet();

        Assert.All(orderable, i => Assert.True(i.MinLvlForOrder >= 3, $"{i.Name} is ordered at level {i.MinLvlForOrder}"));
        // The line above already demands level 3 or more, so this asks for at least four items
        // that can be ordered at exactly level 3 in location 0.
        Assert.True(orderable.Count(i => i.MinLvlForOrder <= 3 && i.MinLocation == 0) >= 4);
        Assert.All(orderable, i => Assert.Contains(Catalogue.FindChainOfItem(i.Name)!.Name, produced));
        // The first item of a chain is never ordered, so an order always asks for something at
        // level 2 or higher.
        Assert.All(orderable, i => Assert.True(Catalogue.LevelOf(i.Name) >= 2, i.Name));
    }

    [Fact]
    public void Board_merge_rewards_are_set()
    {
        var tuning = Catalogue.MergeTuning;

        Assert.NotEmpty(tuning.OnMergeRandomTile);
        // Zero is excluded because it is also the value left when the board block does not set a
        // chance.
        Assert.InRange(tuning.OnMergeRandomChance, 1, 100);
        Assert.NotEmpty(tuning.ContainerOnMergeMax);
    }

    [Fact]
    public void Every_item_has_a_256_pixel_png()
    {
        var art = Path.Combine(Repo.Content, "art");
        // Picture paths are relative to the art folder. A missing file counts as bad just like one
        // with the wrong size, so the failure lists both.
        var bad = Catalogue.Items.Select(i => i.Picture).Where(p => !IsSquarePng(Path.Combine(art, p), 256));

        Assert.Empty(bad);
    }

    [Fact]
    public void Interface_loading_and_portrait_pictures_exist()
    {
        var art = Path.Combine(Repo.Content, "art");
        string[] ui = ["coin", "star", "gem", "energy", "xp", "lock", "bag", "clock", "checkmark", "bubble", "hand", "magnifier", "spinner"];
        var idle = Directory.GetFiles(Path.Combine(art, "characters"), "*_idle.png");
        var food = Directory.GetFiles(Path.Combine(art, "loading"), "food_*.png");

        Assert.Empty(ui.Where(n => !IsSquarePng(Path.Combine(art, "ui", n + ".png"), 256)).ToList());
        // Both bounds are inclusive, so adding a seventh food picture or a thirteenth idle
        // portrait means changing these ranges.
        Assert.InRange(food.Length, 4, 6);
        Assert.InRange(idle.Length, 6, 12);
        // Portraits come in pairs: for each NAME_idle.png there must be a NAME_happy.png in the
        // same folder.
        Assert.All(idle, p => Assert.True(File.Exists(p.Replace("_idle.png", "_happy.png", StringComparison.Ordinal)), p));
        Assert.True(File.Exists(Path.Combine(art, "LICENSES.md")));
    }

    [Fact]
    public void Every_chain_name_and_hint_key_has_an_english_text()
    {
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var line in File.ReadAllLines(Path.Combine(Repo.Content, "catalogue", "names.txt")))
        {
            // Only truly empty lines and lines starting with '#' are skipped. A line of spaces
            // goes on to the split and fails there.
            if (line.Length == 0 || line.StartsWith('#'))
            {
                continue;
            }
            var parts = line.Split('\t');
            // A valid line is a key, one tab and a text, as in 'bag', tab, 'Satchel'. A second tab
            // gives three parts and fails, and so does a text made only of spaces.
            Assert.True(parts.Length == 2 && parts[0].Length > 0 && parts[1].Trim().Length > 0, line);
            Assert.True(texts.TryAdd(parts[0], parts[1]), $"{parts[0]} twice");
        }
        var keys = Catalogue.Chains.Select(c => c.Name)
            .Concat(Catalogue.Items.SelectMany(i => new[] { i.Desc, i.DescNoEnergy }))
            .Where(k => k.Length > 0).Distinct();

        Assert.Empty(keys.Where(k => !texts.ContainsKey(k)).ToList());
    }

    /// <summary>
    /// Judges a picture by its first 24 bytes, which hold the PNG signature and, in the header
    /// chunk that follows it, the width and height. The pixel data is not decoded, so a damaged
    /// image with a good header passes.
    /// </summary>
    private static bool IsSquarePng(string path, int size)
    {
        if (!File.Exists(path))
        {
            return false;
        }
        var head = new byte[24];
        using (var stream = File.OpenRead(path))
        {
            // A file shorter than 24 bytes cannot fill the buffer and is reported as no PNG, which
            // keeps the index arithmetic below within real data.
            if (stream.Read(head, 0, head.Length) != head.Length)
            {
                return false;
            }
        }
        byte[] signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
        // PNG stores sizes with the highest byte first. A width of 256 is the bytes 0, 0, 1, 0,
        // and the 1 shifted left by 8 gives 256.
        var width = (head[16] << 24) | (head[17] << 16) | (head[18] << 8) | head[19];
        var height = (head[20] << 24) | (head[21] << 16) | (head[22] << 8) | head[23];
        return head.AsSpan(0, 8).SequenceEqual(signature) && width == size && height == size;
    }
}
