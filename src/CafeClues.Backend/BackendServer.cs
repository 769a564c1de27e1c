using CafeClues.Backend.Hosting;
using CafeClues.Backend.Http;
using CafeClues.Backend.Security;
using CafeClues.Backend.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace CafeClues.Backend;

/// <summary>
/// The game's HTTP backend: a Kestrel server with the "/brannock/" endpoints over a SQLite
/// entry store. Used alone (command line "serve") or embedded in the game's process.
/// </summary>
public sealed class BackendServer : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly SqliteEntryStore _store;
    private readonly ILogger _log;
    private int _stopped;

    private BackendServer(WebApplication app, SqliteEntryStore store, ILogger log, IReadOnlyList<string> addresses)
    {
        _app = app;
        _store = store;
        _log = log;
        Addresses = addresses;
        BaseAddress = MakeBaseAddress(addresses[0]);
    }

    /// <summary>The base URL of the endpoints, e.g. "http://127.0.0.1:5123/brannock/".</summary>
    public Uri BaseAddress { get; }

    /// <summary>Every address the server listens on (ports resolved).</summary>
    public IReadOnlyList<string> Addresses { get; }

    /// <summary>The entry store the server uses (shared with <see cref="PublishTextAsync"/>).</summary>
    public IEntryStore Store => _store;

    /// <summary>
    /// Opens the database, publishes the content folder when one is given, and starts listening.
    /// Fails (and leaves nothing running) when the database, the content or an address is unusable.
    /// </summary>
    public static async Task<BackendServer> StartAsync(BackendOptions options, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (string.IsNullOrWhiteSpace(options.DatabasePath))
        {
            throw new ArgumentException("A database path is required.", nameof(options));
        }

        if (options.Urls.Count == 0)
        {
            throw new ArgumentException("At least one URL to listen on is required.", nameof(options));
        }

        if (options.RateLimitPerMinute < 0)
        {
            throw new ArgumentException("The rate limit must be 0 (off) or more.", nameof(options));
        }

        WebApplicationBuilder builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions
        {
            ApplicationName = typeof(BackendServer).Assembly.GetName().Name,
            EnvironmentName = Environments.Production,
            ContentRootPath = AppContext.BaseDirectory,
        });
        builder.WebHost.UseKestrelCore();
        builder.WebHost.UseKestrelHttpsConfiguration();
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = BackendOptions.MaxBodyBytes;
        });
        builder.WebHost.UseUrls(options.Urls.ToArray());
        builder.Services.AddRoutingCore();
        builder.Services.AddSingleton<IHostLifetime, EmbeddedHostLifetime>();
        builder.Services.AddSingleton(options.Clock);
        if (options.ConfigureLogging is null)
        {
            builder.Logging.AddSimpleConsole(console => console.SingleLine = true);
            builder.Logging.SetMinimumLevel(LogLevel.Information);
            builder.Logging.AddFilter("Microsoft", LogLevel.Warning);
        }
        else
        {
            options.ConfigureLogging(builder.Logging);
        }

        SqliteEntryStore store = SqliteEntryStore.Open(options.DatabasePath);
        WebApplication? app = null;
        try
        {
            app = builder.Build();
            ILogger log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("CafeClues.Backend");
            if (options.ContentDirectory is not null)
            {
                await PublishFolderAsync(store, options.ContentDirectory, log, cancellationToken).ConfigureAwait(false);
            }

            var limiter = new RequestRateLimiter(options.RateLimitPerMinute, options.Clock);
            new BrannockEndpoints(store, limiter, options.Clock, log, options.RateLimitPerMinute).Map(app);
            await app.StartAsync(cancellationToken).ConfigureAwait(false);
            var server = new BackendServer(app, store, log, app.Urls.ToArray());
            log.LogInformation("Backend listening on {BaseAddress}", server.BaseAddress);
            return server;
        }
        catch
        {
            if (app is not null)
            {
                await app.DisposeAsync().ConfigureAwait(false);
            }

            await store.DisposeAsync().ConfigureAwait(false);
            throw;
        }
    }

    /// <summary>Publishes <paramref name="filePath"/> (UTF-8 text) as the content entry <paramref name="name"/> of the database.</summary>
    public static async Task PublishAsync(string databasePath, string name, string filePath, CancellationToken cancellationToken = default)
    {
        EntryName.Validate(name);
        ArgumentException.ThrowIfNullOrWhiteSpace(filePath);
        if (!File.Exists(filePath))
        {
            throw new FileNotFoundException($"File to publish not found: {filePath}", filePath);
        }

        string text = await ContentFolder.ReadTextAsync(filePath, cancellationToken).ConfigureAwait(false);
        await using SqliteEntryStore store = SqliteEntryStore.Open(databasePath);
        await store.PublishAsync(name, text, cancellationToken).ConfigureAwait(false);
    }

    /// <summary>Publishes a content entry into the running server's database.</summary>
    public Task PublishTextAsync(string name, string text, CancellationToken cancellationToken = default)
    {
        EntryName.Validate(name);
        ArgumentNullException.ThrowIfNull(text);
        return _store.PublishAsync(name, text, cancellationToken);
    }

    /// <summary>Stops listening, lets running requests finish, and closes the database.</summary>
    public async Task StopAsync(CancellationToken cancellationToken = default)
    {
        if (Interlocked.Exchange(ref _stopped, 1) != 0)
        {
            return;
        }

        try
        {
            await _app.StopAsync(cancellationToken).ConfigureAwait(false);
        }
        finally
        {
            await _app.DisposeAsync().ConfigureAwait(false);
            await _store.DisposeAsync().ConfigureAwait(false);
            _log.LogInformation("Backend stopped");
        }
    }

    /// <inheritdoc />
    public async ValueTask DisposeAsync() => await StopAsync().ConfigureAwait(false);

    private static async Task PublishFolderAsync(IEntryStore store, string directory, ILogger log, CancellationToken cancellationToken)
    {
        (IReadOnlyList<ContentFile> files, IReadOnlyList<string> ignored) = ContentFolder.Scan(directory);
        foreach (string skipped in ignored)
        {
            // A README beside the content (the story bible of the chapters) is for its authors, not a stray file.
            if (skipped.EndsWith(".md", StringComparison.OrdinalIgnoreCase))
            {
                log.LogInformation("Content file {File} is documentation and was not published", skipped);
                continue;
            }
            log.LogWarning("Content file {File} is not part of the content layout and was not published", skipped);
        }

        var writes = new List<Task>(files.Count);
        foreach (ContentFile file in files)
        {
            string text = await ContentFolder.ReadTextAsync(file.Path, cancellationToken).ConfigureAwait(false);
            writes.Add(store.PublishAsync(file.Name, text, cancellationToken));
        }

        await Task.WhenAll(writes).ConfigureAwait(false);
        log.LogInformation("Published {Count} content entries from {Folder}", files.Count, directory);
    }

    private static Uri MakeBaseAddress(string address)
    {
        var builder = new UriBuilder(address);
        if (builder.Host is "0.0.0.0" or "+" or "*")
        {
            builder.Host = "127.0.0.1";
        }
        else if (builder.Host is "[::]" or "::")
        {
            builder.Host = "[::1]";
        }

        builder.Path = BrannockEndpoints.BasePath + "/";
        return builder.Uri;
    }
}
