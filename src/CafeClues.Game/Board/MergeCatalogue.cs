using CafeClues.Game.Board.Model;
using CafeClues.Game.Core;
using CafeClues.Game.Customers;

namespace CafeClues.Game.Board;

/// <summary>
/// The board's merge chains and every look-up on them: chains in authored order, each in level order; the first
/// match wins. An item's level and chain are found by searching the chains, never by reading its name.
/// </summary>
public sealed class MergeCatalogue
{
    /// <summary>The merge chains in authored order.</summary>
    public MergeSequence[] sequence { get; internal set; } = [];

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

    /// <summary>The generator chains that produce items of chain <paramref name="name"/>.</summary>
    public List<string> FindGenerator(string name, bool any)
    {
        var result = new List<string>();
        foreach (var s in sequence)
        {
            foreach (var g in s.tiles)
            {
                if (g.maxEnergy <= 0 || !(g.rechargeTimer > 0 || any))
                {
                    continue;
                }
                foreach (var e in g.container)
                {
                    if (TileSequenceName(e.name) == name)
                    {
                        result.Add(s.name);
                        if (!any)
                        {
                            return result;
                        }
                    }
                }
            }
        }
        if (result.Count == 0)
        {
            result.Add("");
        }
        return result;
    }

    /// <summary>The first item of the chain's <paramref name="index"/>-th level, or null with a warning.</summary>
    public Tile? NthOf(string chain, int index)
    {
        var s = FindSequence(chain);
        if (s == null || s.tiles.Length <= index)
        {
            Engine.Logging.Log.Warn($"the catalogue has no item {index + 1} in chain {chain} for a fresh board");
            return null;
        }
        return s.tiles[index];
    }

    /// <summary>The catalogue's orderable items with their current tuning, chain by chain.</summary>
    public OrderDrawer orderDrawer
    {
        get
        {
            var chains = new List<IReadOnlyList<OrderableItem>>(sequence.Length);
            foreach (var s in sequence)
            {
                var items = new List<OrderableItem>(s.tiles.Length);
                foreach (var t in s.tiles)
                {
                    items.Add(new OrderableItem(t.name, t.availableForOrder, t.minLvlForOrder, t.minLocation));
                }
                chains.Add(items);
            }
            return new OrderDrawer(chains);
        }
    }

    /// <summary>
    /// Whether the dragged item <paramref name="t2"/> may merge onto <paramref name="t1"/>, the item in the
    /// target cell. Locked targets are allowed: merging onto a bagged item frees it. While the tutorial runs only
    /// the merge its step asks for is allowed.
    /// </summary>
    public static bool SameType(Tile t1, Tile t2)
    {
        // the tutorial's cells are named by their index; a reserved one (a flight's goal) counts as none
        var cell = t1.gameObject.parent?.GetComponent<FieldCell>() is { reserved: false } c ? c.index : -1;
        return BoardModel.SameType(t1.name, t1.HasBubble, cell, t2.name, t2.HasBubble, TutorialStep.current);
    }
}
