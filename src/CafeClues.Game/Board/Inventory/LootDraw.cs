using CafeClues.Game.Core;
using CafeClues.Game.Customers;

namespace CafeClues.Game.Board.Inventory;

/// <summary>What a loot item gives: one character for its card and, for a chest, two items from its contents.</summary>
public static class LootDraw
{
    /// <summary>
    /// The character of a loot item: the first whose card is the item's name; otherwise the legendary ones for
    /// legendary loot, or the ones whose prefix is the next letter of the board's drop list when drops are
    /// determined; failing those, every collectable and available one. One is chosen uniformly; null when there
    /// is no candidate at all.
    /// </summary>
    public static SpriteCharacter? Character(IReadOnlyList<SpriteCharacter> characters, string lootName, bool legendary,
        bool determinatedDrop, string dropList, string dropKey, Random random)
    {
        foreach (var c in characters)
        {
            if (c.card == lootName)
            {
                return c;
            }
        }
        var candidates = new List<SpriteCharacter>();
        if (legendary)
        {
            foreach (var c in characters)
            {
                if (c.legendary)
                {
                    candidates.Add(c);
                }
            }
        }
        else if (determinatedDrop && dropList.Length > 0)
        {
            var index = Backend.GetInt(dropKey, 0);
            if (index < 0 || index >= dropList.Length)
            {
                index = 0;
            }
            var letter = dropList.Substring(index, 1);
            foreach (var c in characters)
            {
                if (c.prefix == letter)
                {
                    candidates.Add(c);
                }
            }
            Backend.SetInt(dropKey, index + 1 >= dropList.Length ? 0 : index + 1);
        }
        if (candidates.Count == 0)
        {
            foreach (var c in characters)
            {
                if (c.CollectableAndAvailable())
                {
                    candidates.Add(c);
                }
            }
        }
        return candidates.Count == 0 ? null : candidates[random.Next(candidates.Count)];
    }

    /// <summary>The contents allowed at the player's level and location (the unprefixed "Lvl" and "Location").</summary>
    public static List<Tile> Eligible(Tile[] container)
    {
        var lvl = Backend.GetInt(StoreKeys.PlayerLevel, 0);
        var location = Backend.GetInt(StoreKeys.PlayerLocation, 0);
        var result = new List<Tile>(container.Length);
        foreach (var e in container)
        {
            if (e.minLvlForOrder <= lvl && e.minLocation <= location)
            {
                result.Add(e);
            }
        }
        return result;
    }

    /// <summary>Two independent uniform draws (they may be equal); none when nothing is eligible.</summary>
    public static (Tile first, Tile second)? Items(List<Tile> eligible, Random random)
    {
        if (eligible.Count == 0)
        {
            return null;
        }
        var d = eligible[random.Next(eligible.Count)];
        var e = eligible[random.Next(eligible.Count)];
        return (d, e);
    }
}
