namespace CafeClues.Server.Storage;

/// <summary>Opens the store a "--db" value names: a PostgreSQL address (postgres://...) or a SQLite file.</summary>
public static class EntryStores
{
    /// <summary>Whether <paramref name="db"/> names a PostgreSQL database rather than a SQLite file.</summary>
    public static bool IsPostgres(string db) =>
        db.StartsWith("postgres://", StringComparison.OrdinalIgnoreCase) || db.StartsWith("postgresql://", StringComparison.OrdinalIgnoreCase);

    /// <summary>Opens (creating or migrating its schema) the store named by <paramref name="db"/>.</summary>
    public static async Task<IEntryStore> OpenAsync(string db, StoreLimits limits, CancellationToken cancellationToken = default)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(db);
        return IsPostgres(db)
            ? await PostgresEntryStore.OpenAsync(db, limits, cancellationToken).ConfigureAwait(false)
            : SqliteEntryStore.Open(db, limits);
    }

    /// <summary>The day number (days since 1970-01-01, UTC) of a Unix time.</summary>
    internal static int DayOf(long unixSeconds) => (int)Math.Floor(unixSeconds / 86400.0);

    internal static DateOnly DateOfDay(int day) => DateOnly.FromDayNumber(DateOnly.FromDateTime(DateTime.UnixEpoch).DayNumber + day);

    /// <summary>Logs and messages show where a store is, never its password.</summary>
    public static string Describe(string db) => IsPostgres(db) ? PostgresAddress.Mask(db) : db;
}
