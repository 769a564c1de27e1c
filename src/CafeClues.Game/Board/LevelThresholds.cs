namespace CafeClues.Game.Board;

/// <summary>The cumulative experience at which each board level begins, and the fill of the experience bar.</summary>
public static class LevelThresholds
{
    /// <summary>
    /// E(<paramref name="lvl"/>): from the configured list when it has three or more entries (extended by its
    /// last step), else 5000 per level on an event board, else the main board's built-in curve.
    /// </summary>
    public static int GetLvlExp(IReadOnlyList<int> lvlForExp, bool eventBoard, int lvl)
    {
        var n = lvlForExp.Count;
        if (n >= 3)
        {
            return lvl < n ? lvlForExp[Math.Max(lvl, 0)] : lvlForExp[n - 1] + (lvl - n) * (lvlForExp[n - 1] - lvlForExp[n - 2]);
        }
        if (eventBoard)
        {
            return 5000 * lvl;
        }
        return lvl switch
        {
            < 1 => 0,
            1 => 1,
            2 => 10,
            _ => 5 * lvl + (lvl - 3) * (lvl - 3) / 3 - 4,
        };
    }

    /// <summary>
    /// How full the bar is at level index <paramref name="lvl"/>. A level that begins at the same experience as
    /// the next one has no span: it counts as full once the experience is past its threshold.
    /// </summary>
    public static float Fill(IReadOnlyList<int> lvlForExp, bool eventBoard, int lvl, int exp)
    {
        var lo = GetLvlExp(lvlForExp, eventBoard, lvl);
        var hi = GetLvlExp(lvlForExp, eventBoard, lvl + 1);
        if (hi == lo)
        {
            return exp > lo ? 1 : 0;
        }
        return (float)(exp - lo) / (hi - lo);
    }
}
