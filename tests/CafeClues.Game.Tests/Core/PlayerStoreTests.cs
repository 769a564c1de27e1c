/*
 * Pins down how Backend keeps the player's values in three places: the settings, an in-memory
 * mirror of keys, and one store text of the form key~value| built from the mirror. Tests put a
 * HeadlessHost over memory or file storage, then call Backend's static methods, which work on that
 * host's settings. A second host over the same storage stands for the next run. The first write of
 * a run, or ApplyWipeRule, clears the store unless "Tutorial" is -1, so tests that need values to
 * survive set that first. Seen marks live in a separate file, outside this rule.
 */
using CafeClues.Engine;
using CafeClues.Engine.Hosting;
using CafeClues.Engine.Persistence;
using CafeClues.Game.Core;
using CafeClues.Game.Tests.Support;
using CafeClues.TestSupport;

namespace CafeClues.Game.Tests.Core;

[Collection(QuietProcessCollection.Name)]
public sealed class PlayerStoreTests
{
    /// <summary>A run of the application over the given stored settings, without any scene.</summary>
    private static HeadlessHost Run(MemorySettingsStorage storage)
    {
        var host = new HeadlessHost();
        host.runtime.settings = new Settings(storage);
        return host;
    }

    /// <summary>
    /// Copies the mirror into a dictionary, with values in their stored form, where an integer
    /// carries a leading "!" (250 is "!250"). A test has to write through Backend first, because
    /// playerStore is taken as not null.
    /// </summary>
    private static Dictionary<string, string> Mirror()
    {
        var map = new Dictionary<string, string>();
        foreach (var e in Backend.playerStore!)
        {
            map[e.Key] = e.Value;
        }
        return map;
    }

    /// <summary>
    /// Pieces end at "|" and split at "~". Empty parts do not count, so "a~~1" still gives a=1
    /// while "a~" has one part and is dropped. Parts after the second are ignored, and for a
    /// repeated key the last value wins.
    /// </summary>
    [Theory]
    [InlineData("Exp~!250|", "Exp=!250")]
    [InlineData("a~1||b~x y|", "a=1;b=x y")]
    [InlineData("nokey|a~1|", "a=1")]
    [InlineData("a~~1|", "a=1")]
    [InlineData("a~1~2|", "a=1")]
    [InlineData("a~|b~2|", "b=2")]
    [InlineData("a~1|a~2|", "a=2")]
    [InlineData("", "")]
    [InlineData("|||", "")]
    public void Store_text_reads_pieces_with_two_parts(string text, string expected)
    {
        var map = Backend.GetPlayerStoreFromString(text);
        var got = string.Join(";", map.Select(e => e.Key + "=" + e.Value));
        Assert.Equal(expected, got);
    }

    [Fact]
    public void Writes_go_to_settings_mirror_and_store_text()
    {
        using var host = Run(new MemorySettingsStorage());
        Backend.SetInt("Exp", 250);
        Backend.SetInt("Tutorial", -1);
        Backend.SetString("Name", "Anna Lee");

        Assert.Equal(250, Backend.GetInt("Exp", 0));
        Assert.Equal(-1, Backend.GetInt("Tutorial", 0));
        Assert.Equal("Anna Lee", Backend.GetString("Name", ""));
        Assert.Equal(7, Backend.GetInt("Missing", 7));
        Assert.Equal("d", Backend.GetString("Missing", "d"));
        // The text holds the keys in the order they were written, and only integers get the "!"
        // mark. It is itself stored as a setting, but must stay out of the mirror or it would
        // contain itself.
        Assert.Equal("Exp~!250|Tutorial~!-1|Name~Anna Lee|", host.runtime.settings.GetString(Backend.StoreTextKey, ""));
        Assert.Equal("!250", Mirror()["Exp"]);
        Assert.DoesNotContain(Backend.StoreTextKey, Mirror().Keys);
    }

    [Fact]
    public void Empty_text_is_kept_in_settings_but_not_in_the_mirror_after_a_restart()
    {
        var storage = new MemorySettingsStorage();
        using (var first = Run(storage))
        {
            // Without -1 here the first write of the second run would wipe the store, and "Note"
            // would be gone for another reason than the one tested.
            Backend.SetInt("Tutorial", -1);
            Backend.SetString("Note", "");
            Assert.True(Backend.HasKey("Note"));
            Assert.Equal("", Backend.GetString("Note", "default"));
            first.runtime.settings.Flush();
        }
        using var second = Run(storage);
        // This is the first write of the second run, so the wipe rule has been applied before the
        // checks below.
        Backend.SetInt("Exp", 1);
        Assert.Equal("", Backend.GetString("Note", "default"));
        // The settings still hold the empty text, but a piece such as "Note~" has only one part
        // when read back, so the mirror does not get the key.
        Assert.DoesNotContain("Note", Mirror().Keys);
        Assert.Contains("Tutorial", Mirror().Keys);
    }

