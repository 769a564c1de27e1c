/*
 * Checks what Settings does in memory, over a storage double that needs no disk. Settings takes
 * the stored entries when constructed, answers reads from memory, and saves in Flush only if
 * something has changed. Stored and SaveCount show what reached the storage, and FailSaves makes
 * saves fail.
 */
using CafeClues.Engine.Logging;
using CafeClues.Engine.Persistence;
using CafeClues.TestSupport;

namespace CafeClues.Engine.Tests.Persistence;

public sealed class SettingsTests
{
    /// <summary>
    /// "Zero" and "EmptyText" hold values that are easily taken for missing ones, and "NumericText"
    /// holds digits as text beside the real number in "Number".
    /// </summary>
    private static Settings Seeded() => new(new MemorySettingsStorage(
    [
        new("Number", SettingValue.FromInt(7)),
        new("Text", SettingValue.FromString("seven")),
        new("NumericText", SettingValue.FromString("7")),
        new("EmptyText", SettingValue.FromString("")),
        new("Zero", SettingValue.FromInt(0)),
    ]));

    /// <summary>
    /// The defaults -5 and "dflt" occur nowhere in the seed, so they show that the key was missing
    /// or had the other type. "NumericText" gives -5 since text is not parsed, while "Zero" gives
    /// its stored 0.
    /// </summary>
    [Theory]
    [InlineData("Number", 7, "dflt")]
    [InlineData("Text", -5, "seven")]
    [InlineData("NumericText", -5, "7")]
    [InlineData("EmptyText", -5, "")]
    [InlineData("Zero", 0, "dflt")]
    [InlineData("Missing", -5, "dflt")]
    public void A_key_read_with_the_other_type_gives_the_default(string key, int expectedInt, string expectedString)
    {
        var settings = Seeded();

        Assert.Equal(expectedInt, settings.GetInt(key, -5));
        Assert.Equal(expectedString, settings.GetString(key, "dflt"));
    }

    [Fact]
    public void Writing_a_key_with_the_other_type_replaces_its_type()
    {
        var settings = Seeded();

        settings.SetString("Number", "now text");

        Assert.Equal(-1, settings.GetInt("Number", -1));
        Assert.Equal("now text", settings.GetString("Number"));
        // If the key were missing the fallback would be Int, so the check fails in that case too.
        Assert.Equal(SettingKind.String, settings.TryGetValue("Number", out var value) ? value.Kind : SettingKind.Int);
    }

    [Fact]
    public void Only_real_changes_make_the_settings_dirty_and_flush_writes_only_then()
    {
        var storage = new MemorySettingsStorage([new("a", SettingValue.FromInt(1))]);
        var settings = new Settings(storage);

        settings.SetInt("a", 1);
        settings.DeleteKey("missing");
        settings.Flush();
        Assert.False(settings.IsDirty);
        Assert.Equal(0, storage.SaveCount);

        settings.SetInt("a", 2);
        Assert.True(settings.IsDirty);
        settings.Flush();
        settings.Flush();
        Assert.Equal(1, storage.SaveCount);

        settings.DeleteAll();
        settings.Flush();
        // Wiping settings that are already empty is no change. The two saves counted are the one
        // for a = 2 and the one for the first wipe.
        settings.DeleteAll();
        settings.Flush();
        Assert.Equal(2, storage.SaveCount);
        Assert.Empty(storage.Stored);
    }

    [Fact]
    public void A_failed_write_is_logged_and_retried_with_nothing_lost()
    {
        var storage = new MemorySettingsStorage { FailSaves = true };
        var settings = new Settings(storage);
        settings.SetInt("Exp", 250);

        using var log = new LogCapture();
        settings.Flush();

        // Flush logs the failure instead of throwing. Staying dirty is what makes the next Flush
        // try again.
        Assert.True(settings.IsDirty);
        Assert.True(log.Has(LogLevel.Error, "settings: write failed"));

        storage.FailSaves = false;
        settings.Flush();
        Assert.False(settings.IsDirty);
        Assert.Equal(250, storage.Stored.Single(e => e.Key == "Exp").Value.IntValue);
    }

    [Fact]
    public void Keys_keep_first_write_order_and_a_key_written_again_after_deletion_goes_last()
    {
        var settings = new Settings(new MemorySettingsStorage());
        settings.SetInt("c", 1);
        settings.SetInt("a", 1);
        settings.SetInt("b", 1);
        // Writing "c" again keeps its first place, while "a" loses its place by being deleted.
        settings.SetInt("c", 2);
        settings.DeleteKey("a");
        settings.SetString("a", "back");

        Assert.Equal(["c", "b", "a"], settings.Keys);
    }

    [Fact]
    public void Reads_do_not_allocate()
    {
        var settings = Seeded();
        int sum = 0;
        // Runs the reads a few times first, so that one-time work of the first calls is not
        // counted.
        for (int warm = 0; warm < 10; warm++)
        {
            sum += settings.GetInt("Number") + settings.GetString("Text").Length + (settings.HasKey("Missing") ? 1 : 0);
        }

        // This counter covers the current thread only, so tests running beside this one do not
        // disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
        {
            sum += settings.GetInt("Number") + settings.GetInt("Text", 3) + settings.GetInt("Missing", 1);
            sum += settings.GetString("Text").Length + settings.GetString("Number", "x").Length;
            sum += settings.HasKey("Zero") ? 1 : 0;
        }

        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Using the sum keeps the reads from being dropped as unused work.
        Assert.True(sum > 0);
    }
}
