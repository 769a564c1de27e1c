namespace CafeClues.Game.Board.Model;

/// <summary>What a decision of the board's rules did.</summary>
public enum ChangeKind
{
    /// <summary>Nothing changed.</summary>
    None,

    /// <summary>The dragged item goes back to the cell it came from.</summary>
    Return,

    /// <summary>The dragged item went back because the storage is full.</summary>
    StorageFull,

    /// <summary>The dragged item moved into a free cell.</summary>
    Move,

    /// <summary>The dragged item took the target's cell and the target went to the dragged item's cell.</summary>
    Swap,

    /// <summary>The dragged item was burnt as fuel in the target generator.</summary>
    Feed,

    /// <summary>The dragged item went into the storage.</summary>
    Store,

    /// <summary>The dragged item and the target merged into the next level (see <see cref="MergeResult"/>).</summary>
    Merge,
}

/// <summary>
/// The result of a drop: what happened, the cells concerned (-1 for none) and the items. <see cref="cell"/> is
/// where the dragged item ends (or the merge's cell); <see cref="other"/> is the cell of <see cref="otherItem"/>
/// after the change (the swapped-out target, or the dragged item's home on a return).
/// </summary>
public readonly record struct BoardChange(ChangeKind kind, int cell, int other, CellItem? item, CellItem? otherItem);

/// <summary>A box beside a merge: it stays (no kind) or becomes the item of its kind.</summary>
public readonly record struct Crack(int cell, CellItem box, CellItem? item);

/// <summary>
/// What a merge changed: the cell and the item made there, the boxes beside it in the order they were tried
/// (left, right, above, below), and what is to be dropped from the cell: a bonus, a bubble, a top-level reward.
/// </summary>
public readonly record struct MergeResult(int cell, CellItem made, int crackCount, Crack crack0, Crack crack1, Crack crack2, Crack crack3,
    ItemKind? bonus, ItemKind? bubble, ItemKind? reward)
{
    public Crack Crack(int i) => i switch
    {
        0 => crack0,
        1 => crack1,
        2 => crack2,
        3 => crack3,
        _ => throw new ArgumentOutOfRangeException(nameof(i)),
    };

    /// <summary>Whether some box beside the merge opened.</summary>
    public bool cracked
    {
        get
        {
            for (var i = 0; i < crackCount; i++)
            {
                if (Crack(i).item != null)
                {
                    return true;
                }
            }
            return false;
        }
    }
}

/// <summary>What using an item decides.</summary>
public enum UseKind
{
    /// <summary>Nothing happens; the item stays (in a bubble, no generator, nothing it may produce now).</summary>
    Stays,

    /// <summary>A resource: it leaves the board and credits what it adds.</summary>
    Collect,

    /// <summary>Loot: it fades and opens the loot box.</summary>
    OpenLoot,

    /// <summary>No energy and none running unlimited: the energy window opens.</summary>
    NeedsEnergy,

    /// <summary>The generator has no charge left.</summary>
    Empty,

    /// <summary>The generator produces <see cref="UseResult.product"/>.</summary>
    Produce,
}

/// <summary>What using an item decides: for a product, which kind and whether it spends a unit of energy.</summary>
public readonly record struct UseResult(UseKind kind, ItemKind? product, bool spendsEnergy);

/// <summary>What happens to a generator whose charge was spent.</summary>
public enum SpendKind
{
    /// <summary>Charges remain.</summary>
    Charged,

    /// <summary>Empty: its recharge starts.</summary>
    Recharge,

    /// <summary>Empty and never recharging: it fades away.</summary>
    UsedUp,

    /// <summary>Empty, waiting for fuel.</summary>
    WaitsForFuel,
}

/// <summary>What spending a charge did: the generator's state and what it drops when it empties.</summary>
public readonly record struct SpendResult(SpendKind kind, ItemKind? endDrop);
