using System.Data;
using CafeClues.Server.Security;
using Npgsql;
using NpgsqlTypes;

namespace CafeClues.Server.Storage;

/// <summary>
/// Entry store in a PostgreSQL database, shared by any number of backend instances. Every upload is one statement
/// that checks the device secret and writes in the same step (an upsert whose update holds only when the stored hash
/// is that of the secret presented), so two instances writing for one device never race and nothing is read first.
/// Uploads that arrive together are written in one transaction (<see cref="PostgresGroupCommit"/>), each still its own
/// statement; an upload's task completes only after its transaction committed, so an acknowledged upload is durable. The caps on entries and bytes are checked against totals read from the database every few seconds plus
/// this instance's own new entries: several instances together may pass a cap by what they add in that time.
/// Each upload adds itself to the count of its day in the same statement, under a row per database connection, so that
/// the counts are exact and no upload waits on another's counter.
/// </summary>
public sealed class PostgresEntryStore : IEntryStore
{
    /// <summary>The version of the schema this backend writes; older ones are migrated at open.</summary>
    public const int SchemaVersion = 2;

    private const long MigrationLockKey = 0x43616665436c75; // any constant: one migration at a time across instances

    // The upload's count of the day goes in by the same statement, so that it is exact whatever becomes of the
    // instance: under a row per database connection, so that uploads never wait on one another's counter.
    private const string CountSql =
        ", counted AS (INSERT INTO upload_days (day, shard, uploads) SELECT $7, pg_backend_pid(), 1 FROM up " +
        "ON CONFLICT (day, shard) DO UPDATE SET uploads = upload_days.uploads + 1) " +
        "SELECT stored FROM up";

    private const string UploadSql =
        "WITH up AS (INSERT INTO entries AS e (name, data, is_content, secret_salt, secret_hash, updated_unix) " +
        "VALUES ($1, $2, false, $3, $4, $5) " +
        "ON CONFLICT (name) DO UPDATE SET data = excluded.data, updated_unix = excluded.updated_unix, " +
        "secret_salt = CASE WHEN e.secret_salt IS NULL OR e.secret_hash IS NULL THEN excluded.secret_salt ELSE e.secret_salt END, " +
        "secret_hash = CASE WHEN e.secret_salt IS NULL OR e.secret_hash IS NULL THEN excluded.secret_hash ELSE e.secret_hash END " +
        "WHERE NOT e.is_content AND (e.secret_salt IS NULL OR e.secret_hash IS NULL " +
        "OR e.secret_hash = sha256(e.secret_salt || convert_to($6, 'UTF8'))) " +
        "RETURNING e.secret_salt = $3 AS stored)" + CountSql;

    // At a cap no entry may be added: the same secret check, but only over an existing entry.
    private const string UpdateOnlySql =
        "WITH up AS (UPDATE entries AS e SET data = $2, updated_unix = $5, " +
        "secret_salt = CASE WHEN e.secret_salt IS NULL OR e.secret_hash IS NULL THEN $3 ELSE e.secret_salt END, " +
        "secret_hash = CASE WHEN e.secret_salt IS NULL OR e.secret_hash IS NULL THEN $4 ELSE e.secret_hash END " +
        "WHERE e.name = $1 AND NOT e.is_content AND (e.secret_salt IS NULL OR e.secret_hash IS NULL " +
        "OR e.secret_hash = sha256(e.secret_salt || convert_to($6, 'UTF8'))) " +
        "RETURNING e.secret_salt = $3 AS stored)" + CountSql;

    private static readonly TimeSpan RefreshInterval = TimeSpan.FromSeconds(5);

    private readonly NpgsqlDataSource _source;
    private readonly StoreLimits _limits;
    private readonly CancellationTokenSource _closing = new();
    private readonly Task _background;
    private readonly PostgresGroupCommit _commits;
    private readonly PostgresReadGroup _reads;
    private long _entryCount;
    private long _byteCount;
    private int _disposed;

    private PostgresEntryStore(NpgsqlDataSource source, StoreLimits limits, long entries, long bytes)
    {
        _source = source;
        _limits = limits;
        _entryCount = entries;
        _byteCount = bytes;
        _commits = new PostgresGroupCommit(source, UploadSql, UpdateOnlySql, DropBrokenConnections);
        _reads = new PostgresReadGroup(source, DropBrokenConnections);
        _background = Task.Run(BackgroundLoop);
    }

    /// <summary>Where the store is, password masked.</summary>
    public string Description { get; private init; } = "";

