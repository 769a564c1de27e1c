namespace CafeClues.Engine.Logging;

/// <summary>Where a run's code writes its log lines; <see cref="EngineLog"/> sends them to the application log.</summary>
public interface ILog
{
    void Info(string message);

    void Warn(string message);

    void Error(string message, Exception? exception = null);
}
