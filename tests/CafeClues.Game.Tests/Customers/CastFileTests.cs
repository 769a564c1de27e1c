/*
 * Checks the text format that describes the cast of characters, from single fields up to the
 * shipped content. Parsing turns text into entries in the order written, each remembering its
 * source file and line. A separate check then holds those entries against two lookups passed in by
 * the caller, one for items and one for pictures, so it can run on invented data or on the real
 * folders. Problems in either stage surface as one exception type carrying file, line and problem.
 */
using CafeClues.Game.Board.Catalogue;
using CafeClues.Game.Customers;
using CafeClues.TestSupport;

namespace CafeClues.Game.Tests.Customers;

public sealed class CastFileTests
{
    [Fact]
    public void Parses_fields_defaults_and_comments()
    {
        var cast = CastFile.Parse("""
            # the cast
            character odette   # lead
              collectable
              legendary false
              prefix o
              multiplier 3.5
              maxOrders 4
              addOrders 2
              card card
              orders clue_2 coffee_3
            character felix
              currency coin
              portrait postman
            """, "cast.txt");
        Assert.Equal(2, cast.Count);
        var o = cast[0];
        // A bare field name counts as true, so "collectable" needs no value, while "legendary" is
        // switched off explicitly.
        Assert.True(o.Collectable);
        Assert.False(o.Legendary);
        // The text gives odette no currency, so "star" is the default being tested here.
        Assert.Equal(("o", 3.5f, 4, 2, "card", "star"), (o.Prefix, o.Multiplier, o.MaxOrders, o.AddOrders, o.Card, o.Currency));
        Assert.Equal(["clue_2", "coffee_3"], o.Orders);
        Assert.Equal("characters/odette_idle", o.IdlePicture);
        Assert.Equal(("cast.txt", 2), (o.SourceFile, o.SourceLine));
        Assert.Equal("coin", cast[1].Currency);
        // The portrait field replaces the character's own name in the picture path; without it,
        // odette gets characters/odette_idle.
        Assert.Equal("characters/postman_happy", cast[1].HappyPicture);
        Assert.Equal(3f, cast[1].Multiplier);
    }

    [Theory]
    [InlineData("prefix o", 1, "expected \"character NAME\" before \"prefix\"")]
    [InlineData("character a\ncharacter a", 2, "character a is defined twice")]
    [InlineData("character a b", 1, "expected \"character NAME\"")]
    [InlineData("character a;b", 1, "expected a character name of letters, digits and \"_\", found \"a;b\"")]
    [InlineData("character a\n  currency gem", 2, "expected currency \"star\" or \"coin\", found \"gem\"")]
    [InlineData("character a\n  maxOrders many", 2, "expected a whole number for maxOrders, found \"many\"")]
    [InlineData("character a\n  addOrders -1", 2, "expected a whole number of at least 0 for addOrders, found \"-1\"")]
    [InlineData("character a\n  multiplier 1,5", 2, "expected a number of at least 0 for multiplier, found \"1,5\"")]
    [InlineData("character a\n  collectable maybe", 2, "expected \"collectable\", \"collectable true\" or \"collectable false\"")]
    [InlineData("character a\n  prefix o\n  prefix p", 3, "field prefix is given twice for a")]
    [InlineData("character a\n  colour red", 2, "unknown field \"colour\"")]
    [InlineData("character a\n  orders coffee_2 tea,cake", 2, "expected an order item name of letters, digits and \"_\", found \"tea,cake\"")]
    [InlineData("character a\n  card", 2, "expected one value after card")]
    [InlineData("# nothing", 0, "expected at least one character")]
    public void Errors_name_file_and_line(string text, int line, string problem)
    {
        var e = Assert.Throws<CastFormatException>(() => CastFile.Parse(text, "cast.txt"));
        Assert.Equal(("cast.txt", line, problem), (e.FileName, e.Line, e.Problem));
        Assert.StartsWith("cast.txt", e.Message);
    }

    [Fact]
    public void Check_names_the_character_and_what_is_missing()
    {
        var cast = CastFile.Parse("character a\n\ncharacter b\n  orders cake_2 ghost_9\n", "cast.txt");
        var e = Assert.Throws<CastFormatException>(() => CastFile.Check(cast, n => n == "cake_2", _ => true));
        Assert.Equal("cast.txt, line 3: b: order ghost_9 is not an item of the catalogue", e.Message);
        // Items are accepted here, so the check gets as far as the pictures.
        var p = Assert.Throws<CastFormatException>(() => CastFile.Check(cast, _ => true, n => n != "characters/b_happy"));
        Assert.Equal("b: picture characters/b_happy does not exist", p.Problem);
    }

    [Fact]
    public void Shipped_cast_refers_only_to_shipped_items_and_pictures()
    {
        var cast = CastFile.Load(Repo.Content);
        var catalogue = CatalogueFile.Load(Repo.Content);
        CastFile.Check(cast, n => catalogue.FindItem(n) != null,
            p => File.Exists(Path.Combine(Repo.Content, "art", p + ".png")));
        Assert.InRange(cast.Count, 6, 12);
        foreach (var c in cast)
        {
            Assert.NotEmpty(c.Orders);
            // The earlier check has proved that the item exists, which is why the lookup result
            // can be used without a null test.
            Assert.All(c.Orders, o => Assert.True(catalogue.FindItem(o)!.AvailableForOrder, $"{c.Name} shows {o}, which nobody orders"));
            Assert.NotEqual("", c.Card);
            Assert.Equal(1, c.Prefix.Length);
        }
        Assert.Contains(cast, c => c.Collectable && c.Currency == "star");
        Assert.True(cast.Count(c => !c.Collectable && c.Currency == "coin") >= 3);
        // a plain card goes to the first holder, which must be a story character
        Assert.True(cast.First(c => c.Card == "card").Collectable);
        Assert.Equal(cast.Count, cast.Select(c => c.Prefix).Distinct().Count());
    }

    [Fact]
    public void Shipped_names_cover_every_character()
    {
        var keys = new Dictionary<string, string>();
        foreach (var line in File.ReadAllLines(Path.Combine(Repo.Content, "characters", "names.txt")))
        {
            if (line.Length == 0 || line.StartsWith('#'))
            {
                continue;
            }
            var tab = line.IndexOf('\t');
            // Greater than zero rejects both a missing tab (-1) and an empty key (0).
            Assert.True(tab > 0, $"no tab in \"{line}\"");
            Assert.True(keys.TryAdd(line[..tab], line[(tab + 1)..]), $"{line[..tab]} is given twice");
        }
        foreach (var c in CastFile.Load(Repo.Content))
        {
            // A missing key yields null, so this one assertion catches absent and blank texts
            // alike.
            Assert.False(string.IsNullOrWhiteSpace(keys.GetValueOrDefault(c.NameKey)), c.NameKey);
            Assert.False(string.IsNullOrWhiteSpace(keys.GetValueOrDefault(c.DescriptionKey)), c.DescriptionKey);
        }
    }
}
