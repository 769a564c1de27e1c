/*
 * Turns the authored cast text into a list of character definitions, in the order of the file.
 * Load reads the file and passes it to Parse, which splits it into lines and words, starts a
 * definition at each "character" line and lets Apply add one field per following line. Apply
 * leaves value checks to Flag, Word, Int and CheckName, and faults are raised through Fail with
 * file and line. Check is a separate pass over the finished list, run by the caller, because it
 * needs to know which items and pictures exist.
 */
using System.Globalization;

namespace CafeClues.Game.Customers;

/// <summary>
/// Reads the authored cast, "characters/characters.txt" of the content folder. One statement per line,
/// "#" starts a comment, indentation is for the reader:
/// <code>
/// character NAME        starts a character (letters, digits and "_"; unique)
///   collectable         a flag; "collectable false" clears it
///   legendary
///   prefix WORD         short code: configuration keys and location filter
///   currency WORD       "star" (the default) or "coin"
///   multiplier NUMBER   base reward multiplier (default 3)
///   maxOrders INT       order allowance, 0 = unlimited
///   addOrders INT       allowance added per level-up
///   card ITEM           the card item that stands for the character
///   orders ITEM...      typical orders shown in the detail window
///   portrait WORD       pictures characters/WORD_idle and _happy (default: the name)
/// </code>
/// Any fault stops the read with a <see cref="CastFormatException"/> naming the file and the line.
/// </summary>
public static class CastFile
{
    /// <summary>
    /// Serves both as the path below the content folder and as the file name shown in error
    /// messages.
    /// </summary>
    public const string RelativePath = "characters/characters.txt";

    /// <summary>
    /// Matched exactly, including letter case. The error text in Apply spells out both words, so it
    /// has to change along with this list.
    /// </summary>
    public static readonly IReadOnlyList<string> Currencies = ["star", "coin"];

