namespace CafeClues.Game.Customers;

/// <summary>The shared window easing: windows open with a slight overshoot.</summary>
public static class WindowEase
{
    private const float C1 = 1.70158f;
    private const float C2 = C1 * 1.525f;

    /// <summary>The ease-in-out-back curve applied to min(x + 0.3, 1); values below 0 are raised to 0.</summary>
    public static float EaseInOutBack(float x)
    {
        x = MathF.Min(x + 0.3f, 1);
        var y = x < 0.5f
            ? MathF.Pow(2 * x, 2) * ((C2 + 1) * 2 * x - C2) / 2
            : (MathF.Pow(2 * x - 2, 2) * ((C2 + 1) * (x * 2 - 2) + C2) + 2) / 2;
        return MathF.Max(0, y);
    }
}
