namespace CafeClues.Server;

/// <summary>The rule for entry names: 1 to 128 characters from A-Z, a-z, 0-9, "_", "." and "-".</summary>
public static class EntryName
{
    /// <summary>Longest accepted name.</summary>
    public const int MaxLength = 128;

    /// <summary>Whether <paramref name="name"/> is an acceptable entry name.</summary>
    public static bool IsValid(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > MaxLength)
        {
            return false;
        }

        foreach (char c in name)
        {
            bool ok = c is (>= 'A' and <= 'Z') or (>= 'a' and <= 'z') or (>= '0' and <= '9') or '_' or '.' or '-';
            if (!ok)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Whether <paramref name="name"/> is one the game fetches as content: "config2", "language" and every name
    /// starting with "chapter" (in any letter case). No device may upload under such a name, published or not, so a
    /// name cannot be claimed before the operator publishes it.
    /// </summary>
    public static bool IsContentName(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return name.Equals("config2", StringComparison.OrdinalIgnoreCase)
            || name.Equals("language", StringComparison.OrdinalIgnoreCase)
            || name.StartsWith("chapter", StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>Throws a clear error when <paramref name="name"/> is not acceptable.</summary>
    public static void Validate(string? name)
    {
        if (!IsValid(name))
        {
            throw new ArgumentException(
                $"Invalid entry name \"{name}\": use 1 to {MaxLength} characters from A-Z, a-z, 0-9, '_', '.', '-'.");
        }
    }
}
