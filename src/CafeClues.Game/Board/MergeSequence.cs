namespace CafeClues.Game.Board;

/// <summary>One merge chain: its items from level 1 up. The chain name is also the key of its display name.</summary>
public sealed class MergeSequence
{
    public MergeSequence(string name, Tile[] tiles)
    {
        this.name = name;
        this.tiles = tiles;
    }

    public string name;

    public readonly Tile[] tiles;

    /// <summary>Some item of the chain is a charged generator.</summary>
    public bool IsEnergy()
    {
        foreach (var t in tiles)
        {
            if (t.maxEnergy > 0)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Some charged generator of the chain makes two or more kinds (a tool generator).</summary>
    public bool IsSingleEnergy()
    {
        foreach (var t in tiles)
        {
            if (t.maxEnergy > 0 && t.container.Length >= 2)
            {
                return true;
            }
        }
        return false;
    }

    public bool IsAvailableForOrder()
    {
        foreach (var t in tiles)
        {
            if (t.availableForOrder)
            {
                return true;
            }
        }
        return false;
    }

    public override string ToString() => name;
}
