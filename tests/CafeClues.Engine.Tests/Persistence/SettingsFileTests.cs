/*
 * Checks the settings file on disk, its backup and the recovery from damage. A save replaces the
 * main file and keeps the previous one as backup; a load tries the main file, then the backup,
 * then starts empty, and LoadedFrom tells which it was. Content that does not parse is set aside
 * under DamagedSuffix, while a path that cannot be read stops the load with an exception and is
 * left as it is. Tests prepare the files, open new Settings over the same folder as a restart
 * would, and look at values and files.
 */
using System.Text;
using System.Text.Json;
using CafeClues.Engine.Logging;
using CafeClues.Engine.Persistence;
using CafeClues.TestSupport;

namespace CafeClues.Engine.Tests.Persistence;

public sealed class SettingsFileTests : IDisposable
{
    private readonly TempFolder dir = new();

    private string MainPath => dir.File(FileSettingsStorage.FileName);

    private string BackupPath => MainPath + FileSettingsStorage.BackupSuffix;

    public void Dispose() => dir.Dispose();

    private Settings Open() => new(new FileSettingsStorage(dir.Path));

    /// <summary>
    /// Hands out the storage too, because LoadedFrom is filled in by the load that runs while
    /// Settings is constructed.
    /// </summary>
    private Settings Open(out FileSettingsStorage storage)
    {
        storage = new FileSettingsStorage(dir.Path);
        return new Settings(storage);
    }

    /// <summary>
    /// Each call is one load and one save. After WriteVersion(1) and WriteVersion(2) the main file
    /// holds 2 and "v2" and the backup 1 and "v1", so the value read tells which file it came from.
    /// </summary>
    private void WriteVersion(int version)
    {
        var settings = Open();
        settings.SetInt("Version", version);
        settings.SetString("Name", "v" + version);
        settings.Flush();
    }

    [Fact]
    public void Values_survive_a_restart_with_their_types_and_order()
    {
        var settings = Open();
        settings.SetInt("Tutorial", -1);
        settings.SetInt("Max", int.MaxValue);
        settings.SetInt("Min", int.MinValue);
        settings.SetString("StoreText", "Exp~!250|Board~a,b|");
        settings.SetString("Empty", "");
        settings.SetString("Quote \"key\"\\", "line\nbreak\ttab");
        settings.SetString("Café", "Crème brûlée 咖啡 <b>&amp;</b>");
        settings.SetString("Digits", "42");
        settings.Flush();

        var reopened = Open(out var storage);

        Assert.Equal(SettingsLoadSource.Main, storage.LoadedFrom);
        Assert.Equal(["Tutorial", "Max", "Min", "StoreText", "Empty", "Quote \"key\"\\", "Café", "Digits"], reopened.Keys);
        Assert.Equal(-1, reopened.GetInt("Tutorial"));
        Assert.Equal(int.MaxValue, reopened.GetInt("Max"));
        Assert.Equal(int.MinValue, reopened.GetInt("Min"));
        Assert.Equal("Exp~!250|Board~a,b|", reopened.GetString("StoreText"));
        Assert.True(reopened.HasKey("Empty"));
        // The default differs from the stored empty text, so getting "" proves that the key was
        // kept and not just missing.
        Assert.Equal("", reopened.GetString("Empty", "default"));
        Assert.Equal("line\nbreak\ttab", reopened.GetString("Quote \"key\"\\"));
        Assert.Equal("Crème brûlée 咖啡 <b>&amp;</b>", reopened.GetString("Café"));
        Assert.Equal("42", reopened.GetString("Digits"));
        // Text made of digits stays text after a restart: read as a number it gives the default,
        // 0, and not 42.
        Assert.Equal(0, reopened.GetInt("Digits"));
        Assert.False(reopened.IsDirty);
    }

