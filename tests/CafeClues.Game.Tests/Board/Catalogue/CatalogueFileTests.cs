/*
 * Pins down how CatalogueFile turns the text of .chains files into a catalogue of chains, items
 * and board merge settings, and how it reports text it rejects. One fixture supplies the parsing
 * and look-up tests, while short inline texts cover line ends, a missing board block and the table
 * of faults. The Load tests write real files into a temporary content folder, because joining
 * files and resolving names across them happens only there. Rejected input must raise
 * CatalogueFormatException, whose file, line and message are part of what is checked.
 */
using System.Numerics;
using CafeClues.Game.Board.Catalogue;
using CafeClues.TestSupport;

namespace CafeClues.Game.Tests.Board.Catalogue;

public class CatalogueFileTests
{
    private const string Fixture = """
        # a small world
        board
          onMergeRandomTile energy_1 energy_1 gem_1
          onMergeRandomChance 15
          containerOnMergeMax gem_1
          disableCardFromBubble

        chain bag
          minLvlForOrder 2          # default for every item of the chain
          item bag_1
          item bag_2
            minLvlForOrder 0
            energy
            maxEnergy 20
            currentEnergy 20
            rechargeTimer 4
            determinatated true
            container lens_1 lens_1 energy_1
            containerOnEndEnergy gem_1
            specialEnergy energy_1
            desc bag_desc
            descNoEnergy bag_empty
            disableSell

        chain lens
          availableForOrder
          item lens_1
            availableForOrder false
            offset 0 -0.5 1.25
          item lens_2
            picture items/special/lens.png

        chain box
          item box_1
            disableDrag
            containerLocked
            locked false
            container lens_1

        chain energy
          item energy_1
            script add:energy,other:1 # kept
        chain gem
          item gem_1
            tileName chest
            rechargeEnd 638000000000000000
        """;

    [Fact]
    public void Fixture_gives_chains_in_order_with_defaults_overrides_and_lists()
    {
        var catalogue = CatalogueFile.Parse(Fixture, "fixture.chains");

        // Sequence equality is order-sensitive, so chains and items must come out in the order
        // they were written, with items running chain by chain.
        Assert.Equal(["bag", "lens", "box", "energy", "gem"], catalogue.Chains.Select(c => c.Name));
        Assert.Equal(["bag_1", "bag_2", "lens_1", "lens_2", "box_1", "energy_1", "gem_1"], catalogue.Items.Select(i => i.Name));

        var bag1 = catalogue.FindItem("bag_1")!;
        var bag2 = catalogue.FindItem("bag_2")!;
        // bag_1 sets nothing itself and takes 2 from its chain. bag_2 writes 0, and that explicit
        // zero must win over the chain's 2 rather than be taken for an unset value.
        Assert.Equal(2, bag1.MinLvlForOrder);
        Assert.False(bag1.Energy);
        Assert.Empty(bag1.Container);
        Assert.Equal(0, bag2.MinLvlForOrder);
        // In the fixture 'energy' stands alone, so a flag without a value reads as true.
        // 'determinatated true' below covers the spelled-out form.
        Assert.True(bag2.Energy);
        Assert.Equal((20, 20, 4), (bag2.MaxEnergy, bag2.CurrentEnergy, bag2.RechargeTimer));
        Assert.True(bag2.Determinatated);
        Assert.True(bag2.DisableSell);
        // lens_1 is listed twice and must stay twice, so a container is an ordered list with
        // repeats and not a set.
        Assert.Equal(["lens_1", "lens_1", "energy_1"], bag2.Container);
        Assert.Equal(["gem_1"], bag2.ContainerOnEndEnergy);
        Assert.Equal(["energy_1"], bag2.SpecialEnergy);
        Assert.Equal(("bag_desc", "bag_empty"), (bag2.Desc, bag2.DescNoEnergy));
        Assert.Equal(("fixture.chains", 11), (bag2.SourceFile, bag2.SourceLine));

        var lens1 = catalogue.FindItem("lens_1")!;
        // An override works downwards as well: the chain turns the flag on, lens_1 turns it off,
        // and lens_2 keeps the chain's value.
        Assert.False(lens1.AvailableForOrder);
        Assert.True(catalogue.FindItem("lens_2")!.AvailableForOrder);
        // The three numbers map to X, Y and Z in that order. Both fractions have exact binary
        // forms, so comparing without a tolerance is sound.
        Assert.Equal(new Vector3(0, -0.5f, 1.25f), lens1.Offset);
        // lens_1 has no picture field, so its path is built from the item name as items/NAME.png.
        // lens_2 shows a written path replacing that default.
        Assert.Equal("items/lens_1.png", lens1.Picture);
        Assert.Equal("items/special/lens.png", catalogue.FindItem("lens_2")!.Picture);

        var box = catalogue.FindItem("box_1")!;
        Assert.True(box.DisableDrag && box.ContainerLocked);
        Assert.False(box.Locked);

        // A script keeps its commas, colons and even a '#'.
        Assert.Equal("add:energy,other:1 # kept", catalogue.FindItem("energy_1")!.Script);
        Assert.Equal("chest", catalogue.FindItem("gem_1")!.TileName);
        // The value is kept as text. It is far beyond the 32-bit range, so reading it like the
        // whole-number fields would fail.
        Assert.Equal("638000000000000000", catalogue.FindItem("gem_1")!.RechargeEnd);

        var tuning = catalogue.MergeTuning;
        Assert.Equal(["energy_1", "energy_1", "gem_1"], tuning.OnMergeRandomTile);
        Assert.Equal(15, tuning.OnMergeRandomChance);
        Assert.Equal(["gem_1"], tuning.ContainerOnMergeMax);
        Assert.True(tuning.DisableCardFromBubble);
    }

