/*
 * Checks a storage wrapper that passes saves on in the background to an inner storage. Settings
 * flushes snapshots into the wrapper, and Drain waits up to a limit and tells whether they have
 * reached the inner storage. The tests cover the newest snapshot winning, a failed save being
 * tried again, and disposal writing what is left.
 */
using CafeClues.Engine.Persistence;
using CafeClues.TestSupport;

namespace CafeClues.Engine.Tests.Persistence;

public sealed class BackgroundSettingsStorageTests
{
    [Fact]
    public void Writes_reach_the_file_after_drain_and_the_newest_snapshot_wins()
    {
        using var dir = new TempFolder();
        var file = new FileSettingsStorage(dir.Path);
        using (var writer = new BackgroundSettingsStorage(file))
        {
            var settings = new Settings(writer);
            for (var i = 0; i < 50; i++)
            {
                settings.SetInt("Energy", i);
                settings.Flush();
            }
            Assert.True(writer.Drain(TimeSpan.FromSeconds(5)));
        }
        // The writer is disposed by now, so a fresh storage sees the finished file; of the values
        // 0 to 49 only the last may remain.
        var reread = new Settings(new FileSettingsStorage(dir.Path));
        Assert.Equal(49, reread.GetInt("Energy", -1));
    }

    [Fact]
    public void A_failed_write_is_retried_and_nothing_is_lost()
    {
        var memory = new MemorySettingsStorage { FailSaves = true };
        using var writer = new BackgroundSettingsStorage(memory);
        var settings = new Settings(writer);
        settings.SetString("Board", "a;b");
        settings.Flush();
        // False means the time ran out unwritten. The snapshot has to stay queued, as settings is
        // not flushed again before the second Drain.
        Assert.False(writer.Drain(TimeSpan.FromMilliseconds(300)));
        memory.FailSaves = false;
        Assert.True(writer.Drain(TimeSpan.FromSeconds(5)));
        Assert.Contains(memory.Stored, e => e.Key == "Board" && e.Value.StringValue == "a;b");
    }

    [Fact]
    public void Dispose_writes_what_is_pending()
    {
        var memory = new MemorySettingsStorage();
        var writer = new BackgroundSettingsStorage(memory);
        var settings = new Settings(writer);
        settings.SetInt("Gems", 7);
        settings.Flush();
        writer.Dispose();
        Assert.Contains(memory.Stored, e => e.Key == "Gems" && e.Value.IntValue == 7);
    }
}
