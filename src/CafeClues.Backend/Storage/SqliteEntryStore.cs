/*
 * Keeps named text entries in SQLite and applies two kinds of write to them: uploads guarded by a
 * device's secret, and content publishes. UploadAsync and PublishAsync wrap a request in a
 * PendingWrite that Enqueue adds under _gate. WriterLoop takes the whole list, and CommitBatch
 * runs ApplyUpload or ApplyPublish per request in one transaction, then settles the tasks. Reads
 * bypass that thread: GetAsync borrows a SqliteReadSession, while GetStatsAsync and
 * RewriteDeviceAsync open a connection of their own. The constructor finishes schema, totals and
 * commands before it starts the thread, and DisposeAsync joins the thread before it frees them.
 */
using System.Collections.Concurrent;
using CafeClues.Server.Security;
using Microsoft.Data.Sqlite;

namespace CafeClues.Server.Storage;

/// <summary>
/// Entry store in one SQLite file (WAL, synchronous FULL). All writes go through one writer
/// thread that commits whatever has queued up in a single transaction (group commit): one fsync
/// serves many uploads, and each caller's task completes only after its transaction committed,
/// so an acknowledged upload survives a crash of the process or the machine. The writer also keeps the count and
/// the bytes of all entries, so that the caps of <see cref="StoreLimits"/> cost no query.
/// </summary>
public sealed class SqliteEntryStore : IEntryStore
{
    /// <summary>
    /// CreateSchema writes this number into the file's user_version and refuses a file that carries
    /// a higher one. Changing a column needs a migration step there as well as a new number,
    /// because CREATE TABLE IF NOT EXISTS leaves an existing table as it is.
    /// </summary>
    private const int SchemaVersion = 2;

    private readonly string _connectionString;
    /// <summary>
    /// Idle read sessions. A read takes one out while it runs, so two reads do not share a session;
    /// the bag therefore grows to about the largest number of reads that ran at once.
    /// </summary>
    private readonly ConcurrentBag<SqliteReadSession> _readers = new();
    /// <summary>
    /// Guards _queue, _spare and _closing, and is the monitor on which the idle writer thread
    /// waits.
    /// </summary>
    private readonly object _gate = new();
    private readonly Thread _writerThread;
    /// <summary>
    /// Once the writer thread runs, this connection and its commands are used by that thread alone,
    /// so they need no lock.
    /// </summary>
    private readonly SqliteConnection _writer;
    private readonly SqliteCommand _select;
    private readonly SqliteParameter _selectName;
    private readonly SqliteCommand _insertDevice;
    private readonly SqliteCommand _updateDevice;
    private readonly SqliteCommand _bindDevice;
    private readonly SqliteCommand _publish;
    private readonly SqliteCommand _countDay;
    private readonly StoreLimits _limits;
    /// <summary>
    /// Two lists trade places: callers fill _queue while the writer works through the other, which
    /// comes back as _spare after its batch. This reuses their memory and keeps _gate free during
    /// disk work.
    /// </summary>
    private List<PendingWrite> _queue = new();
    private List<PendingWrite>? _spare = new();
    private bool _closing;
    private int _disposed;
    private long _committedTransactions;
    private long _committedWrites;
    /// <summary>
    /// Both times are in Stopwatch ticks, whose length depends on the machine; the public
    /// properties convert them with GetElapsedTime(0, ticks).
    /// </summary>
    private long _statementTicks;
    private long _commitTicks;

    // Totals of what is committed; changed by the writer thread only, after each commit.
    private long _entryCount;
    /// <summary>
    /// RewriteDeviceAsync also adjusts this total, on its caller's thread, so a change must be an
    /// atomic addition and not a read followed by a write.
    /// </summary>
    private long _byteCount;

    // What the batch being written adds to the totals; dropped when its transaction fails.
    private long _batchEntries;
    private long _batchBytes;

