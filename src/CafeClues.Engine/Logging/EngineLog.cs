namespace CafeClues.Engine.Logging;

/// <summary>The application log (<see cref="Log"/>) as a service a run hands to what needs it.</summary>
public sealed class EngineLog : ILog
{
    public static readonly EngineLog Instance = new();

    public void Info(string message) => Log.Info(message);

    public void Warn(string message) => Log.Warn(message);

    public void Error(string message, Exception? exception = null)
    {
        if (exception == null)
        {
            Log.Error(message);
        }
        else
        {
            Log.Error(message, exception);
        }
    }
}
