/*
 * Holds a settings value as a kind plus one payload field, with the other left at 0 or null. The
 * constructor is private, so values come from the two factories or from default, which equals
 * FromInt(0). Settings relies on this equality to stay clean when a key is set to the value it
 * already holds.
 */
namespace CafeClues.Engine.Persistence;

/// <summary>One stored settings value: a 32-bit integer or a text.</summary>
public readonly struct SettingValue : IEquatable<SettingValue>
{
    private SettingValue(SettingKind kind, int intValue, string? stringValue)
    {
        Kind = kind;
        IntValue = intValue;
        StringValue = stringValue;
    }

    public SettingKind Kind { get; }

    /// <summary>The integer; 0 for a text value.</summary>
    public int IntValue { get; }

    /// <summary>The text; null for an integer value.</summary>
    public string? StringValue { get; }

    public static SettingValue FromInt(int value) => new(SettingKind.Int, value, null);

    public static SettingValue FromString(string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        return new SettingValue(SettingKind.String, 0, value);
    }

    public bool Equals(SettingValue other) =>
        Kind == other.Kind && IntValue == other.IntValue && string.Equals(StringValue, other.StringValue, StringComparison.Ordinal);

    public override bool Equals(object? obj) => obj is SettingValue other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(Kind, IntValue, StringValue);

    public static bool operator ==(SettingValue left, SettingValue right) => left.Equals(right);

    public static bool operator !=(SettingValue left, SettingValue right) => !left.Equals(right);

    /// <summary>
    /// Quotation marks keep the kinds apart: FromInt(5) gives a bare 5, FromString("5") gives the
    /// digit in quotes.
    /// </summary>
    public override string ToString() => Kind == SettingKind.Int ? IntValue.ToString(System.Globalization.CultureInfo.InvariantCulture) : "\"" + StringValue + "\"";
}
