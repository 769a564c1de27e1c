using Microsoft.Extensions.Logging;

namespace CafeClues.Desktop.Server;

/// <summary>Sends the embedded backend's log into the game's one application log.</summary>
internal sealed class EngineLoggerProvider : ILoggerProvider
{
    public ILogger CreateLogger(string categoryName) => new EngineLogger(categoryName);

    public void Dispose()
    {
    }
}
