using CafeClues.Server.Hosting;
using CafeClues.Server.Http;
using CafeClues.Server.Security;
using CafeClues.Server.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace CafeClues.Server;

/// <summary>
/// The game's HTTP backend: a Kestrel server with the "/brannock/" endpoints over an entry store: a SQLite file, or
/// a PostgreSQL database that several instances share. Used alone (command line "serve") or embedded in the game's process.
/// </summary>
public sealed class BackendServer : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly IEntryStore _store;
    private readonly ILogger _log;
    private readonly RequestGate _gate;
    private readonly CountedLog _counted;
    private readonly ServerCertificate? _certificate;
    /// <summary>
    /// 0 while running, 1 once a stop has begun. It is never reset, so a stopped instance cannot be
    /// started again.
    /// </summary>
    private int _stopped;

    private readonly AddressConnectionCap _perAddress;

    private BackendServer(WebApplication app, IEntryStore store, ILogger log, RequestGate gate, CountedLog counted, ServerCertificate? certificate, IReadOnlyList<string> addresses,
        AddressConnectionCap perAddress)
    {
        _perAddress = perAddress;
        _counted = counted;
        _app = app;
        _store = store;
        _log = log;
        _gate = gate;
        _certificate = certificate;
        Addresses = addresses;
        BaseAddress = MakeBaseAddress(addresses[0]);
    }

    /// <summary>The base URL of the endpoints, e.g. "http://127.0.0.1:5123/brannock/".</summary>
    public Uri BaseAddress { get; }

    /// <summary>Every address the server listens on (ports resolved).</summary>
    public IReadOnlyList<string> Addresses { get; }

    /// <summary>The entry store the server uses (shared with <see cref="PublishTextAsync"/>).</summary>
    public IEntryStore Store => _store;

    /// <summary>Connections closed at once because their address held <see cref="BackendOptions.MaxConnectionsPerAddress"/>.</summary>
    public long AddressConnectionRefusals => _perAddress.Refused;

    /// <summary>Requests answered 503 because <see cref="BackendOptions.MaxRequestsInFlight"/> were being served.</summary>
    public long BusyRefusals => _gate.Refused;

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

        if (options.MaxConnections < 1 || options.MaxConnectionsPerAddress < 1 || options.MaxRequestsInFlight < 1 || options.MaxEntries < 1 || options.MaxBytes < 1)
        {
            throw new ArgumentException("The caps on connections, requests, entries and bytes must be 1 or more.", nameof(options));
        }

        // The log the refusals of the cap per address are counted in exists only once the application is built.
        CountedLog? countedLog = null;
        var perAddress = new AddressConnectionCap(options.MaxConnectionsPerAddress, options.TrustedProxies.ToArray(), () =>
            countedLog?.Write(LogLevel.Warning, "connections per address",
                $"Connections past {options.MaxConnectionsPerAddress} from one address (--max-connections-per-address) are being closed as soon as they open"));

        WebApplicationBuilder builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions
        {
            ApplicationName = typeof(BackendServer).Assembly.GetName().Name,
            EnvironmentName = Environments.Production,
            ContentRootPath = AppContext.BaseDirectory,
        });
        builder.WebHost.UseKestrelCore();
        builder.WebHost.UseKestrelHttpsConfiguration();
        ServerCertificate? certificate = options.CertificatePath is null
            ? null
            : ServerCertificate.Load(options.CertificatePath, options.CertificateKeyPath);
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = BackendOptions.MaxBodyBytes;
            // Past the cap a connection is closed as soon as it is accepted, so a storm of connections cannot use
            // up the process's open files; idle ones are let go sooner than the stack's defaults.
            kestrel.Limits.MaxConcurrentConnections = options.MaxConnections;
            kestrel.Limits.MaxConcurrentUpgradedConnections = 0;
            kestrel.Limits.KeepAliveTimeout = TimeSpan.FromSeconds(10);
            kestrel.Limits.RequestHeadersTimeout = TimeSpan.FromSeconds(10);
            kestrel.ConfigureEndpointDefaults(listen => listen.Use(perAddress.Wrap));
            if (certificate is not null)
            {
                kestrel.ConfigureHttpsDefaults(https =>
                {
                    https.ServerCertificate = certificate.Certificate;
                    https.ServerCertificateChain = certificate.Chain;
                });
            }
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

        // One line per connection past the cap would let a storm flood the log: they are counted instead.
        var rejected = new RejectedConnectionCounter();
        builder.Logging.AddProvider(rejected);
        builder.Logging.AddFilter(RejectedConnectionCounter.Category, LogLevel.Error);
        builder.Logging.AddFilter<RejectedConnectionCounter>(RejectedConnectionCounter.Category, LogLevel.Warning);

        IEntryStore store;
        try
        {
            store = await EntryStores.OpenAsync(options.DatabasePath, new StoreLimits(options.MaxEntries, options.MaxBytes), cancellationToken)
                .ConfigureAwait(false);
        }
        catch
        {
            certificate?.Dispose();
            throw;
        }

        WebApplication? app = null;
        RequestGate? gate = null;
        try
        {
            app = builder.Build();
            ILogger log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("CafeClues.Server");
            if (options.ContentDirectory is not null)
            {
                await PublishFolderAsync(store, options.ContentDirectory, log, cancellationToken).ConfigureAwait(false);
            }

            if (options.TrustedProxies.Count > 0)
            {
                app.UseForwardedHeaders(ForwardedFrom(options.TrustedProxies));
            }

            var counted = new CountedLog(log, options.Clock);
            countedLog = counted;
            string storm = $"Connections past {options.MaxConnections} (--max-connections) are being closed as soon as they open";
            rejected.OnRejected(() => counted.Write(LogLevel.Warning, "connections", storm));
            gate = new RequestGate(options.MaxRequestsInFlight, options.MaxConnections, options.RequestQueueTimeout, counted);
            app.Use(gate.InvokeAsync);
            var limiter = new RequestRateLimiter(options.RateLimitPerMinute, options.Clock);
            new BrannockEndpoints(store, limiter, options.Clock, log, counted, options.RateLimitPerMinute, options.UploadBodyTimeout).Map(app);
            await app.StartAsync(cancellationToken).ConfigureAwait(false);
            var server = new BackendServer(app, store, log, gate, counted, certificate, app.Urls.ToArray(), perAddress);
            log.LogInformation("Backend listening on {BaseAddress}, entries in {Database}", server.BaseAddress, EntryStores.Describe(options.DatabasePath));
            return server;
        }
        catch
        {
            if (app is not null)
            {
                await app.DisposeAsync().ConfigureAwait(false);
            }

            gate?.Dispose();
            certificate?.Dispose();
            await store.DisposeAsync().ConfigureAwait(false);
            throw;
        }
    }

    /// <summary>Publishes <paramref name="filePath"/> (UTF-8 text) as the content entry <paramref name="name"/> of the database.</summary>
    public static Task<PublishOutcome> PublishAsync(string databasePath, string name, string filePath, CancellationToken cancellationToken = default) =>
        PublishAsync(databasePath, name, filePath, null, cancellationToken);

    /// <summary>
    /// Stores a UTF-8 text file as a read-only content entry, signed as a chapter with <paramref name="signKey"/>
    /// when one is given (<see cref="Security.ChapterSigner"/>).
    /// </summary>
    public static async Task<PublishOutcome> PublishAsync(string databasePath, string name, string filePath, System.Security.Cryptography.ECDsa? signKey,
        CancellationToken cancellationToken = default)
    {
        EntryName.Validate(name);
        ArgumentException.ThrowIfNullOrWhiteSpace(filePath);
        if (!File.Exists(filePath))
        {
            throw new FileNotFoundException($"File to publish not found: {filePath}", filePath);
        }

        string text = await ContentFolder.ReadTextAsync(filePath, cancellationToken).ConfigureAwait(false);
        if (signKey is not null)
        {
            text = Security.ChapterSigner.Sign(name, text, signKey);
        }

        await using IEntryStore store = await EntryStores.OpenAsync(databasePath, StoreLimits.None, cancellationToken).ConfigureAwait(false);
        return await store.PublishAsync(name, text, cancellationToken).ConfigureAwait(false);
    }

    /// <summary>Publishes a content entry into the running server's database.</summary>
    public Task<PublishOutcome> PublishTextAsync(string name, string text, CancellationToken cancellationToken = default)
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
            _counted.Flush();
            _gate.Dispose();
            _certificate?.Dispose();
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

        var writes = new List<Task<PublishOutcome>>(files.Count);
        foreach (ContentFile file in files)
        {
            string text = await ContentFolder.ReadTextAsync(file.Path, cancellationToken).ConfigureAwait(false);
            writes.Add(store.PublishAsync(file.Name, text, cancellationToken));
        }

        await Task.WhenAll(writes).ConfigureAwait(false);
        for (int i = 0; i < files.Count; i++)
        {
            if (writes[i].Result == PublishOutcome.ReplacedDeviceClaim)
            {
                log.LogWarning("Content entry {Name} replaced a device's claim on that name", files[i].Name);
            }
        }

        log.LogInformation("Published {Count} content entries from {Folder}", files.Count, directory);
    }

    /// <summary>
    /// Believes "X-Forwarded-For" only from the named proxies (the stack's default trusts loopback, which would let any
    /// local process pose as any client). The walk from the right stops at the first address that is not a named proxy.
    /// </summary>
    private static ForwardedHeadersOptions ForwardedFrom(IList<System.Net.IPNetwork> proxies)
    {
        var forwarded = new ForwardedHeadersOptions
        {
            ForwardedHeaders = ForwardedHeaders.XForwardedFor,
            ForwardLimit = null,
        };
        forwarded.KnownProxies.Clear();
        forwarded.KnownIPNetworks.Clear();
        foreach (System.Net.IPNetwork network in proxies)
        {
            forwarded.KnownIPNetworks.Add(network);
        }

        return forwarded;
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

        // The trailing slash matters when relative names are resolved: with it "time.php" lands
        // under "/brannock/", without it the last segment would be replaced.
        builder.Path = BrannockEndpoints.BasePath + "/";
        return builder.Uri;
    }
}
