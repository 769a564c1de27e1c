using CafeClues.Server;
using Log = CafeClues.Engine.Logging.Log;
using Microsoft.Extensions.Logging;

namespace CafeClues.Desktop.Server;

/// <summary>
/// The backend run inside the game's process when no other is given: loopback only, a free port, its database
/// in the data folder, the game's backend content published at start.
/// </summary>
public sealed class EmbeddedBackend : IAsyncDisposable
{
    public const string DatabaseFileName = "backend.db";

    private readonly BackendServer _server;

    private EmbeddedBackend(BackendServer server) => _server = server;

    /// <summary>Base address of the endpoints, ending in "/brannock/".</summary>
    public string baseUrl => _server.BaseAddress.AbsoluteUri;

    /// <param name="dataDir">Folder that holds the database.</param>
    /// <param name="contentDir">The content folder published at start; skipped when it does not exist.</param>
    public static async Task<EmbeddedBackend> StartAsync(string dataDir, string? contentDir, CancellationToken cancellationToken = default)
    {
        Directory.CreateDirectory(dataDir);
        var options = new BackendOptions
        {
            Urls = new List<string> { "http://127.0.0.1:0" },
            DatabasePath = Path.Combine(dataDir, DatabaseFileName),
            ContentDirectory = contentDir != null && Directory.Exists(contentDir) ? contentDir : null,
            // bound to loopback and serving only this game: a request limit would only throttle the game itself
            RateLimitPerMinute = 0,
            ConfigureLogging = static logging =>
            {
                logging.SetMinimumLevel(LogLevel.Information);
                logging.AddFilter("Microsoft", LogLevel.Warning);
                logging.AddProvider(new EngineLoggerProvider());
            },
        };
        var server = await BackendServer.StartAsync(options, cancellationToken).ConfigureAwait(false);
        return new EmbeddedBackend(server);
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
}