    /// <summary>
    /// The match ignores case and position: "oar" removes FairBoard, Board and myBoardx, just as
    /// "board" does, while "zzz" removes nothing.
    /// </summary>
    [Theory]
    [InlineData("board", "Coins,Tutorial")]
    [InlineData("BOARD", "Coins,Tutorial")]
    [InlineData("oar", "Coins,Tutorial")]
    [InlineData("coins", "FairBoard,Board,myBoardx,Tutorial")]
    [InlineData("zzz", "FairBoard,Board,myBoardx,Coins,Tutorial")]
    public void Delete_keys_removes_mirrored_keys_holding_the_fragment_anywhere(string fragment, string left)
    {
        using var host = Run(new MemorySettingsStorage());
        Backend.SetInt("Tutorial", -1);
        foreach (var k in new[] { "FairBoard", "Board", "myBoardx", "Coins" })
        {
            Backend.SetString(k, "v");
        }
        // written straight into the settings: not mirrored, so not found by fragment
        host.runtime.settings.SetString("LooseBoard", "v");

        Backend.DeleteKeys(fragment);

        // Both sides are sorted because the order of the remaining keys is not part of the rule.
        Assert.Equal(left.Split(',').Order(), Mirror().Keys.Order());
        foreach (var k in new[] { "FairBoard", "Board", "myBoardx", "Coins" })
        {
            // A key removed from the mirror must be gone from the settings too, and a kept one
            // must still be there.
            Assert.Equal(left.Split(',').Contains(k), Backend.HasKey(k));
        }
        Assert.True(Backend.HasKey("LooseBoard"));
    }

    [Theory]
    [InlineData(3, false)]
    [InlineData(0, false)]
    [InlineData(-1, true)]
    public void First_write_of_a_run_wipes_until_the_tutorial_is_complete(int tutorial, bool kept)
    {
        var storage = new MemorySettingsStorage();
        using (var first = Run(storage))
        {
            var s = first.runtime.settings;
            // These values go straight into the settings, past Backend, so the first run does not
            // trigger the wipe itself and the second run finds them as a saved store.
            s.SetInt("Tutorial", tutorial);
            s.SetInt("Gems", 40);
            s.SetString("LastLoadedConfig", "EnergyPrice=30");
            s.SetString(Backend.StoreTextKey, "Gems~!40|Tutorial~!" + tutorial + "|");
            s.Flush();
        }
        using var second = Run(storage);
        // The wipe comes before this value is stored, so "Coins" survives in all three cases.
        Backend.SetInt("Coins", 2);

        Assert.Equal(kept, Backend.HasKey("Gems"));
        Assert.Equal(kept, Backend.HasKey("LastLoadedConfig"));
        Assert.Equal(kept ? "!40" : null, Mirror().GetValueOrDefault("Gems"));
        Assert.Equal("!2", Mirror()["Coins"]);
        // "LastLoadedConfig" is missing even when the store is kept, because the mirror is filled
        // from the store text and that key was not in it.
        Assert.Equal(kept ? ["Coins", "Gems", "Tutorial"] : new[] { "Coins" }, Mirror().Keys.Order());
    }

