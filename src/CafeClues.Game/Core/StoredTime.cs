using System.Globalization;

namespace CafeClues.Game.Core;

/// <summary>
/// Dates kept in the player store: the decimal text of the signed 64-bit binary form of a date (low 62 bits the
/// 100-nanosecond ticks since 0001-01-01, top two bits the kind). Server times are UTC, so their value is the tick
/// count plus 2^62.
/// </summary>
public static class StoredTime
{
    /// <summary>The stored text of a date; a date of unspecified kind is taken as UTC.</summary>
    public static string ToStored(DateTime value)
    {
        if (value.Kind == DateTimeKind.Unspecified)
        {
            value = DateTime.SpecifyKind(value, DateTimeKind.Utc);
        }
        return value.ToBinary().ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Reads a stored date; false (and the minimum date) for text that is not one.</summary>
    public static bool TryParseStored(string? text, out DateTime value)
    {
        value = DateTime.MinValue;
        if (string.IsNullOrEmpty(text) || !long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var binary))
        {
            return false;
        }
        try
        {
            value = DateTime.FromBinary(binary);
            return true;
        }
        catch (ArgumentException)
        {
            return false;
        }
    }
}
