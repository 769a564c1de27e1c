/*
 * Registers a sink with the static Log on construction and buffers each level and message until
 * Dispose removes it. The sink and Lines share a lock on the list, because log calls can arrive
 * from several threads while a test reads.
 */
using CafeClues.Engine.Logging;

namespace CafeClues.Engine.Tests.Logging;

/// <summary>Collects the log lines written while it is alive.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<(LogLevel Level, string Message)> lines = [];
    private readonly Action<LogLevel, string> sink;

    public LogCapture()
    {
        sink = (level, message) =>
        {
            lock (lines)
            {
                lines.Add((level, message));
            }
        };
        Log.AddSink(sink);
    }

    public IReadOnlyList<(LogLevel Level, string Message)> Lines
    {
        get
        {
            lock (lines)
            {
                // Copied under the lock, so a caller can enumerate the result while logging goes
                // on.
                return [.. lines];
            }
        }
    }

    public bool Has(LogLevel level, string fragment)
    {
        foreach (var line in Lines)
        {
            if (line.Level == level && line.Message.Contains(fragment, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    public void Dispose() => Log.RemoveSink(sink);
}
