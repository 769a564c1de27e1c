/*
 * Pins down the arithmetic of character levels and the easing curve of the game windows.
 * Thresholds and levels are tested as separate tables and then against each other, so a change to
 * one side alone fails.
 */
using CafeClues.Game.Customers;
using CafeClues.Game.UI;

namespace CafeClues.Game.Tests.Customers;

public sealed class CharacterLevelTests
{
    /// <summary>
    /// Past the listed steps the distance stays at 15: level 20 needs 85 + 11 × 15 = 250.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 2)]
    [InlineData(2, 5)]
    [InlineData(3, 10)]
    [InlineData(4, 15)]
    [InlineData(5, 25)]
    [InlineData(6, 40)]
    [InlineData(7, 55)]
    [InlineData(8, 70)]
    [InlineData(9, 85)]
    [InlineData(20, 250)]
    public void Thresholds(int level, int exp) => Assert.Equal(exp, CharacterLevels.Threshold(level));

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(4, 1)]
    [InlineData(5, 2)]
    [InlineData(9, 2)]
    [InlineData(10, 3)]
    [InlineData(24, 4)]
    [InlineData(25, 5)]
    [InlineData(39, 5)]
    [InlineData(40, 6)]
    [InlineData(54, 6)]
    [InlineData(55, 7)]
    [InlineData(69, 7)]
    [InlineData(70, 8)]
    [InlineData(85, 9)]
    public void Level_of_experience(int exp, int level) => Assert.Equal(level, CharacterLevels.LevelOf(exp));

    [Fact]
    public void Level_and_threshold_agree_everywhere()
    {
        for (var exp = 0; exp < 1000; exp++)
        {
            var l = CharacterLevels.LevelOf(exp);
            // A level covers its own threshold up to one below the next; level 2 spans 5 to 9, and
            // 10 belongs to level 3.
            Assert.InRange(exp, CharacterLevels.Threshold(l), CharacterLevels.Threshold(l + 1) - 1);
        }
    }

    /// <summary>
    /// The price is multiplier × missing cards × chest price × factor / 100. The fraction is cut
    /// off, not rounded: 3.5 × 3 × 25 gives 262.5 and costs 262.
    /// </summary>
    [Theory]
    [InlineData(3f, 2, 25, 100, 150)] // level 0 without experience
    [InlineData(3f, 1, 25, 100, 75)] // one card short of level 1
    [InlineData(5f, 2, 25, 100, 250)] // legendary multiplier
    [InlineData(3f, 2, 25, 50, 75)] // a halved factor
    [InlineData(3.5f, 3, 25, 100, 262)] // 262.5 truncated
    [InlineData(3f, 15, 40, 100, 1800)]
    public void Levelup_prices(float multiplier, int missing, int chestPrice, int factor, int price) =>
        Assert.Equal(price, CharacterLevels.LevelupPrice(multiplier, missing, chestPrice, factor));

    /// <summary>
    /// Times before the start give 0, and by 0.7 the curve has settled at 1, so a late frame cannot
    /// move the window.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0.7f, 1f)]
    [InlineData(0.9f, 1f)]
    public void Window_ease_ends(float t, float expected) => Assert.Equal(expected, GameWindow.EaseInOutBack(t), 4);

    [Fact]
    public void Window_ease_overshoots_before_settling()
    {
        // the curve rises past 1 shortly before its end, which gives the window its bounce
        Assert.True(GameWindow.EaseInOutBack(0.5f) > 1);
        Assert.Equal(0f, GameWindow.EaseInOutBack(0f));
    }
}