    [Fact]
    public void The_file_is_one_object_of_numbers_and_strings()
    {
        var settings = Open();
        settings.SetInt("Exp", 250);
        settings.SetString("GameVersion", "1.4");
        settings.SetString("Word", "Café");
        settings.Flush();

        using var document = JsonDocument.Parse(File.ReadAllBytes(MainPath));
        var root = document.RootElement;
        Assert.Equal(JsonValueKind.Object, root.ValueKind);
        Assert.Equal(JsonValueKind.Number, root.GetProperty("Exp").ValueKind);
        Assert.Equal(250, root.GetProperty("Exp").GetInt32());
        Assert.Equal("1.4", root.GetProperty("GameVersion").GetString());
        // Looks at the raw text, since a JSON parser would turn an escaped é back into the letter
        // and hide that it had been escaped.
        Assert.Contains("\"Café\"", File.ReadAllText(MainPath, Encoding.UTF8), StringComparison.Ordinal);
    }

    [Fact]
    public void A_hand_edited_file_with_a_byte_order_mark_reads()
    {
        // UTF8Encoding(true) makes WriteAllText put the mark before the opening brace, where a
        // strict JSON reader would stop.
        File.WriteAllText(MainPath, "{ \"Tutorial\": -1, \"Name\": \"x\" }", new UTF8Encoding(true));

        var settings = Open(out var storage);

        Assert.Equal(SettingsLoadSource.Main, storage.LoadedFrom);
        Assert.Equal(-1, settings.GetInt("Tutorial"));
        Assert.Equal("x", settings.GetString("Name"));
    }

    [Fact]
    public void Each_write_keeps_the_previous_file_as_backup()
    {
        WriteVersion(1);
        // The first save finds no earlier file, so there is nothing to keep yet.
        Assert.False(File.Exists(BackupPath));

        WriteVersion(2);

        Assert.Contains("\"v1\"", File.ReadAllText(BackupPath), StringComparison.Ordinal);
        Assert.Contains("\"v2\"", File.ReadAllText(MainPath), StringComparison.Ordinal);
    }

    /// <summary>
    /// Each row is a label and the bytes to put in the main file's place, with null for no file at
    /// all. "{}{}" starts with a valid object, so the load has to check that nothing follows it;
    /// "[1, 2]" and the bare string are valid JSON but hold no keys.
    /// </summary>
    public static TheoryData<string, byte[]?> DamagedMainFiles => new()
    {
        { "missing", null },
        { "empty (zero bytes)", [] },
        { "cut short", Encoding.UTF8.GetBytes("{\n  \"Version\": 2,\n  \"Na") },
        { "no closing brace", Encoding.UTF8.GetBytes("{ \"Version\": 2") },
        { "not an object", Encoding.UTF8.GetBytes("[1, 2]") },
        { "a bare string", Encoding.UTF8.GetBytes("\"Version\"") },
        { "two objects", Encoding.UTF8.GetBytes("{}{}") },
        { "plain words", Encoding.UTF8.GetBytes("hello") },
        { "zero bytes of a lost write", new byte[64] },
        { "invalid UTF-8", [0x7B, 0x22, 0xFF, 0xFE, 0x22, 0x3A, 0x31, 0x7D] },
    };

    [Theory]
    [MemberData(nameof(DamagedMainFiles))]
    public void A_main_file_that_does_not_read_falls_back_to_the_backup(string damage, byte[]? content)
    {
        WriteVersion(1);
        WriteVersion(2);
        if (content is null)
        {
            File.Delete(MainPath);
        }
        else
        {
            File.WriteAllBytes(MainPath, content);
        }

        using var log = new LogCapture();
        var settings = Open(out var storage);

        Assert.True(SettingsLoadSource.Backup == storage.LoadedFrom, damage);
        // The backup is one save behind, so the damage costs version 2 and nothing older.
        Assert.Equal(1, settings.GetInt("Version"));
        Assert.Equal("v1", settings.GetString("Name"));
        Assert.Contains(log.Lines, line => line.Message.Contains("using the backup", StringComparison.Ordinal));
        // A missing file leaves nothing to set aside, so this part is for the damaged ones only.
        if (content is not null)
        {
            // the damaged file is kept as it was, out of the way of the next save
            Assert.False(File.Exists(MainPath), damage);
            Assert.Equal(content, File.ReadAllBytes(MainPath + FileSettingsStorage.DamagedSuffix));
        }
    }