    /// <inheritdoc />
    public long EntryCount => Interlocked.Read(ref _entryCount);

    /// <inheritdoc />
    public long ByteCount => Interlocked.Read(ref _byteCount);

    /// <summary>Transactions of uploads committed by this instance so far (each one a single commit).</summary>
    public long CommittedTransactions => _commits.CommittedTransactions;

    /// <summary>Uploads committed by this instance so far; divided by <see cref="CommittedTransactions"/> it gives the mean group size.</summary>
    public long CommittedWrites => _commits.CommittedWrites;

    /// <summary>Connects to the database at <paramref name="address"/> and creates or migrates its schema.</summary>
    public static async Task<PostgresEntryStore> OpenAsync(string address, StoreLimits limits, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(limits);
        NpgsqlConnectionStringBuilder settings = PostgresAddress.Parse(address);
        NpgsqlDataSource source = NpgsqlDataSource.Create(settings);
        try
        {
            await using (NpgsqlConnection connection = await source.OpenConnectionAsync(cancellationToken).ConfigureAwait(false))
            {
                await MigrateAsync(connection, cancellationToken).ConfigureAwait(false);
            }

            (long entries, long bytes) = await ReadTotalsAsync(source, cancellationToken).ConfigureAwait(false);
            return new PostgresEntryStore(source, limits, entries, bytes) { Description = PostgresAddress.Mask(address) };
        }
        catch
        {
            await source.DisposeAsync().ConfigureAwait(false);
            throw;
        }
    }

    /// <inheritdoc />
    public async Task<StoredEntry?> GetAsync(string name, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(name);
        ObjectDisposedException.ThrowIf(Volatile.Read(ref _disposed) != 0, this);

        // Reads that arrive together share one statement and one round trip.
        return await _reads.ReadAsync(name).WaitAsync(cancellationToken).ConfigureAwait(false);
    }

    /// <inheritdoc />
    public async Task<UploadOutcome> UploadAsync(string name, string data, string secret, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(secret);
        ObjectDisposedException.ThrowIf(Volatile.Read(ref _disposed) != 0, this);
        RefuseNul(data);
        if (EntryName.IsContentName(name))
        {
            return UploadOutcome.ContentReadOnly;
        }

        long bytes = System.Text.Encoding.UTF8.GetByteCount(data);
        bool mayAdd = EntryCount < _limits.MaxEntries && ByteCount + bytes <= _limits.MaxBytes;
        byte[] salt = DeviceSecret.NewSalt();
        var upload = new PostgresUpload(name, data, secret, salt, DeviceSecret.Hash(salt, secret), mayAdd);

        // Not cancelled with the request: once queued, an upload is either committed and acknowledged or fails whole.
        bool? bound = await _commits.WriteAsync(upload).ConfigureAwait(false);
        if (bound is null)
        {
            // Nothing was written; say why.
            StoredEntry? entry = await GetAsync(name, cancellationToken).ConfigureAwait(false);
            return entry is null ? UploadOutcome.StorageFull : entry.IsContent ? UploadOutcome.ContentReadOnly : UploadOutcome.SecretMismatch;
        }

        if (bound.Value)
        {
            // A new entry, or (rarely) one claimed before secrets were bound: counted as new until the next look.
            Interlocked.Increment(ref _entryCount);
            Interlocked.Add(ref _byteCount, bytes);
            return UploadOutcome.Bound;
        }

        return UploadOutcome.Stored;
    }

