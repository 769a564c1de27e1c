namespace CafeClues.Game.Customers;

/// <summary>The player-store keys of a character: its name and a suffix.</summary>
public static class CharacterKeys
{
    /// <summary>The localisation key of the character's full name.</summary>
    public static string Name(string characterName) => characterName + "_name";

    /// <summary>The character's experience (cards found and bought).</summary>
    public static string Exp(string characterName) => characterName + "_exp";

    /// <summary>The orders the character has been served.</summary>
    public static string Orders(string characterName) => characterName + "_order";

    /// <summary>The character's order allowance.</summary>
    public static string Max(string characterName) => characterName + "_max";

    /// <summary>1 once the character's card was found.</summary>
    public static string Unlock(string characterName) => characterName + "_unlock";
}
