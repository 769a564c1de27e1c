namespace CafeClues.Game.Board.Model;

/// <summary>One item standing in a cell, as the rules see it: its kind and the state that is its own.</summary>
public sealed class CellItem
{
    public CellItem(ItemKind kind) => this.kind = kind;

    public ItemKind kind { get; set; }

    /// <summary>In a bag: cannot be dragged until an equal item is merged onto it.</summary>
    public bool locked { get; set; }

    /// <summary>Charges left (a generator's products before it empties).</summary>
    public int charges { get; set; }

    /// <summary>End of the running recharge as a stored time; empty when not recharging.</summary>
    public string rechargeEnd { get; set; } = "";

    /// <summary>Floats in the board's one bubble: it neither merges nor is stored, and a tap only shows it.</summary>
    public bool inBubble { get; set; }

    public string name => kind.name;

    /// <summary>A new item of a kind: unlocked unless asked, with the kind's full charges.</summary>
    public static CellItem Of(ItemKind kind, bool locked = false) => new(kind) { locked = locked, charges = kind.maxEnergy };

    public override string ToString() => kind.name;
}
