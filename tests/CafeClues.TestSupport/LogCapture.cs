using CafeClues.Engine.Logging;

namespace CafeClues.TestSupport;

/// <summary>
/// The lines of the application log that the code of its test writes while it lives, with their level: the code
/// that made it (on any thread it goes on to), the runtimes made there or attached, and what they start. Other tests
/// log side by side without reaching it. Removed on dispose.
/// </summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<(LogLevel Level, string Message)> _lines = new();
    private readonly Action<LogLevel, string> _sink;

    public LogCapture()
    {
        _sink = (level, message) =>
        {
            if (!ReferenceEquals(Log.CurrentScope, this))
            {
                return;
            }
            lock (_lines)
            {
                _lines.Add((level, message));
            }
        };
        Log.EnterScope(this);
        Log.AddSink(_sink);
    }

    /// <summary>Keeps the lines of <paramref name="runtime"/> (one made elsewhere, or again after a restart) too.</summary>
    public void Attach(Engine.GameRuntime runtime) => runtime.logScope = this;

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

    public void Dispose()
    {
        Log.RemoveSink(_sink);
        if (ReferenceEquals(Log.FlowScopeValue, this))
        {
            Log.EnterScope(null);
        }
    }
}
