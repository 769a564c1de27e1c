using System.Globalization;

namespace CafeClues.Game.Board;

/// <summary>
/// Times kept in the player store: the decimal text of the 64-bit binary date form (ticks in the low 62 bits,
/// the kind in the top two), so server (UTC) times read back as UTC.
/// </summary>
public static class StoredTime
{
    public static string Write(DateTime time) => time.ToBinary().ToString(CultureInfo.InvariantCulture);

    /// <summary>False for an empty or unreadable text; the time is then <see cref="DateTime.MinValue"/>.</summary>
    public static bool TryRead(string? text, out DateTime time)
    {
        time = DateTime.MinValue;
        if (string.IsNullOrEmpty(text) || !long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var raw))
        {
            return false;
        }
        try
        {
            time = DateTime.FromBinary(raw);
            return true;
        }
        catch (ArgumentException)
        {
            return false;
        }
    }

    /// <summary>Seconds from now until the stored time; negative once it has passed, 0 when unreadable.</summary>
    public static double SecondsUntil(string? text, DateTime now) =>
        TryRead(text, out var t) ? (ToUtc(t) - ToUtc(now)).TotalSeconds : 0;

    private static DateTime ToUtc(DateTime t) => t.Kind == DateTimeKind.Local ? t.ToUniversalTime() : DateTime.SpecifyKind(t, DateTimeKind.Utc);
}
