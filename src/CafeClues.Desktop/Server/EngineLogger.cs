/*
 * Passes entries from Microsoft's logging interface to the engine's static log, marked with a
 * "backend: " prefix.
 */
using Microsoft.Extensions.Logging;
using EngineLog = CafeClues.Engine.Logging.Log;

namespace CafeClues.Desktop.Server;

internal sealed class EngineLogger : ILogger
{
    private readonly string _category;

    public EngineLogger(string category) => _category = category;

    /// <summary>
    /// Scopes are ignored; null is a permitted result.
    /// </summary>
    public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

    /// <summary>
    /// No threshold is applied here; the minimum level and filter are set in EmbeddedBackend.
    /// </summary>
    public bool IsEnabled(LogLevel logLevel) => logLevel != LogLevel.None;

    public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
    {
        var message = "backend: " + formatter(state, exception);
        switch (logLevel)
        {
            case LogLevel.Error or LogLevel.Critical:
                if (exception != null)
                {
                    EngineLog.Error(message, exception);
                }
                else
                {
                    EngineLog.Error(message);
                }
                break;
            case LogLevel.Warning:
                EngineLog.Warn(message);
                break;
            // The engine log is called at three levels here, so Trace and Debug entries also
            // arrive as Info.
            default:
                EngineLog.Info(message);
                break;
        }
    }
}