    [Fact]
    public void A_wipe_of_a_store_with_progress_keeps_it_as_a_copy_unless_an_earlier_copy_holds_more()
    {
        using var folder = new TempFolder();
        var wiped = folder.File(FileSettingsStorage.FileName + Backend.WipedCopySuffix);
        // Plays one application start over the given settings file. The file is overwritten each
        // time, but the wiped copy beside it stays, so successive calls show when that copy is
        // replaced.
        void Start(string json)
        {
            File.WriteAllText(folder.File(FileSettingsStorage.FileName), json);
            using var host = new HeadlessHost();
            host.runtime.settings = new Settings(new FileSettingsStorage(folder.Path));
            Backend.ApplyWipeRule();
            host.runtime.settings.Flush();
        }
        // Reads "Exp" from the wiped copy through new Settings, so the answer comes from disk. It
        // throws if there is no copy or the copy has no single "Exp".
        int KeptExp() => new Settings(new FileSettingsStorage(folder.Path)).LoadCopy(Backend.WipedCopySuffix)!
            .Single(e => e.Key == "Exp").Value.IntValue;

        // a store whose "Tutorial" was lost: cleared, but not lost
        Start("{ \"Exp\": 500, \"Lvl\": 3, \"Board\": \"shelf_5\" }");
        Assert.Equal(500, KeptExp());
        Assert.Contains("shelf_5", File.ReadAllText(wiped), StringComparison.Ordinal);
        // The copy is extra: the settings themselves are still emptied by the wipe.
        Assert.Equal(0, new Settings(new FileSettingsStorage(folder.Path)).Count);

        // a new player part-way into the tutorial does not replace it
        Start("{ \"Tutorial\": 2, \"Exp\": 20 }");
        // This store is wiped as well, but its 20 "Exp" is less than the 500 already kept.
        Assert.Equal(500, KeptExp());

        // nor does a fresh start without progress; more progress does
        Start("{ \"Tutorial\": 1 }");
        Assert.Equal(500, KeptExp());
        Start("{ \"Exp\": 900 }");
        // 900 exceeds the kept 500, so this time the copy is replaced.
        Assert.Equal(900, KeptExp());
    }

