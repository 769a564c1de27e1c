using CafeClues.Engine;

namespace CafeClues.Game.Board;

/// <summary>
/// The clock every board timer measures against. Until the start-up flow provides the server clock, the run's
/// clock stands in and counts as arrived; <see cref="source"/> lets the start-up flow (and tests) plug in.
/// </summary>
public static class ServerTime
{
    /// <summary>The server clock when one is attached; null falls back to the run's clock.</summary>
    public static IServerClock? source { get; set; }

    public static DateTime now => source?.currentTime ?? RunClockUtc();

    public static bool received => source?.timeReceived ?? true;

    private static DateTime RunClockUtc() => GameRuntime.Current?.clock.UtcNow ?? DateTime.UtcNow;
}