    [Fact]
    public void A_damaged_main_file_never_replaces_a_good_backup()
    {
        WriteVersion(1);
        WriteVersion(2);
        File.WriteAllText(MainPath, "{ broken");

        // Opening sets the broken file aside and reads version 1 from the backup. The save then
        // finds no main file to turn into a backup, which is why "v1" is still there afterwards.
        var settings = Open();
        settings.SetInt("Version", 3);
        settings.Flush();

        Assert.Contains("\"v1\"", File.ReadAllText(BackupPath), StringComparison.Ordinal);
        Assert.Equal(3, Open().GetInt("Version"));

        // With the backup still good, a second damage of the main file loses nothing older than it.
        File.WriteAllText(MainPath, "");
        Assert.Equal(1, Open().GetInt("Version"));
    }

    /// <summary>
    /// The second leftover is well formed and holds a believable version, so it shows that a temp
    /// file is passed over even when it would parse.
    /// </summary>
    [Theory]
    [InlineData("garbage {")]
    [InlineData("{ \"Version\": 99, \"Name\": \"from temp\" }")]
    public void A_temp_file_left_by_an_interrupted_write_is_ignored(string leftover)
    {
        WriteVersion(1);
        File.WriteAllText(MainPath + ".tmp", leftover);

        var settings = Open(out var storage);

        Assert.Equal(SettingsLoadSource.Main, storage.LoadedFrom);
        Assert.Equal(1, settings.GetInt("Version"));

        settings.SetInt("Version", 2);
        settings.Flush();
        // The next save has to get past the leftover and must not leave a temp file of its own.
        Assert.False(File.Exists(MainPath + ".tmp"));
        Assert.Equal(2, Open().GetInt("Version"));
    }

    [Fact]
    public void With_neither_file_readable_the_settings_start_empty_and_say_so()
    {
        File.WriteAllText(MainPath, "{");
        File.WriteAllText(BackupPath, "");

        using var log = new LogCapture();
        var settings = Open(out var storage);

        Assert.Equal(SettingsLoadSource.None, storage.LoadedFrom);
        Assert.Equal(0, settings.Count);
        Assert.True(log.Has(LogLevel.Error, "neither settings.json nor its backup reads"));

        // Starting empty must not block saving: the new value is written and read back as after a
        // first start.
        settings.SetInt("Tutorial", 1);
        settings.Flush();
        Assert.Equal(1, Open().GetInt("Tutorial"));
    }

    [Fact]
    public void A_first_start_with_no_files_is_empty()
    {
        var settings = Open(out var storage);

        Assert.Equal(SettingsLoadSource.None, storage.LoadedFrom);
        Assert.Empty(settings.Keys);
        Assert.False(settings.IsDirty);
    }

    /// <summary>
    /// Each row is a label and the JSON text of one value. The first two lie one past int.MaxValue
    /// and int.MinValue. "2.0" and "1e3" are whole in value but not written as plain integers, so
    /// they are skipped like "1.5". The array and the object are nested, so that skipping has to
    /// run to their real end.
    /// </summary>
    public static TheoryData<string, string> UnsupportedValues => new()
    {
        { "above int range", "2147483648" },
        { "below int range", "-2147483649" },
        { "huge", "123456789012345678901234567890" },
        { "fraction", "1.5" },
        { "integral fraction", "2.0" },
        { "exponent", "1e3" },
        { "true", "true" },
        { "false", "false" },
        { "null", "null" },
        { "array", "[1, \"a\", [2]]" },
        { "object", "{ \"x\": { \"y\": 1 } }" },
    };

    [Theory]
    [MemberData(nameof(UnsupportedValues))]
    public void A_value_that_is_not_text_or_a_32_bit_integer_is_skipped_and_the_rest_kept(string kind, string json)
    {
        // The odd value stands between two good ones: a reader that lost its place in it would
        // miss "After" or take an inner name for a key.
        File.WriteAllText(MainPath, "{ \"Before\": 1, \"Odd\": " + json + ", \"After\": \"kept\" }");

        using var log = new LogCapture();
        var settings = Open(out var storage);

        Assert.True(SettingsLoadSource.Main == storage.LoadedFrom, kind);
        Assert.False(settings.HasKey("Odd"), kind);
        Assert.Equal(1, settings.GetInt("Before"));
        Assert.Equal("kept", settings.GetString("After"));
        Assert.Equal(["Before", "After"], settings.Keys);
        Assert.True(log.Has(LogLevel.Warn, "\"Odd\""), kind);
    }

