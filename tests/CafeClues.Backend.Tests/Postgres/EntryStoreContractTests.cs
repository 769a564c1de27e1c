/*
 * Holds both storage engines to the same rules for device saves and published content.
 * TestDatabase creates a database of the requested kind, and its OpenAsync can be called again to
 * reopen it or to get a second instance. The tests check the outcome each call returns and then
 * read entries back, so a call that reports a refusal but still writes is caught. The central rule
 * is ownership: a device entry belongs to the secret of its first upload, while content is written
 * by publishing.
 */
using CafeClues.Server.Storage;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace CafeClues.Server.Tests.Postgres;

/// <summary>
/// What every entry store must do, run against the SQLite file and against PostgreSQL alike. Two stores opened on
/// one database stand for two backend instances.
/// </summary>
[Collection(PostgresCollection.Name)]
public sealed class EntryStoreContractTests(PostgresFixture postgres)
{
    private const string SecretA = TestBackend.SecretA;
    private const string SecretB = TestBackend.SecretB;

    [Theory, SqliteStore, PostgresStore]
    public async Task The_first_upload_binds_the_secret_and_only_that_secret_writes_again_after_a_reopen(StoreKind kind)
    {
        using TestDatabase db = await TestDatabase.CreateAsync(kind, postgres);
        // The store is disposed at the end of this block, so what the reopened one knows has to
        // come from the database and not from memory.
        await using (IEntryStore store = await db.OpenAsync())
        {
            // The outcome tells the cases apart: Bound for the upload that creates the entry,
            // Stored for a later one with the same secret, SecretMismatch for another secret,
            // which must leave the text alone.
            Assert.Equal(UploadOutcome.Bound, await store.UploadAsync("device-1", "2.0\nExp=!1\n", SecretA));
            Assert.Equal(UploadOutcome.Stored, await store.UploadAsync("device-1", "2.0\nExp=!2\n", SecretA));
            Assert.Equal(UploadOutcome.SecretMismatch, await store.UploadAsync("device-1", "2.0\nExp=!99\n", SecretB));
        }

        await using IEntryStore reopened = await db.OpenAsync();
        StoredEntry? entry = await reopened.GetAsync("device-1");
        Assert.NotNull(entry);
        // Exp=!2 is the last accepted text; the refused Exp=!99 left no trace.
        Assert.Equal("2.0\nExp=!2\n", entry.Data);
        Assert.False(entry.IsContent);
        Assert.NotNull(entry.SecretSalt);
        // The entry holds a salt and a hash instead of the secret, so the check goes through
        // Matches and not through a comparison of texts.
        Assert.True(Security.DeviceSecret.Matches(entry.SecretSalt, entry.SecretHash!, SecretA));
        Assert.Equal(UploadOutcome.SecretMismatch, await reopened.UploadAsync("device-1", "x", SecretB));
        Assert.Equal(UploadOutcome.Stored, await reopened.UploadAsync("device-1", "2.0\nExp=!3\n", SecretA));
        Assert.Null(await reopened.GetAsync("device-2"));
    }

