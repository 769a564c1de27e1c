namespace CafeClues.Game.UI;

/// <summary>
/// The two table texts: lines at "\n", columns at "\t", empty lines and empty columns dropped before counting.
/// A built-in line is the key and one text per language; a fetched line is the key, the English text and
/// optionally German and French. The first line for a key wins, across both tables.
/// </summary>
public static class LocalizationTable
{
    public const int LanguageCount = 7;
    public const int BuiltInColumns = LanguageCount + 1;
    public const int FetchedColumns = 2;

    public static List<Dictionary<string, string>> CreateMaps()
    {
        var maps = new List<Dictionary<string, string>>(LanguageCount);
        for (var k = 0; k < LanguageCount; k++)
        {
            maps.Add(new Dictionary<string, string>(StringComparer.Ordinal));
        }
        return maps;
    }

    /// <summary>Adds the lines of the built-in table; lines with fewer than 8 columns are skipped, columns past 8 ignored.</summary>
    public static void AddBuiltIn(List<Dictionary<string, string>> maps, string? text)
    {
        foreach (var columns in Lines(text))
        {
            if (columns.Length < BuiltInColumns || maps[0].ContainsKey(columns[0]))
            {
                continue;
            }
            for (var k = 0; k < LanguageCount; k++)
            {
                maps[k][columns[0]] = columns[k + 1];
            }
        }
    }

    /// <summary>
    /// Adds the lines of a fetched table. Keys already present keep their text: the fetched table only adds
    /// texts (for chapters delivered later), it never replaces a built-in one.
    /// </summary>
    public static void AddFetched(List<Dictionary<string, string>> maps, string? text)
    {
        foreach (var columns in Lines(text))
        {
            if (columns.Length < FetchedColumns || maps[0].ContainsKey(columns[0]))
            {
                continue;
            }
            var key = columns[0];
            var en = columns[1];
            maps[0][key] = en;
            maps[1][key] = columns.Length > 2 ? columns[2] : en;
            maps[2][key] = columns.Length > 3 ? columns[3] : en;
            for (var k = 3; k < LanguageCount; k++)
            {
                maps[k][key] = en;
            }
        }
    }

    private static IEnumerable<string[]> Lines(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            yield break;
        }
        foreach (var line in text.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            // a table saved with Windows line ends would otherwise carry "\r" into its last column
            var trimmed = line.EndsWith('\r') ? line[..^1] : line;
            yield return trimmed.Split('\t', StringSplitOptions.RemoveEmptyEntries);
        }
    }
}
