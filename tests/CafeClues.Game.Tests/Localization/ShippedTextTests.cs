/*
 * Guards the shipped text tables against gaps that would otherwise show up only on screen. Files
 * are read from the engine's content root, and the built-in table is both parsed through
 * LocalizationTable and walked line by line, because parsing drops incomplete or repeated rows
 * without an error. Further tests compare the tables with the catalogue's names, with the served
 * language file and with the characters the two fonts cover.
 */
using System.Text;
using CafeClues.Engine.Rendering;
using CafeClues.Game.UI;

namespace CafeClues.Game.Tests.Localization;

/// <summary>The texts the game ships and serves: complete, well formed and drawable with the game's fonts.</summary>
public sealed class ShippedTextTests
{
    /// <summary>Every fixed key the game's code looks up.</summary>
    public static readonly string[] FixedKeys =
    [
        "cloudsaveheader", "profileupdated", "cloudsave",
        "notification_energy_header", "notification_energy", "notification_recharge_header", "notification_recharge",
        "inventoryisfull", "charging", "notenoughgems",
        "title", "quit", "chapter_complete_header", "chapter_complete_text", "tutorial9",
        "taptoseeinformation", "inbubble", "level", "maxlevel", "lockedmergeorspend", "mergeortaptogetitems",
        "mergetocreatenextlevel", "taptogetitems", "mergeortapagainforitems", "mergeortapagaintocollect", "mergeortapagaintoopen", "toplevelitem", "mergeorwait", "destroybubble", "creates", "createdfrom", "shop", "adisnotready",
        "tutorial0", "tutorial1", "tutorial2", "tutorial4", "tutorial5", "tutorial6", "tutorial7", "tutorial11", "tutorial1again", "tutorial11again",
        "purchaseerror", "chapter_error_header", "chapter_refused_text", "chapter_missing_text", "retry", "chapternumber", "newcafe",
        "perhour", "watchadupgrade_header", "watchadupgrade_text",
        "dshort", "hshort", "mshort", "sshort",
        "refreshin", "left", "finished", "buyenergy",
        "emailheader", "emailid", "emaildevice", "email",
        "loadingrefused", "loadingunreachable", "loadingnoanswer", "loadingbadanswer", "loadingattempt",
    ];

    /// <summary>
    /// Strict decoding makes an invalid byte throw; the default would turn it into a replacement
    /// character and let the damaged text through.
    /// </summary>
    private static string Content(string relative) =>
        File.ReadAllText(Path.Combine(Resources.contentRoot, relative), new UTF8Encoding(false, throwOnInvalidBytes: true));

    private static List<Dictionary<string, string>> BuiltIn()
    {
        var maps = LocalizationTable.CreateMaps();
        LocalizationTable.AddBuiltIn(maps, Content(LocalizationLoader.TablePath));
        return maps;
    }

    [Fact]
    public void The_built_in_table_has_every_fixed_key_once_with_all_seven_languages()
    {
        var maps = BuiltIn();
        // One map is enough for this check, because a built-in row is added for all seven
        // languages or for none. Comparing with an empty array makes a failure list the missing
        // keys.
        Assert.Equal([], FixedKeys.Where(k => !maps[0].ContainsKey(k)).ToArray());
        var keys = new HashSet<string>();
        // The raw lines are needed here: AddBuiltIn skips an incomplete row and keeps the first of
        // two rows with the same key, so the maps would show neither mistake.
        foreach (var line in Content(LocalizationLoader.TablePath).Split('\n'))
        {
            if (line.Length == 0 || line.StartsWith('#'))
            {
                continue;
            }
            var columns = line.Split('\t');
            // The first eight columns are the key and its seven texts. An empty one counts as an
            // error because the parser drops it, which leaves the row one text short.
            Assert.True(columns.Length >= LocalizationTable.BuiltInColumns && columns.Take(8).All(c => c.Length > 0), "incomplete line: " + line);
            Assert.True(keys.Add(columns[0]), "key twice: " + columns[0]);
        }
    }

    [Fact]
    public void The_built_in_table_names_every_chain_and_item_hint_of_the_catalogue()
    {
        var names = Path.Combine(Resources.contentRoot, "catalogue", "names.txt");
        if (!File.Exists(names))
        {
            // the catalogue is not part of this tree yet
            return;
        }
        var maps = BuiltIn();
        // Only the first column of each line matters here, as it holds the key that the table must
        // contain.
        var missing = File.ReadAllLines(names)
            .Where(l => l.Length > 0 && !l.StartsWith('#'))
            .Select(l => l.Split('\t')[0])
            .Where(k => !maps[0].ContainsKey(k))
            .ToList();
        Assert.Empty(missing);
    }

    [Fact]
    public void The_served_texts_are_new_keys_only()
    {
        var builtIn = BuiltIn();
        var fetched = LocalizationTable.CreateMaps();
        LocalizationTable.AddFetched(fetched, Content("backend/language.txt"));
        // Without a minimum count, an empty file or one whose rows are all skipped would pass the
        // comparison below.
        Assert.True(fetched[0].Count >= 3);
        // A served row whose key is already built in would have no effect, since AddFetched leaves
        // existing texts alone.
        Assert.Equal([], fetched[0].Keys.Where(builtIn[0].ContainsKey).ToArray());
    }

    [Theory]
    [InlineData("Comfortaa-Regular.ttf")]
    [InlineData("Comfortaa-Bold.ttf")]
    public void The_fonts_draw_every_character_of_the_tables(string font)
    {
        var covered = FontCoverage.Read(Path.Combine(Resources.contentRoot, "fonts", font));
        var texts = Content(LocalizationLoader.TablePath) + Content("backend/language.txt");
        // The set reports each missing character once, however often the texts use it, and in a
        // sorted order.
        var missing = new SortedSet<string>();
        // Going through runes keeps a character above U+FFFF as one code point, whereas chars
        // would split it into two surrogates that could not be looked up in the font.
        foreach (var rune in texts.EnumerateRunes())
        {
            // Tabs and line ends separate the table's columns and rows and are not drawn, so the
            // font need not cover them.
            if (rune.Value is '\n' or '\t' or '\r')
            {
                continue;
            }
            if (!covered.Contains(rune.Value))
            {
                missing.Add($"U+{rune.Value:X4} {rune}");
            }
        }
        Assert.Empty(missing);
    }
}
