using CafeClues.Game.Core;

namespace CafeClues.Game.Board;

/// <summary>Catalogue look-ups: chains in authored order, each in level order; the first match wins.</summary>
public sealed partial class GameField
{
    public Tile? FindTile(string name)
    {
        foreach (var s in sequence)
        {
            foreach (var t in s.tiles)
            {
                if (t.name == name)
                {
                    return t;
                }
            }
        }
        return null;
    }

    public MergeSequence? FindSequence(string name)
    {
        foreach (var s in sequence)
        {
            if (s.name == name)
            {
                return s;
            }
        }
        return null;
    }

    public MergeSequence? FindSequenceFromTile(string name)
    {
        foreach (var s in sequence)
        {
            foreach (var t in s.tiles)
            {
                if (t.name == name)
                {
                    return s;
                }
            }
        }
        return null;
    }

    /// <summary>1-based level of the item in its chain; 0 for an unknown name.</summary>
    public int TileLvl(string name)
    {
        foreach (var s in sequence)
        {
            for (var i = 0; i < s.tiles.Length; i++)
            {
                if (s.tiles[i].name == name)
                {
                    return i + 1;
                }
            }
        }
        return 0;
    }

    /// <summary>Level × level; 0 for an unknown name.</summary>
    public int TileValue(string name)
    {
        var l = TileLvl(name);
        return l * l;
    }

    /// <summary>Whether the item is the last of its chain.</summary>
    public bool TileMaxLvl(string name)
    {
        foreach (var s in sequence)
        {
            for (var i = 0; i < s.tiles.Length; i++)
            {
                if (s.tiles[i].name == name)
                {
                    return i == s.tiles.Length - 1;
                }
            }
        }
        return false;
    }

    public string TileSequenceName(string name) => FindSequenceFromTile(name)?.name ?? "";

    /// <summary>How many generators its chain holds from level 1 up to and including this item.</summary>
    public int TileGeneratorLvl(string name)
    {
        foreach (var s in sequence)
        {
            var count = 0;
            for (var i = 0; i < s.tiles.Length; i++)
            {
                if (s.tiles[i].energy)
                {
                    count++;
                }
                if (s.tiles[i].name == name)
                {
                    return count;
                }
            }
        }
        return 0;
    }

    /// <summary>Whether the item's chain holds a charged generator.</summary>
    public bool IsEnergyTile(string name) => FindSequenceFromTile(name)?.IsEnergy() ?? false;

    /// <summary>
    /// Whether the dragged item <paramref name="t2"/> may merge onto <paramref name="t1"/>, the item in the
    /// target cell. Locked targets are allowed: merging onto a bagged item frees it.
    /// </summary>
    public static bool SameType(Tile t1, Tile t2)
    {
        if (t1.HasBubble || t2.HasBubble || t1.name != t2.name)
        {
            return false;
        }
        var step = Core.TutorialStep.current;
        var cellName = t1.gameObject.parent?.name ?? "";
        return step switch
        {
            Core.TutorialStep.Complete => true,
            Core.TutorialStep.FirstMerge => cellName == "23",
            Core.TutorialStep.SecondMerge or Core.TutorialStep.ThirdMerge => cellName == "22",
            _ => false,
        };
    }
}
