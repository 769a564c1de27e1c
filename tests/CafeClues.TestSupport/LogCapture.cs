using CafeClues.Engine.Logging;

namespace CafeClues.TestSupport;

/// <summary>Every line of the application log while it lives (any thread), with its level; removed on dispose.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<(LogLevel Level, string Message)> _lines = new();
    private readonly Action<LogLevel, string> _sink;

    public LogCapture()
    {
        _sink = (level, message) =>
        {
            lock (_lines)
            {
                _lines.Add((level, message));
            }
        };
        Log.AddSink(_sink);
    }

    /// <summary>The lines so far, oldest first.</summary>
    public List<(LogLevel Level, string Message)> Lines
    {
        get
        {
            lock (_lines)
            {
                return [.. _lines];
            }
        }
    }

    /// <summary>The messages of one level, or of every level when null.</summary>
    public List<string> Messages(LogLevel? level = null) =>
        Lines.FindAll(l => level == null || l.Level == level).ConvertAll(l => l.Message);

    public List<string> Errors() => Messages(LogLevel.Error);

    public List<string> Infos() => Messages(LogLevel.Info);

    /// <summary>How many lines contain the text.</summary>
    public int Count(string text) => Lines.FindAll(l => l.Message.Contains(text, StringComparison.Ordinal)).Count;

    /// <summary>How many lines start with the text.</summary>
    public int CountStartingWith(string text) => Lines.FindAll(l => l.Message.StartsWith(text, StringComparison.Ordinal)).Count;

    /// <summary>Whether a line of that level contains the fragment.</summary>
    public bool Has(LogLevel level, string fragment) =>
        Lines.Exists(l => l.Level == level && l.Message.Contains(fragment, StringComparison.Ordinal));

    public void Dispose() => Log.RemoveSink(_sink);
}
