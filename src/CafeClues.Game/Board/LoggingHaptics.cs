using CafeClues.Engine.Logging;

namespace CafeClues.Game.Board;

/// <summary>Desktops cannot vibrate: the ticks are written to the log.</summary>
public sealed class LoggingHaptics : IHaptics
{
    public int peeks { get; private set; }

    public int pops { get; private set; }

    public void Vibrate(bool peek)
    {
        if (peek)
        {
            peeks++;
        }
        else
        {
            pops++;
        }
        Log.Info(peek ? "vibrate: peek" : "vibrate: pop");
    }
}
