namespace CafeClues.Game.Customers;

/// <summary>
/// Experience thresholds of collectable characters and the price of buying the next level. Levels count from 0;
/// the windows show level + 1.
/// </summary>
public static class CharacterLevels
{
    private static readonly int[] FirstThresholds = [0, 2, 5, 10, 15, 25, 40];

    /// <summary>The least experience of a level; from level 7 on the step is 15 per level.</summary>
    public static int Threshold(int level)
    {
        if (level <= 0)
        {
            return 0;
        }
        return level < FirstThresholds.Length ? FirstThresholds[level] : 15 * level - 50;
    }

    /// <summary>The level whose range holds the experience.</summary>
    public static int LevelOf(int exp)
    {
        if (exp < FirstThresholds[^1])
        {
            var level = 0;
            while (level + 1 < FirstThresholds.Length && FirstThresholds[level + 1] <= exp)
            {
                level++;
            }
            return level;
        }
        // 15 × L − 50 ≤ exp  ⇔  L ≤ (exp + 50) / 15
        return Math.Max(FirstThresholds.Length - 1, (exp + 50) / 15);
    }

    /// <summary>
    /// Gems for the next level: multiplier × (missing experience × chest price) × factor / 100, in floating point,
    /// truncated toward zero.
    /// </summary>
    public static int LevelupPrice(float multiplier, int missingExp, int chestPrice, int factor) =>
        (int)(multiplier * (missingExp * (float)chestPrice) * factor / 100f);
}
