namespace CafeClues.Game.Customers;

/// <summary>
/// Who carries a mission's order: the collectable character its title names. A title names a character by the
/// character's name or by the first word of its display name ("Lend Odette a pair of lenses" names odette,
/// whose display name is "Odette Lark"), as a whole word in any letter case. When a title names several, the
/// one named first counts.
/// </summary>
public static class MissionCustomer
{
    public static ICustomerCharacter? Named(string title, IReadOnlyList<ICustomerCharacter> characters,
        Func<ICustomerCharacter, string> displayName)
    {
        if (title.Length == 0)
        {
            return null;
        }
        ICustomerCharacter? best = null;
        var bestAt = int.MaxValue;
        foreach (var c in characters)
        {
            if (!c.collectable)
            {
                continue;
            }
            var at = Math.Min(WordAt(title, c.name), WordAt(title, FirstWord(displayName(c))));
            if (at < bestAt)
            {
                best = c;
                bestAt = at;
            }
        }
        return best;
    }

    private static string FirstWord(string text)
    {
        var t = text.Trim();
        var space = t.IndexOf(' ');
        return space < 0 ? t : t[..space];
    }

    /// <summary>Where the word first stands in the text on its own; the largest int when it does not.</summary>
    private static int WordAt(string text, string word)
    {
        if (word.Length == 0)
        {
            return int.MaxValue;
        }
        var from = 0;
        while (from <= text.Length - word.Length)
        {
            var i = text.IndexOf(word, from, StringComparison.OrdinalIgnoreCase);
            if (i < 0)
            {
                break;
            }
            var end = i + word.Length;
            if ((i == 0 || !char.IsLetterOrDigit(text[i - 1])) && (end == text.Length || !char.IsLetterOrDigit(text[end])))
            {
                return i;
            }
            from = i + 1;
        }
        return int.MaxValue;
    }
}
