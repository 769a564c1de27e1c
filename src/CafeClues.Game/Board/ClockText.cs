/*
 * Formats seconds as clock text and keeps the shorter times in a shared array filled on first use,
 * so asking again for such a time builds no new string.
 */
namespace CafeClues.Game.Board;

/// <summary>Time-left texts "mm:ss" (two digits at least; minutes may pass 59), kept once made.</summary>
public static class ClockText
{
    private static readonly string?[] Cache = new string?[100 * 60];

    public static string MinutesSeconds(int totalSeconds)
    {
        if (totalSeconds < 0)
        {
            totalSeconds = 0;
        }
        // The array covers 0 to 5999, "00:00" to "99:59"; 6000 gives "100:00" and is formatted on
        // each call.
        if (totalSeconds < Cache.Length)
        {
            return Cache[totalSeconds] ??= Format(totalSeconds);
        }
        return Format(totalSeconds);
    }

    private static string Format(int s) =>
        (s / 60).ToString("D2", System.Globalization.CultureInfo.InvariantCulture) + ":" +
        (s % 60).ToString("D2", System.Globalization.CultureInfo.InvariantCulture);
}
