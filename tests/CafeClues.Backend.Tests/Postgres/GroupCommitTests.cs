using System.Data.Common;
using System.Diagnostics;
using CafeClues.Server.Storage;
using Npgsql;

namespace CafeClues.Server.Tests.Postgres;

/// <summary>
/// Uploads that arrive together are written in one transaction: each still gets its own outcome, none is
/// acknowledged before its transaction committed, and a transaction that fails takes all of its uploads with it.
/// Reads that arrive together are answered by one look-up, each with its own entry.
/// </summary>
[Collection(PostgresCollection.Name)]
public sealed class GroupCommitTests(PostgresFixture postgres)
{
    private const string SecretA = TestBackend.SecretA;
    private const string SecretB = TestBackend.SecretB;

    [Theory, SqliteStore, PostgresStore]
    public async Task Uploads_arriving_together_share_commits_and_each_gets_its_own_outcome(StoreKind kind)
    {
        using TestDatabase db = await TestDatabase.CreateAsync(kind, postgres);
        await using IEntryStore first = await db.OpenAsync();
        await using IEntryStore second = await db.OpenAsync();
        const int devices = 40;
        for (int d = 0; d < devices; d++)
        {
            Assert.Equal(UploadOutcome.Bound, await first.UploadAsync(Device(d), "v0", Secret(d)));
        }

        (long transactionsBefore, long writesBefore) = Committed(first, second);

        // Both instances write the same rows at once, the second in the opposite order of devices: batches that
        // locked their rows in the order they came would wait on each other in a circle.
        var uploads = new List<(int Device, string Data, bool Right, Task<UploadOutcome> Outcome)>();
        for (int round = 1; round <= 5; round++)
        {
            for (int d = 0; d < devices; d++)
            {
                IEntryStore instance = round % 2 == 0 ? first : second;
                int device = instance == second ? devices - 1 - d : d;
                bool right = round != 3;
                string data = $"v{round} of {device}";
                string secret = right ? Secret(device) : Secret(device + 1);
                uploads.Add((device, data, right, Task.Run(() => instance.UploadAsync(Device(device), data, secret))));
            }
        }

        UploadOutcome[] outcomes = await Task.WhenAll(uploads.Select(u => u.Outcome));
        for (int i = 0; i < uploads.Count; i++)
        {
            Assert.True(outcomes[i] == (uploads[i].Right ? UploadOutcome.Stored : UploadOutcome.SecretMismatch), $"{uploads[i].Data}: {outcomes[i]}");
        }

        for (int d = 0; d < devices; d++)
        {
            string stored = (await second.GetAsync(Device(d)))!.Data;
            Assert.Contains(stored, uploads.Where(u => u.Device == d && u.Right).Select(u => u.Data));
        }

        (long transactions, long writes) = Committed(first, second);
        Assert.Equal(5 * devices, writes - writesBefore);
        Assert.True(transactions - transactionsBefore < writes - writesBefore, $"{transactions - transactionsBefore} transactions for {writes - writesBefore} uploads");
    }

    [Theory, SqliteStore, PostgresStore]
    public async Task Reads_arriving_together_each_get_their_own_entry_or_none(StoreKind kind)
    {
        using TestDatabase db = await TestDatabase.CreateAsync(kind, postgres);
        await using IEntryStore store = await db.OpenAsync();
        const int devices = 30;
        for (int d = 0; d < devices; d++)
        {
            await store.UploadAsync(Device(d), "save of " + d, Secret(d));
        }

        // Every device read several times at once, beside names that hold nothing.
        var reads = new List<(int Device, Task<StoredEntry?> Entry)>();
        for (int round = 0; round < 6; round++)
        {
            for (int d = 0; d < devices + 10; d++)
            {
                int device = round % 2 == 0 ? d : devices + 9 - d;
                reads.Add((device, Task.Run(() => store.GetAsync(Device(device)))));
            }
        }

        StoredEntry?[] entries = await Task.WhenAll(reads.Select(r => r.Entry));
        for (int i = 0; i < reads.Count; i++)
        {
            int device = reads[i].Device;
            if (device < devices)
            {
                Assert.Equal(Device(device), entries[i]!.Name);
                Assert.Equal("save of " + device, entries[i]!.Data);
                Assert.True(Security.DeviceSecret.Matches(entries[i]!.SecretSalt!, entries[i]!.SecretHash!, Secret(device)));
            }
            else
            {
                Assert.Null(entries[i]);
            }
        }
    }