    private SqliteEntryStore(string path, StoreLimits limits)
    {
        _limits = limits;
        // Library pooling is off because _readers does the reusing, so disposing a connection
        // really closes it. The timeout is in seconds and bounds how long a statement waits for a
        // lock held by another connection.
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Cache = SqliteCacheMode.Private,
            Pooling = false,
            DefaultTimeout = 30,
        }.ToString();

        _writer = new SqliteConnection(_connectionString);
        // No caller holds the object yet if a step throws, so the connection has to be closed
        // here.
        try
        {
            _writer.Open();
            // SQLite cannot switch to WAL inside a transaction, so this runs before CreateSchema
            // opens one.
            Execute(_writer, "PRAGMA journal_mode = WAL;");
            Execute(_writer, "PRAGMA synchronous = FULL;");
            CreateSchema(_writer);
            ReadTotals();

            // octet_length gives the stored size in bytes without fetching the text, which is what
            // Count needs to work out the change in size.
            _select = Prepare("SELECT is_content, secret_salt, secret_hash, octet_length(data) FROM entries WHERE name = $name;");
            _selectName = _select.Parameters.Add("$name", SqliteType.Text);
            _insertDevice = Prepare(
                "INSERT INTO entries (name, data, is_content, secret_salt, secret_hash, updated_unix) " +
                "VALUES ($name, $data, 0, $salt, $hash, $now);",
                "$name", "$data", "$salt", "$hash", "$now");
            _updateDevice = Prepare(
                "UPDATE entries SET data = $data, updated_unix = $now WHERE name = $name;",
                "$name", "$data", "$now");
            _bindDevice = Prepare(
                "UPDATE entries SET data = $data, secret_salt = $salt, secret_hash = $hash, updated_unix = $now WHERE name = $name;",
                "$name", "$data", "$salt", "$hash", "$now");
            // One statement serves a new name and a taken one. Clearing salt and hash on conflict
            // removes the device's hold on the entry. ApplyPublish decides beforehand whether
            // replacing is allowed, as the statement itself would overwrite a saved game.
            _publish = Prepare(
                "INSERT INTO entries (name, data, is_content, secret_salt, secret_hash, updated_unix) " +
                "VALUES ($name, $data, 1, NULL, NULL, $now) " +
                "ON CONFLICT (name) DO UPDATE SET data = excluded.data, is_content = 1, " +
                "secret_salt = NULL, secret_hash = NULL, updated_unix = excluded.updated_unix;",
                "$name", "$data", "$now");
            // Built by hand because Prepare would give $day and $uploads the text type.
            _countDay = _writer.CreateCommand();
            _countDay.CommandText =
                "INSERT INTO upload_days (day, uploads) VALUES ($day, $uploads) " +
                "ON CONFLICT (day) DO UPDATE SET uploads = uploads + excluded.uploads;";
            _countDay.Parameters.Add("$day", SqliteType.Integer);
            _countDay.Parameters.Add("$uploads", SqliteType.Integer);
        }
        catch
        {
            _writer.Dispose();
            throw;
        }