    [Fact]
    public void Look_ups_find_chain_and_level_and_answer_none_for_unknown_names()
    {
        var catalogue = CatalogueFile.Parse(Fixture, "fixture.chains");

        // Levels count from 1 by position in the chain, so lens_2, the second item, has level 2.
        // That leaves 0 free as the answer for an unknown name.
        Assert.Equal("lens", catalogue.FindChainOfItem("lens_2")!.Name);
        Assert.Equal(2, catalogue.LevelOf("lens_2"));
        Assert.Equal(1, catalogue.LevelOf("box_1"));
        // Both look-ups must hand back the same chain object, not merely an equal one.
        Assert.Same(catalogue.FindChain("bag"), catalogue.FindChainOfItem("bag_1"));
        Assert.Null(catalogue.FindItem("lens_3"));
        // lens_1 exists, but as an item. Chain and item names are looked up separately.
        Assert.Null(catalogue.FindChain("lens_1"));
        Assert.Null(catalogue.FindChainOfItem("nothing"));
        Assert.Equal(0, catalogue.LevelOf("nothing"));
    }

    [Fact]
    public void Without_a_board_block_the_merge_tuning_is_empty()
    {
        var catalogue = CatalogueFile.Parse("chain a\n item a_1\n", "one.chains");

        // Callers get a usable tuning object with empty lists, a chance of 0 and a false flag, so
        // they need no null check when the board block is absent.
        Assert.Empty(catalogue.MergeTuning.OnMergeRandomTile);
        Assert.Equal(0, catalogue.MergeTuning.OnMergeRandomChance);
        Assert.Empty(catalogue.MergeTuning.ContainerOnMergeMax);
        Assert.False(catalogue.MergeTuning.DisableCardFromBubble);
    }

    [Fact]
    public void Windows_line_ends_are_read_like_plain_ones()
    {
        // If the carriage return stayed on the line, the last word would read as 'hint' plus an
        // invisible character and the comparison below would fail.
        var catalogue = CatalogueFile.Parse("chain a\r\n  item a_1\r\n    desc hint\r\n", "crlf.chains");

        Assert.Equal("hint", catalogue.FindItem("a_1")!.Desc);
    }