    [Theory, SqliteStore, PostgresStore]
    public async Task Content_is_never_written_by_uploads_and_a_save_never_becomes_content(StoreKind kind)
    {
        using TestDatabase db = await TestDatabase.CreateAsync(kind, postgres);
        await using IEntryStore store = await db.OpenAsync();
        Assert.Equal(PublishOutcome.Published, await store.PublishAsync("config2", "EnergyPrice=30\n"));
        Assert.Equal(PublishOutcome.Published, await store.PublishAsync("news", "hello"));
        Assert.Equal(UploadOutcome.Bound, await store.UploadAsync("device-1", "save", SecretA));

        // config2 and news exist as content here, but chapter9 was never published: its upload is
        // refused for the name alone.
        Assert.Equal(UploadOutcome.ContentReadOnly, await store.UploadAsync("config2", "EnergyPrice=1", SecretA));
        Assert.Equal(UploadOutcome.ContentReadOnly, await store.UploadAsync("chapter9", "x", SecretA));
        Assert.Equal(UploadOutcome.ContentReadOnly, await store.UploadAsync("news", "x", SecretA));
        // In the other direction the refusal is an exception, not an outcome, and the save read
        // below must still be the device's own.
        await Assert.ThrowsAsync<InvalidOperationException>(() => store.PublishAsync("device-1", "content"));

        Assert.Equal("EnergyPrice=30\n", (await store.GetAsync("config2"))!.Data);
        Assert.True((await store.GetAsync("news"))!.IsContent);
        // A refused upload must not leave an entry behind, not even an empty one.
        Assert.Null(await store.GetAsync("chapter9"));
        Assert.Equal("save", (await store.GetAsync("device-1"))!.Data);
        // Publishing over existing content is allowed and replaces it.
        Assert.Equal(PublishOutcome.Published, await store.PublishAsync("config2", "EnergyPrice=40\n"));
        Assert.Equal("EnergyPrice=40\n", (await store.GetAsync("config2"))!.Data);
    }

    [Theory, SqliteStore, PostgresStore]
    public async Task Past_a_cap_new_devices_are_refused_and_known_ones_still_write(StoreKind kind)
    {
        using TestDatabase db = await TestDatabase.CreateAsync(kind, postgres);
        // The byte cap is far above these short texts, so the entry cap of 2 is the one that takes
        // effect.
        await using IEntryStore store = await db.OpenAsync(new StoreLimits(MaxEntries: 2, MaxBytes: 1000));
        Assert.Equal(UploadOutcome.Bound, await store.UploadAsync("device-1", "one", SecretA));
        Assert.Equal(UploadOutcome.Bound, await store.UploadAsync("device-2", "two", SecretB));

        // At the cap, only an upload that needs a new entry gets StorageFull. A known device still
        // writes, and a wrong secret is still reported as SecretMismatch.
        Assert.Equal(UploadOutcome.StorageFull, await store.UploadAsync("device-3", "three", SecretA));
        Assert.Equal(UploadOutcome.Stored, await store.UploadAsync("device-1", "one again", SecretA));
        Assert.Equal(UploadOutcome.SecretMismatch, await store.UploadAsync("device-2", "not yours", SecretA));
        Assert.Null(await store.GetAsync("device-3"));
        Assert.Equal(2, store.EntryCount);

        using TestDatabase bytes = await TestDatabase.CreateAsync(kind, postgres);
        // A second database starts from zero bytes, with an entry cap too high to matter.
        await using IEntryStore small = await bytes.OpenAsync(new StoreLimits(MaxEntries: 100, MaxBytes: 10));
        Assert.Equal(UploadOutcome.Bound, await small.UploadAsync("device-1", "12345678", SecretA));
        // 8 bytes are in use, and 3 more would make 11, over the cap of 10.
        Assert.Equal(UploadOutcome.StorageFull, await small.UploadAsync("device-2", "123", SecretB));
        // The known device grows to 13 bytes, past the cap, and is still accepted: the caps hold
        // back new devices, not existing players' saves.
        Assert.Equal(UploadOutcome.Stored, await small.UploadAsync("device-1", "1234567890123", SecretA));
    }

