namespace CafeClues.Engine.Logging;

/// <summary>Severity of an application log line.</summary>
public enum LogLevel
{
    Info,
    Warn,
    Error,
}
