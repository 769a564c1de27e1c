using Npgsql;
using NpgsqlTypes;

namespace CafeClues.Server.Storage;

/// <summary>
/// Reads of entries on PostgreSQL in groups: the reads that wait while earlier groups are under way go to the
/// database as one statement over all their names, one round trip for all of them. A few groups are under way at
/// once; while fewer are, a read is sent at once, so a quiet server adds no wait. A group that fails fails each of
/// its reads.
/// </summary>
internal sealed class PostgresReadGroup
{
    /// <summary>Names read by one statement at most.</summary>
    public const int MaxGroup = 64;

    /// <summary>Groups under way at once (each holds one connection of the pool while it is read).</summary>
    public const int ConcurrentGroups = 4;

    private const string SelectSql = "SELECT name, data, is_content, secret_salt, secret_hash FROM entries WHERE name = ANY($1)";

    private readonly NpgsqlDataSource _source;
    private readonly Action<NpgsqlException> _failed;
    private readonly object _gate = new();
    private readonly Queue<Read> _queue = new();
    private int _running;

    /// <param name="failed">Told of a failure of the database before the reads of the group fail with it.</param>
    public PostgresReadGroup(NpgsqlDataSource source, Action<NpgsqlException> failed)
    {
        _source = source;
        _failed = failed;
    }

    /// <summary>The entry stored under <paramref name="name"/>, or null when there is none.</summary>
    public Task<StoredEntry?> ReadAsync(string name)
    {
        var read = new Read(name);
        bool start;
        lock (_gate)
        {
            _queue.Enqueue(read);
            start = _running < ConcurrentGroups;
            if (start)
            {
                _running++;
            }
        }

        if (start)
        {
            _ = Task.Run(DrainAsync);
        }

        return read.Completion.Task;
    }

    private async Task DrainAsync()
    {
        var group = new List<Read>(MaxGroup);
        var entries = new Dictionary<string, StoredEntry>(MaxGroup, StringComparer.Ordinal);
        while (true)
        {
            lock (_gate)
            {
                while (group.Count < MaxGroup && _queue.TryDequeue(out Read? read))
                {
                    group.Add(read);
                }

                if (group.Count == 0)
                {
                    _running--;
                    return;
                }
            }

            try
            {
                await SelectAsync(group, entries).ConfigureAwait(false);
                foreach (Read read in group)
                {
                    read.Completion.TrySetResult(entries.GetValueOrDefault(read.Name));
                }
            }
            catch (Exception ex)
            {
                if (ex is NpgsqlException database)
                {
                    _failed(database);
                }

                foreach (Read read in group)
                {
                    read.Completion.TrySetException(ex);
                }
            }

            group.Clear();
            entries.Clear();
        }
    }

    private async Task SelectAsync(List<Read> group, Dictionary<string, StoredEntry> entries)
    {
        var names = new string[group.Count];
        for (int i = 0; i < names.Length; i++)
        {
            names[i] = group[i].Name;
        }

        await using NpgsqlCommand command = _source.CreateCommand(SelectSql);
        command.Parameters.Add(new NpgsqlParameter<string[]> { NpgsqlDbType = NpgsqlDbType.Array | NpgsqlDbType.Text, TypedValue = names });
        await using NpgsqlDataReader reader = await command.ExecuteReaderAsync(CancellationToken.None).ConfigureAwait(false);
        while (await reader.ReadAsync(CancellationToken.None).ConfigureAwait(false))
        {
            string name = reader.GetString(0);
            entries[name] = new StoredEntry(
                name,
                reader.GetString(1),
                reader.GetBoolean(2),
                reader.IsDBNull(3) ? null : reader.GetFieldValue<byte[]>(3),
                reader.IsDBNull(4) ? null : reader.GetFieldValue<byte[]>(4));
        }
    }

    private sealed class Read(string name)
    {
        public string Name { get; } = name;

        public TaskCompletionSource<StoredEntry?> Completion { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }
}
