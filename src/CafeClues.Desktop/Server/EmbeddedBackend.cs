using CafeClues.Engine.Persistence;
using CafeClues.Server;
using CafeClues.Server.Storage;
using Log = CafeClues.Engine.Logging.Log;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;

namespace CafeClues.Desktop.Server;

/// <summary>
/// The backend run inside the game's process when no other is given: loopback only, a free port, its database
/// in the data folder, the game's backend content published at start. Its database only holds what the game
/// serves itself (its content and the cloud copy of this device's own store), so one that cannot be used is kept
/// aside as "backend.db.damaged" and a fresh one started.
/// </summary>
public sealed class EmbeddedBackend : IAsyncDisposable
{
    public const string DatabaseFileName = "backend.db";
    public const string DamagedSuffix = ".damaged";

    // One game talks to it: a handful of connections and requests, and entries for this device and the content.
    private const int MaxConnections = 64;
    private const int MaxRequests = 16;
    private const long MaxEntries = 1000;
    private const long MaxBytes = 64L * 1024 * 1024;

    private static readonly string[] DatabaseFileSuffixes = ["", "-wal", "-shm", "-journal"];

    private readonly BackendServer _server;

    private EmbeddedBackend(BackendServer server) => _server = server;

    /// <summary>Base address of the endpoints, ending in "/brannock/".</summary>
    public string baseUrl => _server.BaseAddress.AbsoluteUri;

    /// <param name="dataDir">Folder that holds the database.</param>
    /// <param name="contentDir">The content folder published at start; skipped when it does not exist.</param>
    /// <param name="clock">The time of day the server tells; null for the system's.</param>
    /// <exception cref="EmbeddedBackendException">The backend cannot start, with a database of its own or without.</exception>
    public static async Task<EmbeddedBackend> StartAsync(string dataDir, string? contentDir, CancellationToken cancellationToken = default, TimeProvider? clock = null)
    {
        var database = Path.Combine(dataDir, DatabaseFileName);
        try
        {
            Directory.CreateDirectory(dataDir);
            var problem = await CheckDatabaseAsync(database).ConfigureAwait(false);
            if (problem != null)
            {
                MoveAside(database);
                Log.Error($"embedded backend: {DatabaseFileName} cannot be used ({problem}); kept as {DatabaseFileName}{DamagedSuffix}, starting a fresh one");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new EmbeddedBackendException($"its database {database} cannot be used and cannot be moved aside ({e.Message})", e);
        }

        var options = new BackendOptions
        {
            Urls = new List<string> { "http://127.0.0.1:0" },
            DatabasePath = database,
            ContentDirectory = contentDir != null && Directory.Exists(contentDir) ? contentDir : null,
            // bound to loopback and serving only this game: a request limit would only throttle the game itself
            RateLimitPerMinute = 0,
            Clock = clock ?? TimeProvider.System,
            MaxConnections = MaxConnections,
            MaxRequestsInFlight = MaxRequests,
            MaxEntries = MaxEntries,
            MaxBytes = MaxBytes,
            ConfigureLogging = static logging =>
            {
                logging.SetMinimumLevel(LogLevel.Information);
                logging.AddFilter("Microsoft", LogLevel.Warning);
                logging.AddProvider(new EngineLoggerProvider());
            },
        };
        try
        {
            var server = await BackendServer.StartAsync(options, cancellationToken).ConfigureAwait(false);
            return new EmbeddedBackend(server);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            throw new EmbeddedBackendException(e.Message, e);
        }
    }

    public async ValueTask DisposeAsync()
    {
        try
        {
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(5));
            await _server.StopAsync(timeout.Token).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            Log.Warn("embedded backend did not stop cleanly: " + e.Message);
        }
    }

    /// <summary>Null when the database opens, has our tables and passes SQLite's own check; else what is wrong.</summary>
    private static async Task<string?> CheckDatabaseAsync(string database)
    {
        if (!Path.Exists(database))
        {
            return null;
        }

        if (Directory.Exists(database))
        {
            return FileIsFolderException.Describe(database);
        }

        try
        {
            await using (SqliteEntryStore.Open(database))
            {
            }

            using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = database, Pooling = false }.ToString());
            connection.Open();
            using var check = connection.CreateCommand();
            check.CommandText = "PRAGMA quick_check;";
            var result = check.ExecuteScalar() as string;
            return result == "ok" ? null : "integrity check: " + result;
        }
        catch (Exception e) when (e is SqliteException or InvalidDataException or IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }

    /// <summary>Moves the database and its journal files aside, replacing an older damaged copy.</summary>
    private static void MoveAside(string database)
    {
        SqliteConnection.ClearAllPools();
        foreach (var suffix in DatabaseFileSuffixes)
        {
            var file = database + suffix;
            var kept = database + DamagedSuffix + suffix;
            if (Directory.Exists(file))
            {
                // a folder in the database's place
                Directory.Move(file, kept);
            }
            else if (Path.Exists(file))
            {
                File.Move(file, kept, overwrite: true);
            }
        }
    }
}
