using Npgsql;
using NpgsqlTypes;

namespace CafeClues.Server.Storage;

/// <summary>An upload waiting for its batch; completed only after the batch's transaction committed.</summary>
internal sealed class PostgresUpload
{
    public PostgresUpload(string name, string data, string secret, byte[] salt, byte[] hash, bool mayAdd)
    {
        Name = name;
        Data = data;
        Secret = secret;
        Salt = salt;
        Hash = hash;
        MayAdd = mayAdd;
    }

    public string Name { get; }

    public string Data { get; }

    public string Secret { get; }

    /// <summary>The salt and hash bound when the upload creates the entry (or claims an unbound one).</summary>
    public byte[] Salt { get; }

    public byte[] Hash { get; }

    /// <summary>Whether the upload may add an entry; false at a cap, where only an existing entry is written.</summary>
    public bool MayAdd { get; }

    /// <summary>
    /// What the upload's statement returned: true when it bound its salt (a new entry), false when it stored over the
    /// device's save, null when nothing was written (the secret did not match, content, or a new entry at a cap).
    /// </summary>
    public TaskCompletionSource<bool?> Completion { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
}

/// <summary>
/// Group commit of uploads on PostgreSQL: the uploads that wait while earlier batches are being written go to the
/// database together, each still one statement that checks the device secret as it writes, all of them in one
/// transaction, one round trip and one commit. A few batches are under way at once; while fewer are, an upload is
/// sent at once, so a quiet server adds no wait. Each upload's task completes only after its batch committed; when the
/// batch fails, every upload of it fails and none of it is written.
/// </summary>
internal sealed class PostgresGroupCommit
{
    /// <summary>Uploads written in one transaction at most.</summary>
    public const int MaxBatch = 64;

    /// <summary>Batches under way at once by default (each holds one connection of the pool while it is written).</summary>
    public const int DefaultConcurrentBatches = 4;

    private const int DeadlockAttempts = 3;

    private readonly NpgsqlDataSource _source;
    private readonly string _uploadSql;
    private readonly string _updateOnlySql;
    private readonly Action<NpgsqlException> _failed;
    private readonly int _concurrentBatches;
    private readonly object _gate = new();
    private readonly Queue<PostgresUpload> _queue = new();
    private int _running;
    private bool _closing;
    private TaskCompletionSource? _drained;
    private long _transactions;
    private long _writes;

    /// <param name="uploadSql">The statement of an upload that may add an entry; parameters $1 to $7 as written by <see cref="CommitAsync"/>.</param>
    /// <param name="updateOnlySql">The statement of an upload at a cap, with the same parameters.</param>
    /// <param name="failed">Told of a failure of the database before the uploads of the batch fail with it.</param>
    public PostgresGroupCommit(NpgsqlDataSource source, string uploadSql, string updateOnlySql, Action<NpgsqlException> failed,
        int concurrentBatches = DefaultConcurrentBatches)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(concurrentBatches, 1);
        _source = source;
        _uploadSql = uploadSql;
        _updateOnlySql = updateOnlySql;
        _failed = failed;
        _concurrentBatches = concurrentBatches;
    }

    /// <summary>Transactions committed so far.</summary>
    public long CommittedTransactions => Interlocked.Read(ref _transactions);

    /// <summary>Uploads committed so far; divided by <see cref="CommittedTransactions"/> it gives the mean batch.</summary>
    public long CommittedWrites => Interlocked.Read(ref _writes);