    public static TheoryData<string, int, string> BrokenFiles => new()
    {
        { "desc x\n", 1, "expected 'chain NAME' or 'board' before the field desc" },
        { "# only a comment\nitem a_1\n", 2, "expected 'chain NAME' before the first 'item'" },
        { "chain a\n item a_1\n  colour red\n", 3, "found colour" },
        { "board\n maxEnergy 3\n", 2, "expected 'chain', 'item', 'board' or a board field" },
        { "chain a\n item a_1\n  onMergeRandomChance 3\n", 3, "an item field" },
        { "chain a\n item a_1\n  energy maybe\n", 3, "expected true or false" },
        { "chain a\n item a_1\n  maxEnergy -3\n", 3, "expected a whole number of 0 or more after maxEnergy, found -3" },
        { "chain a\n item a_1\n  rechargeTimer 1.5\n", 3, "expected a whole number" },
        { "chain a\n item a_1\n  minLvlForOrder\n", 3, "found nothing" },
        { "chain a\n item a_1\n  minLocation 99999999999\n", 3, "expected a whole number" },
        { "board\n onMergeRandomChance 101\nchain a\n item a_1\n", 2, "from 0 to 100" },
        { "chain a\n item a_1\n  offset 1 2\n", 3, "expected three numbers" },
        { "chain a\n item a_1\n  offset 1 2 NaN\n", 3, "expected three numbers" },
        { "chain a\n item a_1\n  desc two words\n", 3, "expected one word after desc" },
        { "chain a\n item a_1\n  picture ../../secret.png\n", 3, "expected a relative picture path" },
        { "chain a\n item a_1\n  picture /etc/x.png\n", 3, "expected a relative picture path" },
        { "chain a\n item a_1\nchain b\n item a_1\n", 4, "item a_1 is already defined at broken.chains, line 2" },
        { "chain a\n item a_1\nchain a\n item a_2\n", 3, "chain a is already defined at broken.chains, line 1" },
        { "chain a\n item a_1\n  energy\n  energy false\n", 4, "energy was already set on line 3" },
        { "chain a\n item a_1\n  container a_1 a_9\n", 3, "found a_9, which no chain holds" },
        { "board\n containerOnMergeMax zz_1\nchain a\n item a_1\n", 2, "found zz_1, which no chain holds" },
        { "chain a\n  container b_1\n item a_1\n", 2, "found b_1, which no chain holds" },
        { "chain a\n item a,1\n", 2, "expected a name of ASCII letters, digits and '_', found a,1" },
        { "chain a\n item a_1\n  container a_1;a_1\n", 3, "found a_1;a_1" },
        { "chain caf\u00e9\n item x_1\n", 1, "expected a name of ASCII letters" },
        { "chain a\nchain b\n item b_1\n", 1, "expected at least one 'item' in chain a" },
        { "chain a\n item a_1\nchain b\n", 3, "expected at least one 'item' in chain b" },
        { "chain a\n item\n", 2, "expected 'item' followed by one item name" },
        { "chain a b\n item a_1\n", 1, "expected 'chain' followed by one chain name" },
        { "board\nchain a\n item a_1\nboard\n", 4, "expected one board block in the catalogue, but one starts at broken.chains, line 1" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_file_names_the_file_the_line_and_what_was_expected(string text, int line, string fragment)
    {
        // Throws accepts this exact exception type only, so a FormatException or OverflowException
        // escaping from number parsing would fail the row.
        var error = Assert.Throws<CatalogueFormatException>(() => CatalogueFile.Parse(text, "broken.chains"));

        Assert.Equal("broken.chains", error.FileName);
        Assert.Equal(line, error.Line);
        Assert.StartsWith($"broken.chains, line {line}: expected", error.Message);
        Assert.Contains(fragment, error.Message);
    }

    [Fact]
    public void Load_joins_the_chains_files_in_name_order_and_resolves_names_across_them()
    {
        using var content = new TemporaryContent();
        // The later file is written first, so creation order cannot produce the expected result by
        // chance. bag_1 in the 10- file refers to lens_1 in the 20- file, which works only if
        // references are checked once all files are read.
        content.Write("20-products.chains", "chain lens\n item lens_1\n");
        content.Write("10-producers.chains", "chain bag\n item bag_1\n  energy\n  container lens_1\n");
        content.Write("names.txt", "bag\tSatchel\n");

        var catalogue = CatalogueFile.Load(content.Root);

        Assert.Equal(["bag", "lens"], catalogue.Chains.Select(c => c.Name));
        Assert.Equal(["lens_1"], catalogue.FindItem("bag_1")!.Container);
        // The source file is recorded relative to the content root, with the platform's own
        // separator.
        Assert.Equal(Path.Combine("catalogue", "10-producers.chains"), catalogue.FindItem("bag_1")!.SourceFile);
    }

    [Fact]
    public void Load_reports_the_file_and_line_of_a_fault_in_one_of_several_files()
    {
        using var content = new TemporaryContent();
        content.Write("10-a.chains", "chain a\n item a_1\n");
        content.Write("20-b.chains", "chain b\n item b_1\n\n  maxEnergy lots\n");

        var error = Assert.Throws<CatalogueFormatException>(() => CatalogueFile.Load(content.Root));

        Assert.Equal(Path.Combine("catalogue", "20-b.chains"), error.FileName);
        Assert.Equal(4, error.Line);
        Assert.Contains("expected a whole number", error.Message);
    }

    [Fact]
    public void Load_without_catalogue_files_names_the_folder()
    {
        using var content = new TemporaryContent();
        // The folder exists and is not empty, yet holds no *.chains file, so other files must not
        // count as catalogue files.
        content.Write("names.txt", "");
        var missing = Path.Combine(content.Root, "nowhere");

        // Two causes are told apart by message: a folder without catalogue files, and a folder
        // that cannot be read. Both use the same exception type, and FileName then holds the full
        // folder path instead of a relative file name.
        var empty = Assert.Throws<CatalogueFormatException>(() => CatalogueFile.Load(content.Root));
        var absent = Assert.Throws<CatalogueFormatException>(() => CatalogueFile.Load(missing));

        Assert.Contains("expected at least one *.chains file", empty.Message);
        Assert.Equal(Path.Combine(content.Root, "catalogue"), empty.FileName);
        Assert.Equal(Path.Combine(missing, "catalogue"), absent.FileName);
        Assert.Contains("expected a readable catalogue folder", absent.Message);
    }

    /// <summary>
    /// Gives a test its own content root with a catalogue folder inside. It owns the temporary
    /// folder and passes disposal on to it, so tests hold it in a using declaration.
    /// </summary>
    private sealed class TemporaryContent : IDisposable
    {
        private readonly TempFolder _folder = new("catalogue");

        /// <summary>
        /// Creates the subfolder up front, so a test that writes no .chains file still meets an
        /// existing catalogue folder.
        /// </summary>
        public TemporaryContent() => Directory.CreateDirectory(_folder.File("catalogue"));

        public string Root => _folder.Path;

        public void Write(string fileName, string text) => _folder.Write(Path.Combine("catalogue", fileName), text);

        public void Dispose() => _folder.Dispose();
    }
}