        // Started last, since the loop uses the fields set above. As a background thread it does
        // not keep the process alive, so queued writes are sure to finish only through
        // DisposeAsync.
        _writerThread = new Thread(WriterLoop) { IsBackground = true, Name = "entry-store-writer" };
        _writerThread.Start();
    }

    /// <summary>Opens (creating when missing) the database at <paramref name="path"/>, with no cap on what it holds.</summary>
    public static SqliteEntryStore Open(string path) => Open(path, StoreLimits.None);

    /// <summary>Opens (creating when missing) the database at <paramref name="path"/>.</summary>
    public static SqliteEntryStore Open(string path, StoreLimits limits)
    {
        ArgumentNullException.ThrowIfNull(limits);
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        // Read, statistics and rewrite connections are opened later from the same string; an
        // absolute path keeps them on this file even if the current directory changes.
        string full = Path.GetFullPath(path);
        string? folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        return new SqliteEntryStore(full, limits);
    }

    /// <inheritdoc />
    public long EntryCount => Interlocked.Read(ref _entryCount);

    /// <inheritdoc />
    public long ByteCount => Interlocked.Read(ref _byteCount);

    /// <summary>Transactions committed by the writer so far (each one a single sync of the log).</summary>
    public long CommittedTransactions => Interlocked.Read(ref _committedTransactions);

    /// <summary>Uploads and publishes committed so far; divided by <see cref="CommittedTransactions"/> it gives the mean group size.</summary>
    public long CommittedWrites => Interlocked.Read(ref _committedWrites);

    /// <summary>Time the writer spent running the statements of its transactions (before their commits).</summary>
    public TimeSpan WriterStatementTime => System.Diagnostics.Stopwatch.GetElapsedTime(0, Interlocked.Read(ref _statementTicks));

    /// <summary>Time the writer spent committing (syncing the log to the disk).</summary>
    public TimeSpan WriterCommitTime => System.Diagnostics.Stopwatch.GetElapsedTime(0, Interlocked.Read(ref _commitTicks));

    /// <inheritdoc />
    public Task<StoredEntry?> GetAsync(string name, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(name);
        ObjectDisposedException.ThrowIf(Volatile.Read(ref _disposed) != 0, this);
        cancellationToken.ThrowIfCancellationRequested();
        // The look-up runs synchronously on the caller's thread and returns a finished task.
        // Cancellation is checked once, before the read, and failures are thrown directly instead
        // of through the task.
        if (!_readers.TryTake(out SqliteReadSession? session))
        {
            session = new SqliteReadSession(_connectionString);
        }

        try
        {
            StoredEntry? entry = session.Get(name);
            // The session goes back only after a successful read; one that threw is disposed
            // below, so a broken connection is not handed to a later read.
            _readers.Add(session);
            return Task.FromResult(entry);
        }
        catch
        {
            session.Dispose();
            throw;
        }
    }

    /// <inheritdoc />
    public async Task<UploadOutcome> UploadAsync(string name, string data, string secret, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(secret);
        return await Enqueue(new PendingWrite(name, data, secret)).ConfigureAwait(false);
    }

    /// <inheritdoc />
    public async Task<PublishOutcome> PublishAsync(string name, string data, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(data);
        // The null secret marks the request as a publish; CommitBatch chooses between ApplyPublish
        // and ApplyUpload by it.
        var write = new PendingWrite(name, data, null);
        await Enqueue(write).ConfigureAwait(false);
        // Enqueue's task carries an UploadOutcome, which cannot express this refusal, so the
        // result is read from the request itself. The await guarantees that the writer has already
        // set it.
        if (write.PublishOutcome == PublishOutcome.HeldByDevice)
        {
            throw new InvalidOperationException(
                $"\"{name}\" is a device's saved game; it is not replaced by content. Publish the file under another name.");
        }

        return write.PublishOutcome;
    }

    /// <inheritdoc />
    public Task<RewriteOutcome> RewriteDeviceAsync(string name, Func<string, string> change, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(change);
        ObjectDisposedException.ThrowIf(Volatile.Read(ref _disposed) != 0, this);

        // A connection of its own, in a transaction that takes the write lock first: the writer thread (of this or
        // another process) waits for it, so no upload lands between the read and the write.
        using var connection = new SqliteConnection(_connectionString);
        // The early returns below leave the transaction uncommitted; disposing it rolls back and
        // frees the write lock.
        connection.Open();
        using SqliteTransaction transaction = connection.BeginTransaction(deferred: false);
        string data;
        using (SqliteCommand find = connection.CreateCommand())
        {
            find.Transaction = transaction;
            find.CommandText = "SELECT data, is_content FROM entries WHERE name = $name;";
            find.Parameters.AddWithValue("$name", name);
            using SqliteDataReader reader = find.ExecuteReader();
            if (!reader.Read())
            {
                return Task.FromResult(RewriteOutcome.Missing);
            }

            if (reader.GetInt64(1) != 0)
            {
                return Task.FromResult(RewriteOutcome.IsContent);
            }

            data = reader.GetString(0);
        }

        // Runs while the write lock is held, so it should be quick and must not wait for an upload
        // to this store, whose writer needs that lock. If it throws, the entry stays as it was.
        // The device's secret is left alone and the caps are not consulted.
        string changed = change(data);
        using (SqliteCommand write = connection.CreateCommand())
        {
            write.Transaction = transaction;
            write.CommandText = "UPDATE entries SET data = $data, updated_unix = $now WHERE name = $name;";
            write.Parameters.AddWithValue("$name", name);
            write.Parameters.AddWithValue("$data", changed);
            write.Parameters.AddWithValue("$now", DateTimeOffset.UtcNow.ToUnixTimeSeconds());
            write.ExecuteNonQuery();
        }

        transaction.Commit();
        // Counted in UTF-8 bytes, not characters, to agree with octet_length: changing "abc" to
        // "abcé" adds 5 - 3 = 2. It follows the commit so that a failed rewrite leaves the total
        // alone.
        Interlocked.Add(ref _byteCount, System.Text.Encoding.UTF8.GetByteCount(changed) - System.Text.Encoding.UTF8.GetByteCount(data));
        return Task.FromResult(RewriteOutcome.Written);
    }

    /// <inheritdoc />
    public Task<StoreStats> GetStatsAsync(int days, CancellationToken cancellationToken = default)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(days);
        ObjectDisposedException.ThrowIf(Volatile.Read(ref _disposed) != 0, this);
        using var connection = new SqliteConnection(_connectionString);
        // Both queries below share one read transaction, so totals and daily counts come from the
        // same snapshot even if a batch commits between them.
        connection.Open();
        using SqliteTransaction transaction = connection.BeginTransaction(deferred: true);
        long entries, bytes, devices;
        using (SqliteCommand totals = connection.CreateCommand())
        {
            totals.Transaction = transaction;
            // sum over no rows is NULL, hence coalesce for an empty table. is_content = 0 yields 1
            // or 0, so its sum counts device entries, and the remainder is content.
            totals.CommandText = "SELECT count(*), coalesce(sum(octet_length(data)), 0), coalesce(sum(is_content = 0), 0) FROM entries;";
            using SqliteDataReader reader = totals.ExecuteReader();
            reader.Read();
            entries = reader.GetInt64(0);
            bytes = reader.GetInt64(1);
            devices = reader.GetInt64(2);
        }

        var perDay = new List<DayUploads>();
        using (SqliteCommand uploads = connection.CreateCommand())
        {
            uploads.Transaction = transaction;
            uploads.CommandText = "SELECT day, uploads FROM upload_days WHERE day > $from ORDER BY day DESC;";
            // The bound is exclusive so that today counts as one of the days: with today 20000 and
            // days 7, $from is 19993 and days 19994 to 20000 match. A day without accepted uploads
            // has no row and is absent from the list.
            uploads.Parameters.AddWithValue("$from", EntryStores.DayOf(DateTimeOffset.UtcNow.ToUnixTimeSeconds()) - days);
            using SqliteDataReader reader = uploads.ExecuteReader();
            while (reader.Read())
            {
                perDay.Add(new DayUploads(EntryStores.DateOfDay((int)reader.GetInt64(0)), reader.GetInt64(1)));
            }
        }

        return Task.FromResult(new StoreStats(entries, bytes, devices, entries - devices, perDay));
    }

    /// <summary>Finishes every queued write, then closes the database.</summary>
    public async ValueTask DisposeAsync()
    {
        // The first call does the work; a later one returns at once, without waiting for it.
        if (Interlocked.Exchange(ref _disposed, 1) != 0)
        {
            return;
        }

        // Setting the flag under the lock draws a clear line: a request queued before it is still
        // processed, and Enqueue throws for one that comes after.
        lock (_gate)
        {
            _closing = true;
            Monitor.Pulse(_gate);
        }

        // Join blocks, so it runs on a pool thread. The commands below may be disposed only once
        // the writer has left its loop.
        await Task.Run(_writerThread.Join).ConfigureAwait(false);
        while (_readers.TryTake(out SqliteReadSession? session))
        {
            session.Dispose();
        }

        _select.Dispose();
        _insertDevice.Dispose();
        _updateDevice.Dispose();
        _bindDevice.Dispose();
        _publish.Dispose();
        _countDay.Dispose();
        _writer.Dispose();
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static void CreateSchema(SqliteConnection connection)
    {
        using SqliteTransaction transaction = connection.BeginTransaction();
        using (SqliteCommand version = connection.CreateCommand())
        {
            version.Transaction = transaction;
            version.CommandText = "PRAGMA user_version;";
            long found = (long)(version.ExecuteScalar() ?? 0L);
            // A new file reports 0 and passes, as do 1 and 2; 3 is refused before any table is
            // touched.
            if (found > SchemaVersion)
            {
                throw new InvalidDataException(
                    $"The database was written by a newer backend (schema {found}, this backend knows {SchemaVersion}).");
            }
        }

        using (SqliteCommand create = connection.CreateCommand())
        {
            create.Transaction = transaction;
            // Tables and version number are committed together, so a crash cannot leave the number
            // without the tables.
            create.CommandText =
                "CREATE TABLE IF NOT EXISTS entries (" +
                "name TEXT NOT NULL PRIMARY KEY, " +
                "data TEXT NOT NULL, " +
                "is_content INTEGER NOT NULL, " +
                "secret_salt BLOB NULL, " +
                "secret_hash BLOB NULL, " +
                "updated_unix INTEGER NOT NULL" +
                ") WITHOUT ROWID; " +
                "CREATE TABLE IF NOT EXISTS upload_days (" +
                "day INTEGER NOT NULL PRIMARY KEY, " +
                "uploads INTEGER NOT NULL" +
                "); " +
                $"PRAGMA user_version = {SchemaVersion};";
            create.ExecuteNonQuery();
        }

        transaction.Commit();
    }

    /// <summary>
    /// Needs the entries table, so it follows CreateSchema. Plain assignments suffice because the
    /// writer thread has not started.
    /// </summary>
    private void ReadTotals()
    {
        using SqliteCommand totals = _writer.CreateCommand();
        totals.CommandText = "SELECT count(*), coalesce(sum(octet_length(data)), 0) FROM entries;";
        using SqliteDataReader reader = totals.ExecuteReader();
        reader.Read();
        _entryCount = reader.GetInt64(0);
        _byteCount = reader.GetInt64(1);
    }

    /// <summary>
    /// Creates a command to be reused with new values; nothing is executed or compiled here. The
    /// type follows from the parameter's name: $salt and $hash are blobs, $now is an integer,
    /// anything else is text.
    /// </summary>
    private SqliteCommand Prepare(string sql, params string[] parameters)
    {
        SqliteCommand command = _writer.CreateCommand();
        command.CommandText = sql;
        foreach (string parameter in parameters)
        {
            command.Parameters.Add(parameter, parameter is "$salt" or "$hash" ? SqliteType.Blob : parameter == "$now" ? SqliteType.Integer : SqliteType.Text);
        }

        return command;
    }

    private Task<UploadOutcome> Enqueue(PendingWrite write)
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_closing, this);
            _queue.Add(write);
            // The writer waits only on an empty queue, so the step from 0 to 1 is the one that
            // needs a signal. Later requests are picked up with the same list.
            if (_queue.Count == 1)
            {
                Monitor.Pulse(_gate);
            }
        }

        return write.Completion.Task;
    }

    private void WriterLoop()
    {
        while (true)
        {
            List<PendingWrite> batch;
            lock (_gate)
            {
                // The condition is tested again after each wake-up, and also before the first
                // wait, so a signal sent while the writer was busy is not lost.
                while (_queue.Count == 0 && !_closing)
                {
                    Monitor.Wait(_gate);
                }

                // Reached with an empty queue only when closing; while requests remain, the loop
                // goes on even after _closing is set.
                if (_queue.Count == 0)
                {
                    return;
                }

                batch = _queue;
                _queue = _spare ?? new List<PendingWrite>();
                _spare = null;
            }

            CommitBatch(batch);
            batch.Clear();
            lock (_gate)
            {
                _spare = batch;
            }
        }
    }

    /// <summary>
    /// All requests of a batch share one fate: if a statement or the commit throws, the transaction
    /// is rolled back and each caller gets the same exception. A refusal such as SecretMismatch is
    /// an ordinary outcome and does not disturb the others.
    /// </summary>
    private void CommitBatch(List<PendingWrite> batch)
    {
        try
        {
            _batchEntries = 0;
            _batchBytes = 0;
            long started = System.Diagnostics.Stopwatch.GetTimestamp();
            // Taking the write lock at the start means that what Find reads cannot be changed by
            // another connection before the commit.
            using (SqliteTransaction transaction = _writer.BeginTransaction(deferred: false))
            {
                long now = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
                long uploads = 0;
                foreach (PendingWrite write in batch)
                {
                    write.Outcome = write.Secret is null ? ApplyPublish(transaction, write, now) : ApplyUpload(transaction, write, now);
                    if (write.Secret is not null && write.Outcome is UploadOutcome.Bound or UploadOutcome.Stored)
                    {
                        uploads++;
                    }
                }

                // One statement adds the whole batch to its day: a row at 5 and a batch with 3
                // accepted uploads give 8. Publishes and refused uploads are not counted.
                if (uploads > 0)
                {
                    _countDay.Transaction = transaction;
                    _countDay.Parameters["$day"].Value = EntryStores.DayOf(now);
                    _countDay.Parameters["$uploads"].Value = uploads;
                    _countDay.ExecuteNonQuery();
                }

                long written = System.Diagnostics.Stopwatch.GetTimestamp();
                transaction.Commit();
                Interlocked.Add(ref _statementTicks, written - started);
                Interlocked.Add(ref _commitTicks, System.Diagnostics.Stopwatch.GetTimestamp() - written);
            }

            // Totals move after the commit and before the tasks complete, so a caller whose upload
            // was acknowledged already finds it in EntryCount and ByteCount.
            Interlocked.Add(ref _entryCount, _batchEntries);
            Interlocked.Add(ref _byteCount, _batchBytes);
            Interlocked.Increment(ref _committedTransactions);
            // Takes the whole batch, including requests that were refused.
            Interlocked.Add(ref _committedWrites, batch.Count);

            foreach (PendingWrite write in batch)
            {
                write.Completion.TrySetResult(write.Outcome);
            }
        }
        catch (Exception ex)
        {
            foreach (PendingWrite write in batch)
            {
                write.Completion.TrySetException(ex);
            }
        }
    }

    private UploadOutcome ApplyPublish(SqliteTransaction transaction, PendingWrite write, long now)
    {
        (bool exists, bool isContent, _, _, long oldBytes) = Find(transaction, write.Name);
        if (exists && !isContent)
        {
            // A device entry under an ordinary name is left untouched. The returned Stored is only
            // a filler; PublishAsync looks at PublishOutcome and throws. Under a content name the
            // device's entry is overwritten below.
            if (!EntryName.IsContentName(write.Name))
            {
                write.PublishOutcome = PublishOutcome.HeldByDevice;
                return UploadOutcome.Stored;
            }

            write.PublishOutcome = PublishOutcome.ReplacedDeviceClaim;
        }

        _publish.Transaction = transaction;
        _publish.Parameters["$name"].Value = write.Name;
        _publish.Parameters["$data"].Value = write.Data;
        _publish.Parameters["$now"].Value = now;
        _publish.ExecuteNonQuery();
        // Publishes add to the totals but are not held to the caps, so content can be stored when
        // device uploads already get StorageFull.
        Count(exists, oldBytes, write.Bytes);
        return UploadOutcome.Stored;
    }

    private UploadOutcome ApplyUpload(SqliteTransaction transaction, PendingWrite write, long now)
    {
        if (EntryName.IsContentName(write.Name))
        {
            return UploadOutcome.ContentReadOnly;
        }

        string secret = write.Secret!;
        (bool exists, bool isContent, byte[]? salt, byte[]? hash, long oldBytes) = Find(transaction, write.Name);
        if (isContent)
        {
            return UploadOutcome.ContentReadOnly;
        }

        // A bound entry accepts only its own secret, and an update skips the caps, so existing
        // devices can still save in a full store. An entry lacking salt or hash falls through and
        // is bound to the secret given now.
        if (exists && salt is not null && hash is not null)
        {
            if (!DeviceSecret.Matches(salt, hash, secret))
            {
                return UploadOutcome.SecretMismatch;
            }

            _updateDevice.Transaction = transaction;
            _updateDevice.Parameters["$name"].Value = write.Name;
            _updateDevice.Parameters["$data"].Value = write.Data;
            _updateDevice.Parameters["$now"].Value = now;
            _updateDevice.ExecuteNonQuery();
            Count(exists: true, oldBytes, write.Bytes);
            return UploadOutcome.Stored;
        }

        // Committed totals plus this batch's additions are compared, so one batch cannot
        // overshoot. With MaxEntries 100, 98 committed and 2 added in the batch, the next new name
        // is refused. With MaxBytes 1000 and 950 in use, 50 more bytes fit and 51 do not.
        if (!exists
            && (_entryCount + _batchEntries >= _limits.MaxEntries || _byteCount + _batchBytes + write.Bytes > _limits.MaxBytes))
        {
            return UploadOutcome.StorageFull;
        }

        byte[] newSalt = DeviceSecret.NewSalt();
        byte[] newHash = DeviceSecret.Hash(newSalt, secret);
        SqliteCommand command = exists ? _bindDevice : _insertDevice;
        command.Transaction = transaction;
        command.Parameters["$name"].Value = write.Name;
        command.Parameters["$data"].Value = write.Data;
        command.Parameters["$salt"].Value = newSalt;
        command.Parameters["$hash"].Value = newHash;
        command.Parameters["$now"].Value = now;
        command.ExecuteNonQuery();
        Count(exists, oldBytes, write.Bytes);
        return UploadOutcome.Bound;
    }

    /// <summary>
    /// Runs inside the batch's transaction and so sees its earlier writes: of two uploads to the
    /// same new name in one batch, the first binds it and the second is checked against that
    /// secret.
    /// </summary>
    private (bool Exists, bool IsContent, byte[]? Salt, byte[]? Hash, long Bytes) Find(SqliteTransaction transaction, string name)
    {
        _select.Transaction = transaction;
        _selectName.Value = name;
        using SqliteDataReader reader = _select.ExecuteReader();
        if (!reader.Read())
        {
            return (false, false, null, null, 0);
        }

        return (
            true,
            reader.GetInt64(0) != 0,
            reader.IsDBNull(1) ? null : (byte[])reader.GetValue(1),
            reader.IsDBNull(2) ? null : (byte[])reader.GetValue(2),
            reader.GetInt64(3));
    }

    /// <summary>
    /// Call once per write that was applied, with the size found before it. Replacing 120 bytes by
    /// 100 adds no entry and -20 bytes; a new entry of 100 adds 1 and 100, as Find reports size 0
    /// for a missing name.
    /// </summary>
    private void Count(bool exists, long oldBytes, long newBytes)
    {
        if (!exists)
        {
            _batchEntries++;
        }

        _batchBytes += newBytes - oldBytes;
    }
}