    /// <summary>Queues <paramref name="upload"/>; the task completes after its commit with what its statement returned.</summary>
    public Task<bool?> WriteAsync(PostgresUpload upload)
    {
        bool start;
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_closing, this);
            _queue.Enqueue(upload);
            start = _running < _concurrentBatches;
            if (start)
            {
                _running++;
            }
        }

        if (start)
        {
            _ = Task.Run(FlushAsync);
        }

        return upload.Completion.Task;
    }

    /// <summary>Takes no more uploads and waits until every queued one has been written (or has failed).</summary>
    public Task DrainAsync()
    {
        lock (_gate)
        {
            _closing = true;
            if (_running == 0)
            {
                return Task.CompletedTask;
            }

            _drained ??= new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            return _drained.Task;
        }
    }

    private async Task FlushAsync()
    {
        var batch = new List<PostgresUpload>(MaxBatch);
        while (true)
        {
            lock (_gate)
            {
                while (batch.Count < MaxBatch && _queue.TryDequeue(out PostgresUpload? upload))
                {
                    batch.Add(upload);
                }

                if (batch.Count == 0)
                {
                    _running--;
                    if (_running == 0)
                    {
                        _drained?.TrySetResult();
                    }

                    return;
                }
            }

            await CommitAsync(batch).ConfigureAwait(false);
            batch.Clear();
        }
    }

    private async Task CommitAsync(List<PostgresUpload> batch)
    {
        // Every batch, of this instance or another, writes its rows in the order of their names, so two batches never
        // wait on each other in a circle. The sort is stable: two uploads of one device keep the order they came in.
        PostgresUpload[] ordered = batch.Count == 1 ? [batch[0]] : batch.OrderBy(u => u.Name, StringComparer.Ordinal).ToArray();
        var results = new bool?[ordered.Length];
        try
        {
            for (int attempt = 1; ; attempt++)
            {
                try
                {
                    await ExecuteAsync(ordered, results).ConfigureAwait(false);
                    break;
                }
                catch (PostgresException ex) when (ex.SqlState is PostgresErrorCodes.DeadlockDetected or PostgresErrorCodes.SerializationFailure
                    && attempt < DeadlockAttempts)
                {
                    // Rolled back whole (a row locked in another order by an operator's command): written again.
                }
            }
        }
        catch (Exception ex)
        {
            if (ex is NpgsqlException database)
            {
                _failed(database);
            }

            foreach (PostgresUpload upload in ordered)
            {
                upload.Completion.TrySetException(ex);
            }

            return;
        }

        Interlocked.Increment(ref _transactions);
        Interlocked.Add(ref _writes, ordered.Length);
        for (int i = 0; i < ordered.Length; i++)
        {
            ordered[i].Completion.TrySetResult(results[i]);
        }
    }

    /// <summary>
    /// Sends the statements of the batch as one batch: without a transaction of its own the database runs them in one
    /// implicit transaction, committed once the last has run. Returns only after the commit was confirmed.
    /// </summary>
    private async Task ExecuteAsync(PostgresUpload[] ordered, bool?[] results)
    {
        long now = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        int day = EntryStores.DayOf(now);
        await using NpgsqlBatch batch = _source.CreateBatch();
        foreach (PostgresUpload upload in ordered)
        {
            var command = new NpgsqlBatchCommand(upload.MayAdd ? _uploadSql : _updateOnlySql);
            command.Parameters.Add(new NpgsqlParameter<string> { NpgsqlDbType = NpgsqlDbType.Text, TypedValue = upload.Name });
            command.Parameters.Add(new NpgsqlParameter<string> { NpgsqlDbType = NpgsqlDbType.Text, TypedValue = upload.Data });
            command.Parameters.Add(new NpgsqlParameter<byte[]> { NpgsqlDbType = NpgsqlDbType.Bytea, TypedValue = upload.Salt });
            command.Parameters.Add(new NpgsqlParameter<byte[]> { NpgsqlDbType = NpgsqlDbType.Bytea, TypedValue = upload.Hash });
            command.Parameters.Add(new NpgsqlParameter<long> { NpgsqlDbType = NpgsqlDbType.Bigint, TypedValue = now });
            command.Parameters.Add(new NpgsqlParameter<string> { NpgsqlDbType = NpgsqlDbType.Text, TypedValue = upload.Secret });
            command.Parameters.Add(new NpgsqlParameter<int> { NpgsqlDbType = NpgsqlDbType.Integer, TypedValue = day });
            batch.BatchCommands.Add(command);
        }

        await using (NpgsqlDataReader reader = await batch.ExecuteReaderAsync(CancellationToken.None).ConfigureAwait(false))
        {
            for (int i = 0; i < ordered.Length; i++)
            {
                if (i > 0 && !await reader.NextResultAsync(CancellationToken.None).ConfigureAwait(false))
                {
                    throw new InvalidOperationException("The database answered fewer statements than the batch held.");
                }

                results[i] = await reader.ReadAsync(CancellationToken.None).ConfigureAwait(false) && !reader.IsDBNull(0) ? reader.GetBoolean(0) : null;
            }

            // Read to the end: the commit's answer (or its failure) comes after the last statement's.
            while (await reader.NextResultAsync(CancellationToken.None).ConfigureAwait(false))
            {
            }
        }
    }
}