    /// <inheritdoc />
    public async Task<PublishOutcome> PublishAsync(string name, string data, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(data);
        ObjectDisposedException.ThrowIf(Volatile.Read(ref _disposed) != 0, this);
        RefuseNul(data);
        PublishOutcome outcome = PublishOutcome.Published;
        await using (NpgsqlConnection connection = await _source.OpenConnectionAsync(cancellationToken).ConfigureAwait(false))
        await using (NpgsqlTransaction transaction = await connection.BeginTransactionAsync(cancellationToken).ConfigureAwait(false))
        {
            await using (var find = new NpgsqlCommand("SELECT is_content FROM entries WHERE name = $1 FOR UPDATE", connection, transaction))
            {
                find.Parameters.Add(new NpgsqlParameter<string> { TypedValue = name });
                object? isContent = await find.ExecuteScalarAsync(cancellationToken).ConfigureAwait(false);
                if (isContent is false)
                {
                    if (!EntryName.IsContentName(name))
                    {
                        throw new InvalidOperationException(
                            $"\"{name}\" is a device's saved game; it is not replaced by content. Publish the file under another name.");
                    }

                    outcome = PublishOutcome.ReplacedDeviceClaim;
                }
            }

            await using (var write = new NpgsqlCommand(
                "INSERT INTO entries (name, data, is_content, secret_salt, secret_hash, updated_unix) VALUES ($1, $2, true, NULL, NULL, $3) " +
                "ON CONFLICT (name) DO UPDATE SET data = excluded.data, is_content = true, secret_salt = NULL, secret_hash = NULL, " +
                "updated_unix = excluded.updated_unix",
                connection,
                transaction))
            {
                write.Parameters.Add(new NpgsqlParameter<string> { TypedValue = name });
                write.Parameters.Add(new NpgsqlParameter<string> { TypedValue = data });
                write.Parameters.Add(new NpgsqlParameter<long> { TypedValue = DateTimeOffset.UtcNow.ToUnixTimeSeconds() });
                await write.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
            }

            await transaction.CommitAsync(cancellationToken).ConfigureAwait(false);
        }

        await RefreshTotalsAsync(cancellationToken).ConfigureAwait(false);
        return outcome;
    }

    /// <inheritdoc />
    public async Task<RewriteOutcome> RewriteDeviceAsync(string name, Func<string, string> change, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(change);
        ObjectDisposedException.ThrowIf(Volatile.Read(ref _disposed) != 0, this);
        await using NpgsqlConnection connection = await _source.OpenConnectionAsync(cancellationToken).ConfigureAwait(false);
        await using NpgsqlTransaction transaction = await connection.BeginTransactionAsync(cancellationToken).ConfigureAwait(false);
        string data;
        await using (var find = new NpgsqlCommand("SELECT data, is_content FROM entries WHERE name = $1 FOR UPDATE", connection, transaction))
        {
            find.Parameters.Add(new NpgsqlParameter<string> { TypedValue = name });
            await using NpgsqlDataReader reader = await find.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
            if (!await reader.ReadAsync(cancellationToken).ConfigureAwait(false))
            {
                return RewriteOutcome.Missing;
            }

            if (reader.GetBoolean(1))
            {
                return RewriteOutcome.IsContent;
            }

            data = reader.GetString(0);
        }

        await using (var write = new NpgsqlCommand("UPDATE entries SET data = $2, updated_unix = $3 WHERE name = $1", connection, transaction))
        {
            write.Parameters.Add(new NpgsqlParameter<string> { TypedValue = name });
            string changed = change(data);
            RefuseNul(changed);
            write.Parameters.Add(new NpgsqlParameter<string> { TypedValue = changed });
            write.Parameters.Add(new NpgsqlParameter<long> { TypedValue = DateTimeOffset.UtcNow.ToUnixTimeSeconds() });
            await write.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
        }

        await transaction.CommitAsync(cancellationToken).ConfigureAwait(false);
        return RewriteOutcome.Written;
    }

