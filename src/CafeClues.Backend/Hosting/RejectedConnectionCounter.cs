using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace CafeClues.Server.Hosting;

/// <summary>
/// Receives the web server's "connection rejected" lines, one per connection past the cap, which the other log
/// providers do not get, and hands them over as a count.
/// </summary>
internal sealed class RejectedConnectionCounter : ILoggerProvider
{
    /// <summary>The web server's category for connection events.</summary>
    public const string Category = "Microsoft.AspNetCore.Server.Kestrel.Connections";

    private Action? _rejected;

    /// <summary>What to do for each rejected connection; set once the server's own log exists.</summary>
    public void OnRejected(Action rejected) => _rejected = rejected;

    public ILogger CreateLogger(string categoryName) => categoryName == Category ? new Listener(this) : NullLogger.Instance;

    public void Dispose()
    {
    }

    private sealed class Listener(RejectedConnectionCounter owner) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state)
            where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel == LogLevel.Warning;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (eventId.Name == "ConnectionRejected")
            {
                owner._rejected?.Invoke();
            }
        }
    }
}
