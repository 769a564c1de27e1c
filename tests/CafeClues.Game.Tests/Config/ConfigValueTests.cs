/*
 * Pins how a configuration value, stored as text, is read as a number, a switch or a string. Each
 * getter looks the key up in a map and returns the caller's default when the map, the key or a
 * usable value is missing. The last test runs parser and getter together.
 */
using CafeClues.Game.Core.Config;

namespace CafeClues.Game.Tests.Config;

public sealed class ConfigValueTests
{
    private static Dictionary<string, string> Map(string value) => new() { ["K"] = value };

    /// <summary>
    /// 2147483648 is one past the 32-bit range and gives the default instead of wrapping. The tab
    /// is not trimmed, so "\t5" fails too.
    /// </summary>
    [Theory]
    [InlineData("30", 30)]
    [InlineData("-4", -4)]
    [InlineData("+4", 4)]
    [InlineData("007", 7)]
    [InlineData("2147483647", int.MaxValue)]
    [InlineData("2147483648", 99)]
    [InlineData("3.5", 99)]
    [InlineData("1,000", 99)]
    [InlineData("ten", 99)]
    [InlineData("\t5", 99)]
    [InlineData("", 99)]
    public void Int_reads_decimal_32_bit_or_the_default(string value, int expected) =>
        Assert.Equal(expected, ConfigValue.GetInt(Map(value), "K", 99));

    /// <summary>
    /// The test is whether the text contains "true" in any letter case, so "untrue" counts. Other
    /// text gives false even when the default is true; the default applies to empty text.
    /// </summary>
    [Theory]
    [InlineData("true", false, true)]
    [InlineData("TRUE", false, true)]
    [InlineData("True", false, true)]
    [InlineData("untrue", false, true)]
    [InlineData("false", true, false)]
    [InlineData("1", true, false)]
    [InlineData("yes", true, false)]
    [InlineData("tru e", true, false)]
    [InlineData("", true, true)]
    [InlineData("", false, false)]
    public void Bool_is_true_when_it_holds_true_and_false_otherwise(string value, bool defaultValue, bool expected) =>
        Assert.Equal(expected, ConfigValue.GetBool(Map(value), "K", defaultValue));

    [Theory]
    [InlineData("abc", "abc")]
    [InlineData("", "fallback")]
    public void String_is_the_value_unless_empty(string value, string expected) =>
        Assert.Equal(expected, ConfigValue.GetString(Map(value), "K", "fallback"));

    [Fact]
    public void Absent_keys_and_an_absent_map_give_the_defaults()
    {
        Assert.Equal(5, ConfigValue.GetInt(null, "K", 5));
        Assert.Equal(5, ConfigValue.GetInt(Map("1"), "Other", 5));
        Assert.True(ConfigValue.GetBool(null, "K", true));
        Assert.Equal("d", ConfigValue.GetString(new Dictionary<string, string>(), "K", "d"));
    }

    [Fact]
    public void A_value_written_with_spaces_reads_as_the_words_joined()
    {
        // The parser removes the spaces before the getter sees the value.
        var map = ConfigText.Parse("Tip = merge two alike", ConfigContext.Default);
        Assert.Equal("mergetwoalike", ConfigValue.GetString(map, "Tip", ""));
    }
}