    [Theory, SqliteStore, PostgresStore]
    public async Task Two_instances_racing_for_a_new_device_bind_exactly_one_secret(StoreKind kind)
    {
        using TestDatabase db = await TestDatabase.CreateAsync(kind, postgres);
        await using IEntryStore first = await db.OpenAsync();
        await using IEntryStore second = await db.OpenAsync();

        var uploads = new List<Task<UploadOutcome>>();
        for (int i = 0; i < 24; i++)
        {
            // Even numbers go to one instance and odd ones to the other, so uploads compete within
            // an instance as well as between the two.
            IEntryStore instance = i % 2 == 0 ? first : second;
            string secret = "secret-number-" + i.ToString("D8", System.Globalization.CultureInfo.InvariantCulture);
            // A for loop has one variable for all its turns, so a lambda using i could see a later
            // value; n is new in each turn.
            int n = i;
            uploads.Add(Task.Run(() => instance.UploadAsync("device-1", "from " + n, secret)));
        }

        UploadOutcome[] outcomes = await Task.WhenAll(uploads);

        // All 24 secrets differ, so one upload binds its own and the other 23 have to be
        // mismatches. A second Bound would mean that two devices were both told they own the
        // entry.
        Assert.Single(outcomes, o => o == UploadOutcome.Bound);
        Assert.Equal(23, outcomes.Count(o => o == UploadOutcome.SecretMismatch));
        // WhenAll keeps the order of the tasks, so the index of Bound is the number in the
        // winner's text. If upload 5 wins, "from 5" must be stored.
        int winner = Array.IndexOf(outcomes, UploadOutcome.Bound);
        StoredEntry? entry = await second.GetAsync("device-1");
        Assert.Equal("from " + winner, entry!.Data);
    }

    [Theory, SqliteStore, PostgresStore]
    public async Task Two_instances_uploading_for_one_device_at_once_store_every_upload_whole(StoreKind kind)
    {
        using TestDatabase db = await TestDatabase.CreateAsync(kind, postgres);
        await using IEntryStore first = await db.OpenAsync();
        await using IEntryStore second = await db.OpenAsync();
        // Binding the secret first takes the race for ownership out of this test, so all 40
        // uploads must return Stored.
        Assert.Equal(UploadOutcome.Bound, await first.UploadAsync("device-1", "2.0\nVersion=!0\n", SecretA));
        string big = new('x', 20_000);

        var uploads = new List<Task<UploadOutcome>>();
        for (int i = 1; i <= 40; i++)
        {
            IEntryStore instance = i % 2 == 0 ? first : second;
            // The same number stands before and after 20,000 characters of padding, so a text
            // mixed from two uploads would carry two different numbers.
            string data = $"2.0\nVersion=!{i}\nPad={big}\nEnd=!{i}\n";
            uploads.Add(Task.Run(() => instance.UploadAsync("device-1", data, SecretA)));
        }

        Assert.All(await Task.WhenAll(uploads), o => Assert.Equal(UploadOutcome.Stored, o));
        string stored = (await first.GetAsync("device-1"))!.Data;
        // Any of the 40 may be written last, so the number is taken from the stored text
        // ("Version=!17" gives "17") and the whole expected text is rebuilt from it.
        string version = stored.Split('\n')[1]["Version=!".Length..];
        Assert.Equal($"2.0\nVersion=!{version}\nPad={big}\nEnd=!{version}\n", stored);
    }

    [Theory, SqliteStore, PostgresStore]
    public async Task An_operator_rewrite_keeps_the_binding_and_touches_only_device_saves(StoreKind kind)
    {
        using TestDatabase db = await TestDatabase.CreateAsync(kind, postgres);
        await using IEntryStore store = await db.OpenAsync();
        Assert.Equal(UploadOutcome.Bound, await store.UploadAsync("device-1", "2.0\nExp=!5\n", SecretA));
        await store.PublishAsync("config2", "EnergyPrice=30\n");

        // A rewrite takes no secret: the function receives the current text and returns the new
        // one.
        Assert.Equal(RewriteOutcome.Written, await store.RewriteDeviceAsync("device-1", data => data + "ForceReload=1\n"));
        // A rewrite neither creates a missing device nor touches content; both are reported by
        // outcome, and the reads below confirm that nothing was written.
        Assert.Equal(RewriteOutcome.Missing, await store.RewriteDeviceAsync("device-2", data => "x"));
        Assert.Equal(RewriteOutcome.IsContent, await store.RewriteDeviceAsync("config2", data => "x"));

        Assert.Equal("2.0\nExp=!5\nForceReload=1\n", (await store.GetAsync("device-1"))!.Data);
        Assert.Equal("EnergyPrice=30\n", (await store.GetAsync("config2"))!.Data);
        Assert.Null(await store.GetAsync("device-2"));
        // The old secret is still the one that counts after the rewrite: SecretB is refused and
        // SecretA writes on.
        Assert.Equal(UploadOutcome.SecretMismatch, await store.UploadAsync("device-1", "x", SecretB));
        Assert.Equal(UploadOutcome.Stored, await store.UploadAsync("device-1", "2.0\nExp=!6\n", SecretA));
    }

