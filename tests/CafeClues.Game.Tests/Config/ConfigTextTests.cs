/*
 * Pins the grammar of the configuration text: which lines ConfigText.Parse turns into key and
 * value pairs, and which it leaves out for a given player. The context supplies the application
 * version, the developer switch and a lookup from test name to group, and conditions before a
 * colon are judged against it. A line that gives no pair leaves its key out of the map, so the
 * getters fall back to their defaults.
 */
using CafeClues.Game.Core.Config;

namespace CafeClues.Game.Tests.Config;

public sealed class ConfigTextTests
{
    private const string Version = "1.4";

    /// <summary>The player holds group "A" in test "Price" and nothing else.</summary>
    private static ConfigContext Context(bool developer = false) => new()
    {
        version = Version,
        developerMode = developer,
        groupOf = static name => name == "Price" ? "A" : null,
    };

    /// <summary>
    /// Spaces are removed throughout, empty parts between separators are skipped, and parts after
    /// the value are dropped, so "A=b=c" gives "b". A later line replaces an earlier one with the
    /// same key. A prefix for another version is not cut off: it stays in the key, which is why
    /// "1.3:EnergyPrice" can be found while "EnergyPrice" cannot. The condition 1.4.2 holds for
    /// version 1.4.
    /// </summary>
    [Theory]
    // plain pairs, spaces and line ends
    [InlineData("EnergyPrice=30", "EnergyPrice", "30")]
    [InlineData("Greeting = Hello World", "Greeting", "HelloWorld")]
    [InlineData("EnergyPrice=30\r\nUnlockCellPrice=7\r\n", "UnlockCellPrice", "7")]
    [InlineData("EnergyPrice=30\n\n\nEnergyPrice=31", "EnergyPrice", "31")]
    [InlineData("A==b", "A", "b")]
    [InlineData("A=b=c", "A", "b")]
    [InlineData("A=", "A", null)]
    [InlineData("=b", "b", null)]
    [InlineData("JustAWord", "JustAWord", null)]
    // comments: a key holding ";"
    [InlineData(";EnergyPrice=30", ";EnergyPrice", null)]
    [InlineData("Energy;Price=30", "Energy;Price", null)]
    [InlineData("Rewards=a;b;c", "Rewards", "a;b;c")]
    // version lines
    [InlineData("1.4:EnergyPrice=30", "EnergyPrice", "30")]
    [InlineData("1.4.2:EnergyPrice=30", "EnergyPrice", "30")]
    [InlineData("1.3:EnergyPrice=30", "EnergyPrice", null)]
    [InlineData("1.3:EnergyPrice=30", "1.3:EnergyPrice", "30")]
    [InlineData("1.4:EnergyPrice=30:later", "EnergyPrice", "30")]
    [InlineData("1.4::EnergyPrice=30", "EnergyPrice", "30")]
    // a colon in a value that is not a prefix leaves the line whole
    [InlineData("fairRewards=shelf_3:2,safe_1", "fairRewards", "shelf_3:2,safe_1")]
    // A/B group lines
    [InlineData("Price,A:EnergyPrice=20", "EnergyPrice", "20")]
    [InlineData("Price,B:EnergyPrice=20", "EnergyPrice", null)]
    [InlineData("Other,A:EnergyPrice=20", "EnergyPrice", null)]
    [InlineData("Price,A,x:EnergyPrice=20", "EnergyPrice", null)]
    public void Reads_lines_by_the_grammar(string text, string key, string? expected)
    {
        var map = ConfigText.Parse(text, Context());
        if (expected == null)
        {
            // The key must be missing altogether; an entry with an empty value would fail here as
            // well.
            Assert.False(map.ContainsKey(key), $"\"{key}\" should not be read, got \"{(map.TryGetValue(key, out var v) ? v : "")}\"");
        }
        else
        {
            Assert.Equal(expected, map[key]);
        }
    }

    /// <summary>
    /// A "#" anywhere in a line starts the section, and that line belongs to it. On a developer
    /// device it is read as an ordinary pair, with the "#" kept in the value.
    /// </summary>
    [Theory]
    [InlineData(false, "Before", "1")]
    [InlineData(false, "OnHash", null)]
    [InlineData(false, "After", null)]
    [InlineData(true, "Before", "1")]
    [InlineData(true, "OnHash", "2#dev")]
    [InlineData(true, "After", "3")]
    public void Developer_section_is_read_only_on_developer_devices(bool developer, string key, string? expected)
    {
        var map = ConfigText.Parse("Before=1\nOnHash=2#dev\nAfter=3\n", Context(developer));
        Assert.Equal(expected, map.TryGetValue(key, out var v) ? v : null);
    }

    [Fact]
    public void A_developer_line_inside_a_condition_for_another_version_still_ends_the_reading()
    {
        // The "#" takes effect before the version condition is judged, so B is not reached
        // although the 1.3 line does not apply to version 1.4.
        var map = ConfigText.Parse("A=1\n1.3:#\nB=2", Context());
        Assert.Equal(["A"], map.Keys);
    }

    /// <summary>
    /// The HTML page gives nothing because it holds no "="; a page with an attribute would give a
    /// pair.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("\n\r\n   \n")]
    [InlineData("<html><body>Bad gateway</body></html>")]
    public void Text_without_pairs_gives_an_empty_map(string? text) => Assert.Empty(ConfigText.Parse(text, Context()));
}