    [Theory, PostgresStore]
    public async Task A_batch_whose_transaction_fails_fails_every_upload_of_it_and_writes_none(StoreKind kind)
    {
        using TestDatabase db = await TestDatabase.CreateAsync(kind, postgres);
        await using IEntryStore store = await db.OpenAsync();
        Assert.Equal(UploadOutcome.Bound, await store.UploadAsync("blocker", "v0", SecretA));
        NpgsqlConnectionStringBuilder settings = PostgresAddress.Parse(db.Address);
        settings.Pooling = false;
        await using var admin = new NpgsqlConnection(settings.ConnectionString);
        await admin.OpenAsync();
        await using (var poison = new NpgsqlCommand("ALTER TABLE entries ADD CONSTRAINT refuses_poison CHECK (data <> 'poison')", admin))
        {
            await poison.ExecuteNonQueryAsync();
        }

        // Every batch under way waits on a row held by another transaction, so the uploads that come next queue up
        // and go to the database together once it lets go.
        await using var holder = new NpgsqlConnection(settings.ConnectionString);
        await holder.OpenAsync();
        await using NpgsqlTransaction held = await holder.BeginTransactionAsync();
        await using (var hold = new NpgsqlCommand("SELECT 1 FROM entries WHERE name = 'blocker' FOR UPDATE", holder, held))
        {
            await hold.ExecuteNonQueryAsync();
        }

        var blocked = new List<Task<UploadOutcome>>();
        for (int i = 1; i <= PostgresGroupCommit.DefaultConcurrentBatches; i++)
        {
            blocked.Add(store.UploadAsync("blocker", "blocked " + i, SecretA));
            await WaitForLockWaitersAsync(admin, i);
        }

        var queued = new List<(string Name, Task<UploadOutcome> Outcome)>();
        for (int i = 1; i <= 5; i++)
        {
            queued.Add(("good-" + i, store.UploadAsync("good-" + i, "fine", SecretB)));
        }

        queued.Add(("poisoned", store.UploadAsync("poisoned", "poison", SecretB)));
        Assert.All(queued, q => Assert.False(q.Outcome.IsCompleted));
        await held.CommitAsync();

        Assert.All(await Task.WhenAll(blocked), o => Assert.Equal(UploadOutcome.Stored, o));
        foreach ((string name, Task<UploadOutcome> outcome) in queued)
        {
            await Assert.ThrowsAnyAsync<DbException>(() => outcome);
            Assert.Null(await store.GetAsync(name));
        }

        // The store carries on: the same upload alone goes through.
        Assert.Equal(UploadOutcome.Bound, await store.UploadAsync("good-1", "fine", SecretB));
        StoreStats stats = await store.GetStatsAsync(1);
        Assert.Equal(1 + PostgresGroupCommit.DefaultConcurrentBatches + 1, stats.UploadsPerDay.Sum(d => d.Uploads));
    }

    private static string Device(int d) => "device-" + d;

    private static string Secret(int d) => (d % 2 == 0 ? SecretA : SecretB) + d;

    private static (long Transactions, long Writes) Committed(params IEntryStore[] stores)
    {
        long transactions = 0, writes = 0;
        foreach (IEntryStore store in stores)
        {
            (long t, long w) = store switch
            {
                SqliteEntryStore sqlite => (sqlite.CommittedTransactions, sqlite.CommittedWrites),
                PostgresEntryStore pg => (pg.CommittedTransactions, pg.CommittedWrites),
                _ => throw new InvalidOperationException("unknown store"),
            };
            transactions += t;
            writes += w;
        }

        return (transactions, writes);
    }

    /// <summary>Waits (for the database's state, not for time) until <paramref name="count"/> sessions wait on a lock.</summary>
    private static async Task WaitForLockWaitersAsync(NpgsqlConnection admin, int count)
    {
        var waited = Stopwatch.StartNew();
        while (true)
        {
            await using var look = new NpgsqlCommand(
                "SELECT count(*) FROM pg_stat_activity WHERE datname = current_database() AND wait_event_type = 'Lock'", admin);
            long waiting = (long)(await look.ExecuteScalarAsync() ?? 0L);
            if (waiting >= count)
            {
                return;
            }

            Assert.True(waited.Elapsed < TimeSpan.FromSeconds(30), $"{waiting} uploads wait on the held row, {count} expected");
        }
    }
}