    [Theory, SqliteStore, PostgresStore]
    public async Task Stats_count_entries_bytes_and_the_uploads_stored_today_by_every_instance(StoreKind kind)
    {
        using TestDatabase db = await TestDatabase.CreateAsync(kind, postgres);
        // Both instances are closed before a third store reads the numbers, so the counts must
        // have reached the database and cannot be one instance's own tally.
        await using (IEntryStore first = await db.OpenAsync())
        await using (IEntryStore second = await db.OpenAsync())
        {
            await first.PublishAsync("config2", "12345");
            Assert.Equal(UploadOutcome.Bound, await first.UploadAsync("device-1", "abc", SecretA));
            Assert.Equal(UploadOutcome.Stored, await second.UploadAsync("device-1", "abcd", SecretA));
            Assert.Equal(UploadOutcome.Bound, await second.UploadAsync("device-2", "é", SecretB));
            Assert.Equal(UploadOutcome.SecretMismatch, await second.UploadAsync("device-2", "refused", SecretA));
        }

        await using IEntryStore store = await db.OpenAsync();
        StoreStats stats = await store.GetStatsAsync(days: 7);

        Assert.Equal(3, stats.Entries);
        // Bytes are counted as UTF-8 of the current texts: 5 for "12345", 4 for "abcd", which
        // replaced "abc", and 2 for the single character "é".
        Assert.Equal(5 + 4 + 2, stats.Bytes);
        Assert.Equal(2, stats.DeviceEntries);
        Assert.Equal(1, stats.ContentEntries);
        // Seven days are asked for but one comes back: days without uploads have no row.
        DayUploads today = Assert.Single(stats.UploadsPerDay);
        Assert.Equal(DateOnly.FromDateTime(DateTime.UtcNow), today.Day);
        // Two Bound and one Stored make 3; publishing and the refused upload are not counted.
        Assert.Equal(3, today.Uploads);
    }

    [Theory, SqliteStore, PostgresStore]
    public async Task A_database_of_a_newer_schema_is_refused_and_left_as_it_is(StoreKind kind)
    {
        using TestDatabase db = await TestDatabase.CreateAsync(kind, postgres);
        // Opening the store once creates the schema, which gives the test a version to overwrite.
        await using (IEntryStore store = await db.OpenAsync())
        {
            await store.UploadAsync("device-1", "kept", SecretA);
        }

        if (kind == StoreKind.Sqlite)
        {
            // Without pooling, disposing the connection really closes the file instead of keeping
            // a handle for reuse.
            using var connection = new SqliteConnection($"Data Source={db.Address};Pooling=False");
            connection.Open();
            using SqliteCommand command = connection.CreateCommand();
            // The SQLite store's schema version is the number SQLite keeps in the file for its
            // application; PostgreSQL has a table for it, changed in the other branch.
            command.CommandText = "PRAGMA user_version = 99;";
            command.ExecuteNonQuery();
        }
        else
        {
            NpgsqlConnectionStringBuilder settings = PostgresAddress.Parse(db.Address);
            settings.Pooling = false;
            await using var connection = new NpgsqlConnection(settings.ConnectionString);
            await connection.OpenAsync();
            await using var command = new NpgsqlCommand("UPDATE schema_version SET version = 99", connection);
            await command.ExecuteNonQueryAsync();
        }

        // The refusal has to come from opening, before a caller gets a store to write with.
        InvalidDataException refused = await Assert.ThrowsAsync<InvalidDataException>(() => db.OpenAsync());
        Assert.Contains("newer backend (schema 99", refused.Message, StringComparison.Ordinal);
    }
}
