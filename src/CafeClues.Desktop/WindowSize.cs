/*
 * Reads a window size from text and writes it back in the same form. TryParse alone applies the
 * limits; the constructor takes any numbers.
 */
using System.Globalization;

namespace CafeClues.Desktop;

/// <summary>A window size given as "WxH" in pixels.</summary>
public readonly record struct WindowSize(int width, int height)
{
    public const int Min = 100;
    public const int Max = 16384;

    public static bool TryParse(string text, out WindowSize size, out string error)
    {
        size = default;
        var parts = text.Trim().Split('x', 'X');
        // NumberStyles.None accepts digits only, so "-540x960" and "540 x 960" fail, while "
        // 540X960 " passes thanks to the trim and both separators.
        if (parts.Length != 2 ||
            !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w) ||
            !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h))
        {
            error = $"--window: \"{text}\" is not a size like 540x960";
            return false;
        }
        // Both limits are allowed values: 100x100 passes, 99x960 does not.
        if (w < Min || h < Min || w > Max || h > Max)
        {
            error = $"--window: {w}x{h} is outside {Min}..{Max} pixels on a side";
            return false;
        }
        size = new WindowSize(w, h);
        error = "";
        return true;
    }

    public override string ToString() => width.ToString(CultureInfo.InvariantCulture) + "x" + height.ToString(CultureInfo.InvariantCulture);
}
