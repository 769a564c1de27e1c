using System.Numerics;
using CafeClues.Engine;
using CafeClues.Game.Locations;

namespace CafeClues.Game.Tests.Locations;

/// <summary>The renovation spot lines of a location file: what they read into, and how a broken one is reported.</summary>
public class SpotFileTests
{
    // 12 lines: a 4 × 3 yard with a bench and a back wall; statements added after it start on line 13
    private const string Yard = """
        location yard
        size 4 3
        tile g floor/grass_1 floor/grass_2
        floor
          gggg
          gggg
          gggg
        walk
          ....
          ....
          ....
        object bench furniture/bench at 0 2 size 2 0.5 1
        """;

    private const string Spots = Yard + """

        spot floor tiles g at 2 1.5
          bare floor/worn_1+floor/worn_2
          variant #aa8844 floor/oak_1+floor/oak_2
          variant #886644 floor/walnut
          variant #ccbb99 floor/tiles_1+floor/tiles_2+floor/tiles_3
        spot seats things bench,back requires floor
          variant #aa0000 furniture/bench_red wall/brick
          variant #00aa00 furniture/bench_green wall/green
          variant #0000aa furniture/bench_blue wall/blue
          variant #ffffff furniture/bench_white wall/white
        wall back wall/plain along x at 0 0 length 4 height 2
        """;

    [Fact]
    public void Spots_read_in_file_order_with_their_targets_bare_look_variants_and_links()
    {
        var l = LocationFile.Parse(Spots, "yard.location");

        Assert.Equal(["floor", "seats"], l.Spots.Select(s => s.Name));
        var floor = l.Spots[0];
        Assert.Equal((SpotTargets.Tiles, "g", 13), (floor.Kind, Assert.Single(floor.Targets), floor.Line));
        Assert.Equal(new Vector3(2, 1.5f, 0), floor.At);
        // Pictures has one entry per target, and each entry lists the pictures joined by '+', so
        // index 0 is the floor character g with both worn pictures.
        Assert.Equal(["floor/worn_1", "floor/worn_2"], floor.Bare!.Pictures[0]);
        Assert.Equal(3, floor.Variants.Count);
        Assert.Equal(["floor/tiles_1", "floor/tiles_2", "floor/tiles_3"], floor.Variants[2].Pictures[0]);
        Assert.Equal(Color.FromHex("#aa8844"), floor.Variants[0].Colour);

        // a wall declared after its spot is still a target
        var seats = l.Spots[1];
        // Parts left out of the statement read as null, so a spot without a bare look or a place
        // can be told from one that gives them.
        Assert.Equal((SpotTargets.Things, null, null), (seats.Kind, seats.Bare, seats.At));
        Assert.Equal(["bench", "back"], seats.Targets);
        Assert.Equal(["floor"], seats.Requires);
        Assert.Equal(4, seats.Variants.Count);
        // The entries follow the order of the targets: index 0 belongs to the bench and index 1 to
        // the wall named back.
        Assert.Equal(["furniture/bench_white"], seats.Variants[3].Pictures[0]);
        Assert.Equal(["wall/white"], seats.Variants[3].Pictures[1]);
    }

    [Fact]
    public void Every_variant_picture_is_checked_at_its_line()
    {
        var l = LocationFile.Parse(Spots, "yard.location");

        // Every picture but one is said to exist. The missing one is the second of three in the
        // floor's last variant, so the check must look at each joined picture and report the
        // variant's line, 17, not the spot's, 13.
        var error = Assert.Throws<LocationFormatException>(() => LocationFile.CheckPictures(l, p => p != "floor/tiles_2"));

        Assert.Equal(17, error.Line);
        Assert.Contains("picture floor/tiles_2 does not exist", error.Message);
    }

    /// <summary>
    /// The smallest allowed number of variants, with one picture each, so it completes a spot with
    /// a single target and leaves the mistake under test as the only one.
    /// </summary>
    private const string ThreeVariants = "  variant #111111 a/a\n  variant #222222 a/b\n  variant #333333 a/c\n";

    public static TheoryData<string, int, string> BrokenSpots => new()
    {
        { Yard + "\nspot s bench\n", 13, "expected 'spot NAME things|tiles TARGET" },
        { Yard + "\nspot s stuff bench\n", 13, "expected 'spot NAME things|tiles TARGET" },
        { Yard + "\nspot s tiles gg\n" + ThreeVariants, 13, "expected single floor characters after 'tiles', found gg" },
        { Yard + "\nspot s tiles x\n" + ThreeVariants, 13, "spot s names floor character 'x', which has no 'tile' line" },
        { Yard + "\nspot s things sofa\n" + ThreeVariants, 13, "spot s names sofa, which is no object, view, isoview, state or wall" },
        { Yard + "\nspot s things bench,\n" + ThreeVariants, 13, "expected a list of targets joined by ','" },
        { Yard + "\nspot s things bench colour red\n", 13, "expected one of requires, at in 'spot'" },
        { Yard + "\nspot s things bench\n  variant #111111 a/a\n  variant #222222 a/b\n", 13, "expected 3 to 4 'variant' lines below spot s, found 2" },
        { Yard + "\nspot s things bench\n" + ThreeVariants + "  variant #444444 a/d\n  variant #555555 a/e\n", 18, "expected at most 4 variants for spot s" },
        { Yard + "\nspot s things bench\n  variant red a/a\n", 14, "expected a colour #rrggbb, found red" },
        { Yard + "\nspot s things bench\n  variant #111111 a/a a/b\n", 14, "expected one picture entry per target of spot s (1: bench), found 2" },
        { Yard + "\nspot s things bench\n  variant #111111 a/a+a/b\n", 14, "expected one picture for thing bench" },
        { Yard + "\nspot s things bench\n  variant #111111 ../a\n", 14, "expected a picture path below art/" },
        { Yard + "\nspot s things bench\n" + ThreeVariants + "  bare a/z\n", 17, "expected 'bare' right after its 'spot' line" },
        { Yard + "\nvariant #111111 a/a\n", 13, "expected 'variant' right after a 'spot'" },
        { Yard + "\nspot s things bench\n" + ThreeVariants + "spot S tiles g\n" + ThreeVariants, 17, "expected a new spot name, but S is the spot at line 13" },
        { Yard + "\nspot s things bench\n" + ThreeVariants + "spot t things bench\n" + ThreeVariants, 17, "spot t names bench, which spot s (line 13) already renovates" },
        { Yard + "\nspot s things bench requires nothing\n" + ThreeVariants, 13, "spot s requires nothing, which is no spot of this location" },
        { Yard + "\nspot s things bench requires t\n" + ThreeVariants + "spot t tiles g requires s\n" + ThreeVariants, 13, "spot s requires itself" },
    };

    [Theory]
    [MemberData(nameof(BrokenSpots))]
    public void A_broken_spot_names_the_file_the_line_and_what_was_expected(string text, int line, string fragment)
    {
        // Parse reads text and not a file, so the name passed here is what the error must carry
        // back.
        var error = Assert.Throws<LocationFormatException>(() => LocationFile.Parse(text, "broken.location"));

        Assert.Equal(("broken.location", line), (error.FileName, error.Line));
        // Only a fragment is compared, so the rest of the message may be reworded without breaking
        // the rows.
        Assert.Contains(fragment, error.Message);
    }
}