    /// <summary>
    /// With "Tutorial" at 3 both starts wipe the settings, and with -1 neither does. The marks must
    /// come through in both cases.
    /// </summary>
    [Theory]
    [InlineData("{ \"Tutorial\": 3, \"Coins\": 2 }", false)]
    [InlineData("{ \"Tutorial\": -1, \"Coins\": 2 }", true)]
    public void What_the_device_has_shown_outlives_the_wipe_and_never_joins_the_store(string settings, bool kept)
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File(FileSettingsStorage.FileName), settings);
        var mark = Backend.OpeningSeenMark("chapter11");
        HeadlessHost Start()
        {
            var host = new HeadlessHost();
            host.runtime.settings = new Settings(new FileSettingsStorage(folder.Path));
            Backend.ApplyWipeRule();
            return host;
        }

        using (var first = Start())
        {
            Assert.False(Backend.HasSeen(mark));
            Backend.MarkSeen(mark);
            Backend.MarkSeen(Backend.ClipSeenMark("season1_opening"));
            Backend.SetInt("Gems", 5);
            first.runtime.settings.Flush();
        }
        using var second = Start();
        // the wipe (or not) of the settings is as ever; the marks stay whichever it was
        Assert.Equal(kept, Backend.HasKey("Coins"));
        // In the wiping case the first start has already removed "Tutorial", so the second start
        // wipes again and takes the "Gems" written in between.
        Assert.Equal(kept, Backend.HasKey("Gems"));
        Assert.True(Backend.HasSeen(mark));
        Assert.True(Backend.HasSeen(Backend.ClipSeenMark("season1_opening")));
        Assert.False(Backend.HasSeen(Backend.OpeningSeenMark("chapter12")));
        // they are the device's, not the player's: neither a setting nor a part of the store text that is uploaded
        Assert.False(Backend.HasKey(mark));
        // A write makes Backend build the store text anew, so the next check looks at a current
        // text and not at one from before the marks.
        Backend.SetInt("Coins", 4);
        Assert.DoesNotContain("opening", Backend.GetString(Backend.StoreTextKey, ""), StringComparison.Ordinal);
    }

    /// <summary>
    /// The three texts fail in different ways: no JSON at all, an object whose value is a string,
    /// and an array in place of an object.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("{ \"opening:chapter11\": \"yes\" }")]
    [InlineData("[1, 2]")]
    public void A_marks_file_that_does_not_read_shows_nothing_as_seen_and_is_replaced_by_the_next_mark(string text)
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File(FileSettingsStorage.FileName + Backend.SeenSuffix), text);
        using (var host = new HeadlessHost())
        {
            host.runtime.settings = new Settings(new FileSettingsStorage(folder.Path));
            Assert.False(Backend.HasSeen(Backend.OpeningSeenMark("chapter11")));
            // The settings are not flushed here, so the second host finds the mark only if marking
            // does not depend on a flush by the caller.
            Backend.MarkSeen(Backend.ClipSeenMark("season1_opening"));
        }
        using var again = new HeadlessHost();
        again.runtime.settings = new Settings(new FileSettingsStorage(folder.Path));
        Assert.True(Backend.HasSeen(Backend.ClipSeenMark("season1_opening")));
        // The new mark replaces the unreadable content and does not bring its "chapter11" entry to
        // life.
        Assert.False(Backend.HasSeen(Backend.OpeningSeenMark("chapter11")));
    }

    [Fact]
    public void Delete_key_removes_from_mirror_and_settings()
    {
        using var host = Run(new MemorySettingsStorage());
        Backend.SetInt("Tutorial", -1);
        Backend.SetInt("Energy", 5);
        // Set past Backend, so this key is in the settings but not in the mirror. DeleteKey has to
        // remove it all the same.
        host.runtime.settings.SetInt("Loose", 1);

        Backend.DeleteKey("Energy");
        Backend.DeleteKey("Loose");
        // Deleting an unknown key must pass without an exception.
        Backend.DeleteKey("NeverThere");

        Assert.False(Backend.HasKey("Energy"));
        Assert.False(Backend.HasKey("Loose"));
        Assert.Equal("Tutorial~!-1|", host.runtime.settings.GetString(Backend.StoreTextKey, ""));
    }

    /// <summary>Writes store keys from its frame (as the board's modules do on a move).</summary>
    private sealed class KeyWriter : Component
    {
        public Action? write;

        /// <summary>
        /// Runs the action inside a frame, where store text building is put off to the frame's end,
        /// then clears it so that later frames do not repeat the writes.
        /// </summary>
        protected override void Update()
        {
            write?.Invoke();
            write = null;
        }
    }

    /// <summary>
    /// A frame that writes many keys builds the store text once, at its end, and the settings flushed at the end
    /// of that frame hold it with every key; a key written again with the value it holds builds nothing.
    /// </summary>
    [Fact]
    public void Keys_written_in_a_frame_build_the_store_text_once_and_it_is_flushed_with_them()
    {
        using var folder = new TempFolder();
        using var host = new HeadlessHost();
        host.runtime.settings = new Settings(new FileSettingsStorage(folder.Path));
        Backend.SetInt("Tutorial", -1);
        for (var i = 0; i < 300; i++)
        {
            Backend.SetString("Note" + i, new string('n', 24));
        }
        // A char takes two bytes, so this is the least that building the text once allocates. The
        // 300 notes give 9,790 characters and "Tutorial~!-1|" 13 more, about 19,600 bytes in all.
        var textBytes = 2L * host.runtime.settings.GetString(Backend.StoreTextKey, "").Length;
        // The key strings are made before measuring, so that their allocation is not counted as a
        // cost of the writes.
        var keys = Enumerable.Range(0, 20).Select(i => "Count" + i).ToArray();
        long written = 0, unchanged = 0;
        var writer = new GameObject("writer").AddComponent<KeyWriter>();
        writer.write = () =>
        {
            // The counter covers the current thread only, so work on other threads does not
            // disturb the figures.
            var before = GC.GetAllocatedBytesForCurrentThread();
            foreach (var k in keys)
            {
                Backend.SetInt(k, 7);
            }
            // The deletion is the 21st change and must also wait for the single build at the end
            // of the frame.
            Backend.DeleteKey("Note0");
            written = GC.GetAllocatedBytesForCurrentThread() - before;
            before = GC.GetAllocatedBytesForCurrentThread();
            foreach (var k in keys)
            {
                Backend.SetInt(k, 7);
            }
            unchanged = GC.GetAllocatedBytesForCurrentThread() - before;
        };
        host.Frame();

        // once a key, the whole text of some 10,000 characters would be built 21 times
        Assert.True(written < textBytes, $"{written} bytes for 21 writes, the text is {textBytes}");
        // Exactly zero is required: writing 7 over 7 may neither build the text nor allocate
        // anything else.
        Assert.Equal(0, unchanged);
        var onDisk = new Settings(new FileSettingsStorage(folder.Path)).GetString(Backend.StoreTextKey, "");
        Assert.Equal(host.runtime.settings.GetString(Backend.StoreTextKey, ""), onDisk);
        foreach (var k in keys)
        {
            // The separators on both sides keep "Count1" from being satisfied by "Count11".
            Assert.Contains("|" + k + "~!7|", onDisk);
        }
        Assert.DoesNotContain("|Note0~", onDisk);
        Assert.Contains("|Note1~", onDisk);
    }

    [Fact]
    public void Save_without_a_backend_object_is_ignored()
    {
        // The host has no scene and so no Backend object. Save must return without throwing and
        // must not create one.
        using var host = Run(new MemorySettingsStorage());
        Backend.Save(5);
        Assert.Null(Backend.instance);
    }
}