    [Fact]
    public void Deletions_are_written_too()
    {
        var settings = Open();
        settings.SetInt("a", 1);
        settings.SetInt("b", 2);
        settings.SetString("c", "3");
        settings.Flush();

        settings.DeleteKey("b");
        settings.Flush();
        var afterDelete = Open();
        Assert.Equal(["a", "c"], afterDelete.Keys);

        afterDelete.DeleteAll();
        Assert.True(afterDelete.IsDirty);
        afterDelete.Flush();

        var afterWipe = Open(out var storage);
        // An empty object is a valid file. Treating it as damage would bring back "a" and "c" from
        // the backup and undo the wipe.
        Assert.Equal(SettingsLoadSource.Main, storage.LoadedFrom);
        Assert.Empty(afterWipe.Keys);
        using var document = JsonDocument.Parse(File.ReadAllBytes(MainPath));
        Assert.Empty(document.RootElement.EnumerateObject());
    }

    [Fact]
    public void A_settings_file_that_cannot_be_read_stops_the_load_and_is_never_written_over()
    {
        WriteVersion(1);
        // A good backup is in place, and the load must still refuse to use it: the main file may
        // hold newer values that cannot be seen, and going on from the backup would let the next
        // save replace them with older ones.
        File.Move(MainPath, BackupPath, overwrite: true);
        // a folder where the file should be cannot be read, as a file without read permission cannot
        Directory.CreateDirectory(MainPath);

        var error = Assert.Throws<SettingsUnreadableException>(() => Open());

        Assert.Contains("settings.json in " + dir.Path + " cannot be read", error.Message, StringComparison.Ordinal);
        // said as what it is: a folder, not a file that may not be read
        Assert.True(error.IsFolder);
        Assert.EndsWith(": " + MainPath + " is a folder, not a file", error.Message, StringComparison.Ordinal);
        Assert.True(Directory.Exists(MainPath));
        Assert.Contains("\"v1\"", File.ReadAllText(BackupPath), StringComparison.Ordinal);
        // Only content that was read and found broken is set aside; a path that could not be read
        // stays where it is.
        Assert.False(File.Exists(MainPath + FileSettingsStorage.DamagedSuffix));
    }

    /// <summary>
    /// The suffixes give the three places a save uses: the main file, the temp file and the backup.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(".tmp")]
    [InlineData(".bak")]
    public void A_folder_where_a_save_writes_is_called_a_folder_and_nothing_goes_into_it(string suffix)
    {
        WriteVersion(1);
        var folder = MainPath + suffix;
        // WriteVersion left a file under the main name, which has to go before a folder can take
        // it. After a single save the other two names are still free.
        if (suffix.Length == 0)
        {
            File.Delete(MainPath);
        }
        Directory.CreateDirectory(Path.Combine(folder, "inside"));
        // Save is called on the storage directly, because constructing Settings would load first
        // and throw for a folder in the main file's place before any save was tried.
        var storage = new FileSettingsStorage(dir.Path);

        var error = Assert.Throws<FileIsFolderException>(() => storage.Save([new("Exp", SettingValue.FromInt(900))]));

        Assert.Equal(folder + " is a folder, not a file", error.Message);
        Assert.Equal([Path.Combine(folder, "inside")], Directory.GetFileSystemEntries(folder));
        if (suffix.Length > 0)
        {
            // the settings written before are as they were
            Assert.Contains("\"v1\"", File.ReadAllText(MainPath), StringComparison.Ordinal);
        }
    }

    [Fact]
    public void A_backup_that_cannot_be_read_stops_the_load_when_the_main_file_is_damaged()
    {
        File.WriteAllText(MainPath, "{ broken");
        // The broken main file alone would lead to the backup. That one cannot be read, so its
        // content is unknown and not known to be bad; starting empty would hide settings that may
        // still be there.
        Directory.CreateDirectory(BackupPath);

        Assert.Throws<SettingsUnreadableException>(() => Open());
        Assert.True(Directory.Exists(BackupPath));
    }

