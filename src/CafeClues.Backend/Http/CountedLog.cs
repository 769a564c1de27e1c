using System.Collections.Concurrent;
using System.Globalization;
using Microsoft.Extensions.Logging;

namespace CafeClues.Server.Http;

/// <summary>
/// Log lines that a flood would repeat (refusals, a full store, a busy server): each kind is written at most once a
/// minute, and the next line of a kind says how many were counted in between, so that a flood cannot flood the log.
/// </summary>
internal sealed class CountedLog
{
    private static readonly TimeSpan Interval = TimeSpan.FromMinutes(1);

    private readonly ILogger _log;
    private readonly TimeProvider _clock;
    private readonly ConcurrentDictionary<string, Kind> _kinds = new(StringComparer.Ordinal);

    public CountedLog(ILogger log, TimeProvider clock)
    {
        _log = log;
        _clock = clock;
    }

    /// <summary>Writes <paramref name="message"/>, or counts it when a line of the same kind was written less than a minute ago.</summary>
    public void Write(LogLevel level, string kind, string message)
    {
        if (!_log.IsEnabled(level))
        {
            return;
        }

        Kind state = _kinds.GetOrAdd(kind, static _ => new Kind());
        long counted;
        lock (state)
        {
            long now = _clock.GetTimestamp();
            if (state.Written && _clock.GetElapsedTime(state.LastWritten, now) < Interval)
            {
                state.Unwritten++;
                state.Level = level;
                state.Message = message;
                return;
            }

            counted = state.Unwritten;
            state.Unwritten = 0;
            state.LastWritten = now;
            state.Written = true;
        }

        _log.Log(level, "{Message}", counted == 0 ? message : message + More(counted));
    }

    /// <summary>Writes the counts still pending (at shutdown).</summary>
    public void Flush()
    {
        foreach (KeyValuePair<string, Kind> pair in _kinds)
        {
            long counted;
            string message;
            LogLevel level;
            lock (pair.Value)
            {
                counted = pair.Value.Unwritten;
                message = pair.Value.Message;
                level = pair.Value.Level;
                pair.Value.Unwritten = 0;
            }

            if (counted > 0)
            {
                _log.Log(level, "{Message}", "Counted since the last line: " + counted.ToString(CultureInfo.InvariantCulture) + " more like \"" + message + "\"");
            }
        }
    }

    private static string More(long counted) =>
        " (and " + counted.ToString(CultureInfo.InvariantCulture) + " more like it since the last such line, counted and not logged)";

    private sealed class Kind
    {
        public bool Written;
        public long LastWritten;
        public long Unwritten;
        public LogLevel Level;
        public string Message = "";
    }
}
