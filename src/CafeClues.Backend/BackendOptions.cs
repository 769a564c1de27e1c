using Microsoft.Extensions.Logging;

namespace CafeClues.Server;

/// <summary>Settings of one backend server.</summary>
public sealed class BackendOptions
{
    /// <summary>Default allowance of requests per minute for one device or one address.</summary>
    public const int DefaultRateLimit = 60;

    /// <summary>Largest accepted request body (1 MiB).</summary>
    public const long MaxBodyBytes = 1024 * 1024;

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

    /// <summary>The clock that "time.php" reports; the system clock unless a test supplies another.</summary>
    public TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>
    /// Logging set-up. Null logs warnings of the web stack and information of the backend to the console.
    /// The builder starts without providers.
    /// </summary>
    public Action<ILoggingBuilder>? ConfigureLogging { get; set; }
}
