using CafeClues.Game.UI;

namespace CafeClues.Game.Tests.Localization;

public sealed class LocalizationTableTests
{
    private static string Line(params string[] columns) => string.Join('\t', columns);

    private static string Full(string key, string en) => Line(key, en, en + "-de", en + "-fr", en + "-nl", en + "-ru", en + "-es", en + "-pt");

    private static string? Text(List<Dictionary<string, string>> maps, Language language, string key) =>
        maps[(int)language].TryGetValue(key, out var t) ? t : null;

    [Theory]
    // built-in lines need a key and seven texts; more columns are ignored
    [InlineData("k\ta\tb\tc\td\te\tf", "k", null)]
    [InlineData("k\ta\tb\tc\td\te\tf\tg", "k", "a")]
    [InlineData("k\ta\tb\tc\td\te\tf\tg\tnote", "k", "a")]
    // an empty column is dropped, so the line is one text short and skipped
    [InlineData("k\ta\t\tc\td\te\tf\tg", "k", null)]
    // empty lines, a line without tabs and Windows line ends
    [InlineData("\n\n# comment\nk\ta\tb\tc\td\te\tf\tg\r\n", "k", "a")]
    // the first line for a key wins
    [InlineData("k\tfirst\tb\tc\td\te\tf\tg\nk\tsecond\tb\tc\td\te\tf\tg", "k", "first")]
    public void Built_in_lines(string table, string key, string? expected)
    {
        var maps = LocalizationTable.CreateMaps();
        LocalizationTable.AddBuiltIn(maps, table);
        Assert.Equal(expected, Text(maps, Language.EN, key));
    }

    [Fact]
    public void Built_in_columns_follow_the_language_order()
    {
        var maps = LocalizationTable.CreateMaps();
        LocalizationTable.AddBuiltIn(maps, Full("k", "x") + "\tignored");
        Assert.Equal(["x", "x-de", "x-fr", "x-nl", "x-ru", "x-es", "x-pt"], Enum.GetValues<Language>().Select(l => Text(maps, l, "k")));
    }

    [Theory]
    // key and English only: every language reads the English text
    [InlineData("k\tHello", "Hello", "Hello", "Hello", "Hello")]
    // German and French when given; the rest stays English
    [InlineData("k\tHello\tHallo", "Hello", "Hallo", "Hello", "Hello")]
    [InlineData("k\tHello\tHallo\tBonjour\tignored", "Hello", "Hallo", "Bonjour", "Hello")]
    public void Fetched_lines_fill_missing_languages_from_english(string fetched, string en, string de, string fr, string pt)
    {
        var maps = LocalizationTable.CreateMaps();
        LocalizationTable.AddFetched(maps, fetched);
        Assert.Equal((en, de, fr, pt), (Text(maps, Language.EN, "k"), Text(maps, Language.DE, "k"), Text(maps, Language.FR, "k"), Text(maps, Language.PT, "k")));
    }

    [Theory]
    [InlineData("shop\tSale!", "shop", "Shop")]
    [InlineData("greeting\tHappy holidays", "greeting", "Happy holidays")]
    [InlineData("greeting\tHappy holidays\ngreeting\tLater line", "greeting", "Happy holidays")]
    [InlineData("lonely", "lonely", null)]
    [InlineData("error", "error", null)]
    public void Fetched_lines_add_keys_but_never_replace_built_in_texts(string fetched, string key, string? expected)
    {
        var maps = LocalizationTable.CreateMaps();
        LocalizationTable.AddBuiltIn(maps, Full("shop", "Shop"));
        LocalizationTable.AddFetched(maps, fetched);
        Assert.Equal(expected, Text(maps, Language.EN, key));
        Assert.Equal("Shop-de", Text(maps, Language.DE, "shop"));
    }
}
