/*
 * Splits the option words of one statement into a table from keyword to value words and hands them
 * out as raw words, numbers or vectors. Read checks keywords, repeats and counts; numbers are
 * parsed later, when a caller asks through Number or Vector, so a malformed number fails only
 * then. Those two index the words unchecked and depend on the minimum counts given to Read.
 */
using System.Globalization;
using System.Numerics;

namespace CafeClues.Game.Locations;

/// <summary>
/// The keyword options of one statement ("at 3 4 size 2 1 1 solid"): each keyword takes the words up to the next
/// keyword, within the counts the statement allows, and may be given once.
/// </summary>
internal sealed class LocationOptions
{
    private readonly Dictionary<string, string[]> _values = new(StringComparer.Ordinal);
    private readonly string _file;
    private readonly int _line;

    private LocationOptions(string file, int line)
    {
        _file = file;
        _line = line;
    }

    /// <summary>Reads the options from <paramref name="start"/> on; <paramref name="allowed"/> gives each keyword's least and most value counts.</summary>
    public static LocationOptions Read(LocationStatement s, int start, IReadOnlyDictionary<string, (int Min, int Max)> allowed, string file)
    {
        var options = new LocationOptions(file, s.Line);
        var words = s.Words;
        var i = start;
        while (i < words.Length)
        {
            var keyword = words[i];
            if (!allowed.TryGetValue(keyword, out var count))
            {
                throw new LocationFormatException(file, s.Line,
                    $"expected one of {string.Join(", ", allowed.Keys)} in '{s.Keyword}', found {keyword}");
            }
            if (options._values.ContainsKey(keyword))
            {
                throw new LocationFormatException(file, s.Line, $"'{keyword}' is given twice");
            }
            i++;
            var from = i;
            // The run ends at the maximum count, the next keyword or the last word: in "at 3 4
            // size 2 1", "at" takes 3 and 4 and stops at "size". A surplus word is left for the
            // next round, which refuses it as an unknown keyword.
            while (i < words.Length && i - from < count.Max && !allowed.ContainsKey(words[i]))
            {
                i++;
            }
            var values = words[from..i];
            if (values.Length < count.Min)
            {
                var expected = count.Min == count.Max ? $"{count.Min}" : count.Max == int.MaxValue ? $"at least {count.Min}" : $"{count.Min} to {count.Max}";
                throw new LocationFormatException(file, s.Line, $"expected {expected} value(s) after '{keyword}', found {values.Length}");
            }
            options._values[keyword] = values;
        }
        return options;
    }

    public bool Has(string keyword) => _values.ContainsKey(keyword);

    /// <summary>
    /// Empty both for an absent keyword and for a flag without values; Has tells the two apart.
    /// </summary>
    public string[] Words(string keyword) => _values.TryGetValue(keyword, out var v) ? v : [];

    public string[] Require(string keyword, string statement)
    {
        if (!_values.TryGetValue(keyword, out var v))
        {
            throw new LocationFormatException(_file, _line, $"expected '{keyword}' in '{statement}'");
        }
        return v;
    }

    public float Number(string keyword, float fallback) =>
        _values.TryGetValue(keyword, out var v) ? ParseNumber(v[0], keyword, _file, _line) : fallback;

    /// <summary>Two or three numbers as a point or size; a missing third number is <paramref name="z"/>.</summary>
    public Vector3 Vector(string keyword, Vector3 fallback, float z = 0)
    {
        // Two words are read without a length check, so a keyword read here needs a minimum count
        // of 2 in its table.
        if (!_values.TryGetValue(keyword, out var v))
        {
            return fallback;
        }
        return new Vector3(
            ParseNumber(v[0], keyword, _file, _line),
            ParseNumber(v[1], keyword, _file, _line),
            v.Length > 2 ? ParseNumber(v[2], keyword, _file, _line) : z);
    }

    public static float ParseNumber(string word, string what, string file, int line)
    {
        // The invariant culture keeps "." as the decimal point whatever the machine's settings;
        // NaN and infinities count as floats to the parser and are refused here.
        if (!float.TryParse(word, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v))
        {
            throw new LocationFormatException(file, line, $"expected a number for {what}, found {word}");
        }
        return v;
    }
}
