namespace CafeClues.Game.Core;

/// <summary>The open and close curve of the start-up windows.</summary>
internal static class WindowEase
{
    /// <summary>Ease-in-out-back (overshoot 1.70158 × 1.525) of min(x + 0.3, 1); results below 0 are raised to 0.</summary>
    public static float InOutBack(float x)
    {
        const float c2 = 1.70158f * 1.525f;
        x = MathF.Min(x + 0.3f, 1);
        var y = x < 0.5f
            ? MathF.Pow(2 * x, 2) * ((c2 + 1) * 2 * x - c2) / 2
            : (MathF.Pow(2 * x - 2, 2) * ((c2 + 1) * (x * 2 - 2) + c2) + 2) / 2;
        return MathF.Max(0, y);
    }
}
