using CafeClues.Engine;
using CafeClues.Game.Core;

namespace CafeClues.Game.Board;

/// <summary>The server clock as the board reads it: every board timer measures against it.</summary>
public static class ServerTime
{
    /// <summary>The server's time (UTC); the device clock while no backend object exists.</summary>
    public static DateTime now => Backend.instance != null ? Backend.currentTime : Clock.UtcNow;

    /// <summary>Whether a valid server time is in hand; the board holds still until it is.</summary>
    public static bool received => Backend.timeRecieved;

    /// <summary>Seconds from <paramref name="at"/> until a stored time; negative once past, 0 when unreadable.</summary>
    public static double SecondsUntil(string? stored, DateTime at) =>
        StoredTime.TryParseStored(stored, out var t) ? (ToUtc(t) - ToUtc(at)).TotalSeconds : 0;

    private static DateTime ToUtc(DateTime t) =>
        t.Kind == DateTimeKind.Local ? t.ToUniversalTime() : DateTime.SpecifyKind(t, DateTimeKind.Utc);
}