    public static IReadOnlyList<CharacterDefinition> Load(string contentDir)
    {
        var path = Path.Combine(contentDir, RelativePath);
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new CastFormatException(RelativePath, 0, $"expected a readable cast file: {e.Message}", e);
        }
        return Parse(text, RelativePath);
    }

    public static IReadOnlyList<CharacterDefinition> Parse(string text, string fileName)
    {
        var result = new List<CharacterDefinition>();
        // Ordinal comparison: "Anna" and "anna" count as two different characters.
        var names = new HashSet<string>(StringComparer.Ordinal);
        // The character being read is held here and joins the result only when the next one starts
        // or the text ends. Apply returns a changed copy for each field, so a definition added
        // earlier would miss its later fields.
        CharacterDefinition? current = null;
        HashSet<string>? seen = null;
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            // Blank and comment lines are counted too, so the number matches what an editor shows.
            var lineNo = i + 1;
            var line = lines[i];
            // The comment starts at the first "#" wherever it stands, even inside a word: "card
            // tea#cup" is read as "card tea".
            var hash = line.IndexOf('#');
            if (hash >= 0)
            {
                line = line[..hash];
            }
            // "\r" counts as a separator so that files with Windows line ends do not carry it into
            // the last word. Repeated blanks give no empty words.
            var words = line.Split((char[])[' ', '\t', '\r'], StringSplitOptions.RemoveEmptyEntries);
            if (words.Length == 0)
            {
                continue;
            }
            var field = words[0];
            if (field == "character")
            {
                if (words.Length != 2)
                {
                    throw Fail(fileName, lineNo, "expected \"character NAME\"");
                }
                CheckName(words[1], fileName, lineNo, "a character name");
                if (!names.Add(words[1]))
                {
                    throw Fail(fileName, lineNo, $"character {words[1]} is defined twice");
                }
                if (current != null)
                {
                    result.Add(current);
                }
                // The portrait starts as the name and stays so unless a portrait line replaces it.
                // SourceLine stays at this "character" line and is the line later reported for
                // missing items and pictures.
                current = new CharacterDefinition { Name = words[1], Portrait = words[1], SourceFile = fileName, SourceLine = lineNo };
                // A fresh set for each character: a field may appear once per character, not once
                // per file.
                seen = new HashSet<string>(StringComparer.Ordinal);
                continue;
            }
            // A field line above the first "character" line has nothing to belong to.
            if (current == null || seen == null)
            {
                throw Fail(fileName, lineNo, $"expected \"character NAME\" before \"{field}\"");
            }
            if (!seen.Add(field))
            {
                throw Fail(fileName, lineNo, $"field {field} is given twice for {current.Name}");
            }
            current = Apply(current, field, words, fileName, lineNo);
        }
        // No further "character" line follows the last character, so it is added here.
        if (current != null)
        {
            result.Add(current);
        }
        // A text of only blanks and comments is a fault, so a returned list holds at least one
        // character.
        if (result.Count == 0)
        {
            throw Fail(fileName, 0, "expected at least one character");
        }
        return result;
    }

    /// <summary>
    /// Checks the names the cast refers to: every card and order must be a catalogue item, and both pictures of
    /// every portrait must exist.
    /// </summary>
    public static void Check(IReadOnlyList<CharacterDefinition> cast, Func<string, bool> itemExists, Func<string, bool> pictureExists)
    {
        // Stops at the first fault. Definitions do not keep the lines of their fields, so the
        // message gives the line where the character starts.
        foreach (var c in cast)
        {
            // An empty card means that none was given, which is allowed.
            if (c.Card.Length > 0 && !itemExists(c.Card))
            {
                throw Fail(c.SourceFile, c.SourceLine, $"{c.Name}: card {c.Card} is not an item of the catalogue");
            }
            foreach (var o in c.Orders)
            {
                if (!itemExists(o))
                {
                    throw Fail(c.SourceFile, c.SourceLine, $"{c.Name}: order {o} is not an item of the catalogue");
                }
            }
            foreach (var picture in (string[])[c.IdlePicture, c.HappyPicture])
            {
                if (!pictureExists(picture))
                {
                    throw Fail(c.SourceFile, c.SourceLine, $"{c.Name}: picture {picture} does not exist");
                }
            }
        }
    }

    private static CharacterDefinition Apply(CharacterDefinition c, string field, string[] words, string file, int line)
    {
        // Field names are case-sensitive: "maxorders" ends in the default branch as unknown. A new
        // field needs a case here and a property on the definition; the duplicate check in Parse
        // covers it without change.
        switch (field)
        {
            case "collectable":
                return c with { Collectable = Flag(words, file, line) };
            case "legendary":
                return c with { Legendary = Flag(words, file, line) };
            case "prefix":
                return c with { Prefix = Word(words, file, line) };
            case "currency":
                var currency = Word(words, file, line);
                if (!Currencies.Contains(currency))
                {
                    throw Fail(file, line, $"expected currency \"star\" or \"coin\", found \"{currency}\"");
                }
                return c with { Currency = currency };
            case "multiplier":
                var m = Word(words, file, line);
                // The invariant culture makes "2.5" valid on every device and "2,5" a fault.
                // IsFinite is needed besides the sign test because NaN is not below 0 and would
                // otherwise pass.
                if (!float.TryParse(m, NumberStyles.Float, CultureInfo.InvariantCulture, out var mv) || mv < 0 || !float.IsFinite(mv))
                {
                    throw Fail(file, line, $"expected a number of at least 0 for multiplier, found \"{m}\"");
                }
                return c with { Multiplier = mv };
            case "maxOrders":
                return c with { MaxOrders = Int(words, file, line, allowNegative: true) };
            case "addOrders":
                return c with { AddOrders = Int(words, file, line, allowNegative: false) };
            case "card":
                var card = Word(words, file, line);
                CheckName(card, file, line, "a card item name");
                return c with { Card = card };
            case "orders":
                // Starts at 1 because word 0 is the field name. "orders tea cake" gives the two
                // items tea and cake; "orders" alone gives an empty list.
                for (var i = 1; i < words.Length; i++)
                {
                    CheckName(words[i], file, line, "an order item name");
                }
                return c with { Orders = words[1..] };
            case "portrait":
                var portrait = Word(words, file, line);
                CheckName(portrait, file, line, "a portrait name");
                return c with { Portrait = portrait };
            default:
                throw Fail(file, line, $"unknown field \"{field}\"");
        }
    }

    /// <summary>
    /// The bare field name means true. Otherwise exactly one lower-case "true" or "false" must
    /// follow, so "legendary True" and "legendary yes" are faults.
    /// </summary>
    private static bool Flag(string[] words, string file, int line)
    {
        if (words.Length == 1)
        {
            return true;
        }
        if (words.Length == 2 && words[1] is "true" or "false")
        {
            return words[1] == "true";
        }
        throw Fail(file, line, $"expected \"{words[0]}\", \"{words[0]} true\" or \"{words[0]} false\"");
    }

    /// <summary>
    /// Returns the single value of a field. Both "card" alone and "card a b" are faults, so surplus
    /// words are not silently dropped.
    /// </summary>
    private static string Word(string[] words, string file, int line)
    {
        if (words.Length != 2)
        {
            throw Fail(file, line, $"expected one value after {words[0]}");
        }
        return words[1];
    }

    private static int Int(string[] words, string file, int line, bool allowNegative)
    {
        var w = Word(words, file, line);
        // A leading sign is accepted but no decimals, and a number outside the 32-bit range, such
        // as 3000000000, fails here instead of wrapping round.
        if (!int.TryParse(w, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) || (!allowNegative && v < 0))
        {
            throw Fail(file, line, $"expected {(allowNegative ? "a whole number" : "a whole number of at least 0")} for {words[0]}, found \"{w}\"");
        }
        return v;
    }

    /// <summary>Names go into stored texts and keys, so only letters, digits and "_" are allowed.</summary>
    private static void CheckName(string name, string file, int line, string what)
    {
        // Only ASCII counts, so accented letters and "-" are refused. Names come from split words
        // and are therefore not empty, a case this loop would let through.
        foreach (var ch in name)
        {
            if (!(char.IsAsciiLetterOrDigit(ch) || ch == '_'))
            {
                throw Fail(file, line, $"expected {what} of letters, digits and \"_\", found \"{name}\"");
            }
        }
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so that callers write "throw Fail(...)" and
    /// the compiler sees that the path ends there.
    /// </summary>
    private static CastFormatException Fail(string file, int line, string problem) => new(file, line, problem);
}
