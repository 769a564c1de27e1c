/*
 * Pins the experience each board level needs and the fill of the level bar between two such
 * thresholds, for the built-in curve, a configured list and event boards.
 */
using CafeClues.Game.Board;

namespace CafeClues.Game.Tests.Board;

public sealed class LevelThresholdTests
{
    [Fact]
    public void The_main_board_curve_starts_0_1_10_11_16()
    {
        var e = new int[11];
        for (var l = 0; l <= 10; l++)
        {
            e[l] = LevelThresholds.GetLvlExp([], false, l);
        }
        Assert.Equal(new[] { 0, 1, 10, 11, 16, 22, 29, 36, 44, 53, 62 }, e);
    }

    /// <summary>
    /// Levels past the list add its last step, counted from the list's length: 20 + (4 - 3) * 15 =
    /// 35, so level 3 still gives 20. The two-entry list is ignored, and level 3 gives the built-in
    /// 11.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 5, 20 }, 0, 0)]
    [InlineData(new[] { 0, 5, 20 }, 2, 20)]
    [InlineData(new[] { 0, 5, 20 }, 3, 20)]
    [InlineData(new[] { 0, 5, 20 }, 4, 35)]
    [InlineData(new[] { 0, 5 }, 3, 11)]
    public void A_configured_list_of_three_or_more_is_extended_by_its_last_step(int[] list, int lvl, int expected) =>
        Assert.Equal(expected, LevelThresholds.GetLvlExp(list, false, lvl));

    [Fact]
    public void Event_boards_without_a_list_climb_5000_a_level() =>
        Assert.Equal(15000, LevelThresholds.GetLvlExp([], true, 3));

    /// <summary>
    /// Level 4 runs from 16 to 22, so 19 gives (19 - 16) / 6 = 0.5. With the list, levels 2 and 3
    /// both need 20.
    /// </summary>
    [Theory]
    [InlineData(new int[0], false, 2, 10, 0f)]
    [InlineData(new int[0], false, 2, 11, 1f)]
    [InlineData(new int[0], false, 3, 16, 1f)]
    [InlineData(new int[0], false, 4, 19, 0.5f)]
    [InlineData(new[] { 0, 5, 20 }, false, 2, 20, 0f)]
    [InlineData(new[] { 0, 5, 20 }, false, 2, 21, 1f)]
    [InlineData(new int[0], true, 2, 12000, 0.4f)]
    public void The_bar_fill_counts_a_zero_span_as_full_once_past_it(int[] list, bool eventBoard, int lvl, int exp, float fill) =>
        Assert.Equal(fill, LevelThresholds.Fill(list, eventBoard, lvl, exp), 3);
}
