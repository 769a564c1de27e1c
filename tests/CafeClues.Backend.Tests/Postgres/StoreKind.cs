using System.Reflection;
using CafeClues.Server.Storage;
using CafeClues.TestSupport;
using Xunit.Sdk;

namespace CafeClues.Server.Tests.Postgres;

public enum StoreKind
{
    Sqlite,
    Postgres,
}

/// <summary>Runs a theory on the SQLite store.</summary>
public sealed class SqliteStoreAttribute : DataAttribute
{
    public override IEnumerable<object[]> GetData(MethodInfo testMethod) => [[StoreKind.Sqlite]];
}

/// <summary>Runs a theory on the PostgreSQL store; skipped, with the reason, where there is no PostgreSQL.</summary>
public sealed class PostgresStoreAttribute : DataAttribute
{
    public PostgresStoreAttribute()
    {
        Skip = PostgresServer.Unavailable!;
    }

    public override IEnumerable<object[]> GetData(MethodInfo testMethod) => [[StoreKind.Postgres]];
}

/// <summary>
/// One database of either kind, empty at first, that a test opens as many stores on as it likes (each one standing
/// for a backend instance).
/// </summary>
public sealed class TestDatabase : IDisposable
{
    private readonly TempFolder _folder = new("store");

    private TestDatabase(StoreKind kind, string address)
    {
        Kind = kind;
        Address = address;
    }

    public StoreKind Kind { get; }

    /// <summary>What "--db" takes: the SQLite file or the PostgreSQL address.</summary>
    public string Address { get; private set; }

    public TempFolder Folder => _folder;

    public static async Task<TestDatabase> CreateAsync(StoreKind kind, PostgresFixture postgres)
    {
        if (kind == StoreKind.Sqlite)
        {
            var sqlite = new TestDatabase(kind, "");
            sqlite.Address = sqlite._folder.File("backend.db");
            return sqlite;
        }

        return new TestDatabase(kind, await postgres.Server.CreateDatabaseAsync());
    }

    public Task<IEntryStore> OpenAsync(StoreLimits? limits = null) => EntryStores.OpenAsync(Address, limits ?? StoreLimits.None);

    public void Dispose() => _folder.Dispose();
}
