using System.Net;
using Microsoft.Extensions.Logging;

namespace CafeClues.Server;

/// <summary>Settings of one backend server.</summary>
public sealed class BackendOptions
{
    /// <summary>Default allowance of requests per minute for one device or one address.</summary>
    public const int DefaultRateLimit = 60;

    /// <summary>Largest accepted request body (1 MiB).</summary>
    public const long MaxBodyBytes = 1024 * 1024;

    /// <summary>Default cap on open connections: well under the usual open-file limit of 1024.</summary>
    public const int DefaultMaxConnections = 512;

    /// <summary>Default cap on connections one client address holds open at once.</summary>
    public const int DefaultMaxConnectionsPerAddress = 32;

    /// <summary>Default cap on requests being served at once; others wait a few seconds for a turn.</summary>
    public const int DefaultMaxRequests = 64;

    /// <summary>Default cap on stored entries (saved games and content).</summary>
    public const long DefaultMaxEntries = 100_000;

    /// <summary>Default cap on the bytes of all stored texts (1 GiB).</summary>
    public const long DefaultMaxBytes = 1L << 30;

    /// <summary>
    /// Addresses to listen on, e.g. "http://127.0.0.1:0" (port 0 picks a free port).
    /// The first one gives <see cref="BackendServer.BaseAddress"/>.
    /// </summary>
    public IList<string> Urls { get; set; } = new List<string> { "http://127.0.0.1:0" };

    /// <summary>The SQLite database file; created when missing.</summary>
    public string DatabasePath { get; set; } = "";

    /// <summary>A content folder published at start ("config2.txt", "language.txt", "chapters/NAME.lua"); null for none.</summary>
    public string? ContentDirectory { get; set; }

    /// <summary>Requests per minute allowed from one device or one address; 0 turns limiting off.</summary>
    public int RateLimitPerMinute { get; set; } = DefaultRateLimit;

    /// <summary>
    /// Reverse proxies whose "X-Forwarded-For" header names the client. Requests from anywhere else are keyed on
    /// the address that connected, whatever they claim. Empty: no proxy is believed.
    /// </summary>
    public IList<IPNetwork> TrustedProxies { get; set; } = new List<IPNetwork>();

    /// <summary>PEM file of the certificate served on https:// addresses (its chain may follow it); null for none.</summary>
    public string? CertificatePath { get; set; }

    /// <summary>PEM file of the certificate's private key; null when the key is in <see cref="CertificatePath"/>.</summary>
    public string? CertificateKeyPath { get; set; }

    /// <summary>Connections open at once; more are closed as soon as they are accepted.</summary>
    public int MaxConnections { get; set; } = DefaultMaxConnections;

    /// <summary>
    /// Connections one peer address may hold open at once; more from it are closed as soon as they are accepted.
    /// Peers in <see cref="TrustedProxies"/> are held only to <see cref="MaxConnections"/>.
    /// </summary>
    public int MaxConnectionsPerAddress { get; set; } = DefaultMaxConnectionsPerAddress;

    /// <summary>Requests served at once; others wait up to 5 seconds for a turn (at most as many as there may be connections), then get 503.</summary>
    public int MaxRequestsInFlight { get; set; } = DefaultMaxRequests;

    /// <summary>Entries the database may hold; an upload that would add one more gets 507.</summary>
    public long MaxEntries { get; set; } = DefaultMaxEntries;

    /// <summary>Bytes of stored text the database may hold; a new entry past it gets 507. Updates always go through.</summary>
    public long MaxBytes { get; set; } = DefaultMaxBytes;

    /// <summary>How long a request may wait for its turn when <see cref="MaxRequestsInFlight"/> are being served.</summary>
    internal TimeSpan RequestQueueTimeout { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>How long an upload's body may take to arrive; a body trickled in slowly would hold a request slot.</summary>
    internal TimeSpan UploadBodyTimeout { get; set; } = TimeSpan.FromSeconds(20);

    /// <summary>The clock that "time.php" reports; the system clock unless a test supplies another.</summary>
    public TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>
    /// Logging set-up. Null logs warnings of the web stack and information of the backend to the console.
    /// The builder starts without providers.
    /// </summary>
    public Action<ILoggingBuilder>? ConfigureLogging { get; set; }
}