    /// <inheritdoc />
    public async Task<StoreStats> GetStatsAsync(int days, CancellationToken cancellationToken = default)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(days);
        long entries, bytes, devices;
        await using (NpgsqlCommand totals = _source.CreateCommand(
            "SELECT count(*), coalesce(sum(octet_length(data)), 0), count(*) FILTER (WHERE NOT is_content) FROM entries"))
        await using (NpgsqlDataReader reader = await totals.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false))
        {
            await reader.ReadAsync(cancellationToken).ConfigureAwait(false);
            entries = reader.GetInt64(0);
            bytes = reader.GetInt64(1);
            devices = reader.GetInt64(2);
        }

        var perDay = new List<DayUploads>();
        int today = EntryStores.DayOf(DateTimeOffset.UtcNow.ToUnixTimeSeconds());
        await using (NpgsqlCommand uploads = _source.CreateCommand(
            "SELECT day, sum(uploads)::bigint FROM upload_days WHERE day > $1 GROUP BY day ORDER BY day DESC"))
        {
            uploads.Parameters.Add(new NpgsqlParameter<int> { TypedValue = today - days });
            await using NpgsqlDataReader reader = await uploads.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
            while (await reader.ReadAsync(cancellationToken).ConfigureAwait(false))
            {
                perDay.Add(new DayUploads(EntryStores.DateOfDay(reader.GetInt32(0)), reader.GetInt64(1)));
            }
        }

        return new StoreStats(entries, bytes, devices, entries - devices, perDay);
    }

    /// <summary>Closes every connection.</summary>
    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0)
        {
            return;
        }

        await _commits.DrainAsync().ConfigureAwait(false);
        await _closing.CancelAsync().ConfigureAwait(false);
        await _background.ConfigureAwait(false);
        await _source.DisposeAsync().ConfigureAwait(false);
        _closing.Dispose();
    }

    /// <summary>PostgreSQL text cannot hold a NUL: refused with a clear error rather than a failed statement.</summary>
    private static void RefuseNul(string data)
    {
        if (data.Contains('\0', StringComparison.Ordinal))
        {
            throw new ArgumentException("The text holds a NUL character, which a PostgreSQL store cannot keep.", nameof(data));
        }
    }

    private static async Task MigrateAsync(NpgsqlConnection connection, CancellationToken cancellationToken)
    {
        await using NpgsqlTransaction transaction = await connection.BeginTransactionAsync(cancellationToken).ConfigureAwait(false);
        async Task Run(string sql)
        {
            await using var command = new NpgsqlCommand(sql, connection, transaction);
            await command.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
        }

        // Instances starting together take turns; the first one migrates, the others find it done.
        await Run($"SELECT pg_advisory_xact_lock({MigrationLockKey})").ConfigureAwait(false);
        await Run("CREATE TABLE IF NOT EXISTS schema_version (version integer NOT NULL)").ConfigureAwait(false);
        int found;
        await using (var version = new NpgsqlCommand("SELECT max(version) FROM schema_version", connection, transaction))
        {
            object? value = await version.ExecuteScalarAsync(cancellationToken).ConfigureAwait(false);
            found = value is int v ? v : 0;
        }

        if (found > SchemaVersion)
        {
            throw new InvalidDataException(
                $"The database was written by a newer backend (schema {found}, this backend knows {SchemaVersion}).");
        }

        if (found < 1)
        {
            await Run(
                "CREATE TABLE entries (name text PRIMARY KEY, data text NOT NULL, is_content boolean NOT NULL, " +
                "secret_salt bytea NULL, secret_hash bytea NULL, updated_unix bigint NOT NULL)").ConfigureAwait(false);
        }

        if (found < 2)
        {
            await Run(
                "CREATE TABLE upload_days (day integer NOT NULL, shard integer NOT NULL, uploads bigint NOT NULL, " +
                "PRIMARY KEY (day, shard))").ConfigureAwait(false);
        }

        if (found < SchemaVersion)
        {
            await Run("DELETE FROM schema_version").ConfigureAwait(false);
            await Run($"INSERT INTO schema_version (version) VALUES ({SchemaVersion})").ConfigureAwait(false);
        }

        await transaction.CommitAsync(cancellationToken).ConfigureAwait(false);
    }

    private static async Task<(long Entries, long Bytes)> ReadTotalsAsync(NpgsqlDataSource source, CancellationToken cancellationToken)
    {
        await using NpgsqlCommand totals = source.CreateCommand("SELECT count(*), coalesce(sum(octet_length(data)), 0) FROM entries");
        await using NpgsqlDataReader reader = await totals.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
        await reader.ReadAsync(cancellationToken).ConfigureAwait(false);
        return (reader.GetInt64(0), reader.GetInt64(1));
    }

    private async Task RefreshTotalsAsync(CancellationToken cancellationToken)
    {
        (long entries, long bytes) = await ReadTotalsAsync(_source, cancellationToken).ConfigureAwait(false);
        Interlocked.Exchange(ref _entryCount, entries);
        Interlocked.Exchange(ref _byteCount, bytes);
    }

    private async Task BackgroundLoop()
    {
        using var timer = new PeriodicTimer(RefreshInterval);
        try
        {
            while (await timer.WaitForNextTickAsync(_closing.Token).ConfigureAwait(false))
            {
                try
                {
                    await RefreshTotalsAsync(_closing.Token).ConfigureAwait(false);
                }
                catch (NpgsqlException ex)
                {
                    // The database is away (restarting): try again at the next tick.
                    DropBrokenConnections(ex);
                }
            }
        }
        catch (OperationCanceledException)
        {
            // Closing.
        }
    }

    /// <summary>
    /// After a lost connection (the database restarted, the network broke) the idle connections of the pool are as
    /// dead as the one that failed: they are dropped, so that the next requests open fresh ones instead of failing
    /// one by one.
    /// </summary>
    private void DropBrokenConnections(NpgsqlException ex)
    {
        if (ex is not PostgresException || ex is PostgresException { SqlState: "57P01" or "57P02" or "57P03" })
        {
            _source.Clear();
        }
    }
}
