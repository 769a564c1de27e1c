namespace CafeClues.Engine;

/// <summary>The running game's local wall clock.</summary>
public static class Clock
{
    public static DateTime Now => (GameRuntime.Current?.clock ?? SystemClock.Instance).Now;

    public static DateTime UtcNow => (GameRuntime.Current?.clock ?? SystemClock.Instance).UtcNow;
}