    [Fact]
    public void A_settings_file_linked_to_a_device_that_never_ends_is_damage_not_a_crash()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        WriteVersion(1);
        WriteVersion(2);
        File.Delete(MainPath);
        // The device gives zero bytes without end and reports no useful length, so the read itself
        // has to stop at a limit; checking the length beforehand would not catch it.
        File.CreateSymbolicLink(MainPath, "/dev/zero");

        var settings = Open(out var storage);

        Assert.Equal(SettingsLoadSource.Backup, storage.LoadedFrom);
        Assert.Equal(1, settings.GetInt("Version"));
        // The link was moved aside as a link: its target is unchanged, and nothing was copied from
        // the device.
        Assert.Equal("/dev/zero", new FileInfo(MainPath + FileSettingsStorage.DamagedSuffix).LinkTarget);
    }

    [Fact]
    public void A_settings_file_past_the_size_cap_is_damage()
    {
        WriteVersion(1);
        WriteVersion(2);
        using (var big = File.Create(MainPath))
        {
            // One byte over the cap is the smallest size that has to be refused. SetLength gets
            // there without the test building that much content in memory.
            big.SetLength(FileSettingsStorage.MaxFileBytes + 1L);
        }

        var settings = Open(out var storage);

        Assert.Equal(SettingsLoadSource.Backup, storage.LoadedFrom);
        Assert.Equal(1, settings.GetInt("Version"));
    }

    [Fact]
    public void A_damaged_backup_is_kept_aside_too_so_the_second_save_does_not_lose_it()
    {
        File.WriteAllText(MainPath, "{ broken");
        File.WriteAllText(BackupPath, "[1]");

        var settings = Open();
        settings.SetInt("Version", 3);
        settings.Flush();
        // The first save finds no main file, so it makes no backup. Only this second save turns a
        // main file into the backup, and it would replace the damaged one if that still had its
        // old name.
        settings.SetInt("Version", 4);
        settings.Flush();

        Assert.Equal("{ broken", File.ReadAllText(MainPath + FileSettingsStorage.DamagedSuffix));
        Assert.Equal("[1]", File.ReadAllText(BackupPath + FileSettingsStorage.DamagedSuffix));
    }

    [Fact]
    public void A_hundred_thousand_bad_entries_give_one_log_line()
    {
        var json = new StringBuilder("{ \"Good\": 1");
        for (int i = 0; i < 100_000; i++)
        {
            // Each of these is a boolean, which settings cannot hold, so all 100,000 are skipped
            // and only "Good" remains.
            json.Append(", \"bad").Append(i).Append("\": true");
        }

        File.WriteAllText(MainPath, json.Append(" }").ToString());
        using var log = new LogCapture();

        var settings = Open();

        Assert.Equal(["Good"], settings.Keys);
        // A line for each entry would flood the log, so the load counts them and writes a single
        // line with the total and the first key as an example.
        var skipped = Assert.Single(log.Lines, line => line.Message.StartsWith("settings: skipped", StringComparison.Ordinal));
        Assert.StartsWith("settings: skipped 100000 entries of settings.json", skipped.Message, StringComparison.Ordinal);
        Assert.Contains("\"bad0\" (True)", skipped.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_kept_copy_is_written_beside_the_settings_and_reads_back()
    {
        var settings = Open();
        settings.SetInt("Exp", 250);
        settings.SetString("Board", "a_1");
        // Nothing has been flushed yet, so the copy has to come from the values in memory; the
        // main file does not exist at this point.
        settings.KeepCopy(".wiped");
        settings.DeleteAll();
        settings.Flush();

        var copy = Open().LoadCopy(".wiped");

        Assert.NotNull(copy);
        Assert.Equal([new("Exp", SettingValue.FromInt(250)), new("Board", SettingValue.FromString("a_1"))], copy);
        // The copy is read only when asked for by its suffix: a normal load still gives the wiped
        // settings, and a suffix without a file gives null instead of an exception.
        Assert.Empty(Open().Keys);
        Assert.Null(Open().LoadCopy(".missing"));
    }
}
