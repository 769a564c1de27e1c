namespace CafeClues.Engine;

/// <summary>The running game's local wall clock.</summary>
public static class Clock
{
    public static DateTime Now => GameRuntime.Current?.clock.Now ?? DateTime.Now;

    public static DateTime UtcNow => GameRuntime.Current?.clock.UtcNow ?? DateTime.UtcNow;
}
