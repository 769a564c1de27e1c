namespace CafeClues.Game.Board.Model;

/// <summary>
/// One item kind as the board's rules see it: its place in its chain and the tuning the rules read. Plain data,
/// shared by every item of the kind.
/// </summary>
public sealed class ItemKind
{
    public ItemKind(string name) => this.name = name;

    public string name { get; }

    /// <summary>The chain's name; empty for a kind outside the catalogue.</summary>
    public string chain { get; set; } = "";

    /// <summary>1-based level in the chain; 0 outside the catalogue.</summary>
    public int level { get; set; }

    /// <summary>The last level of its chain: it never merges.</summary>
    public bool topLevel { get; set; }

    /// <summary>Its chain holds a charged generator.</summary>
    public bool generatorChain { get; set; }

    /// <summary>A fixed box: never dragged or merged; cracks open beside a merge.</summary>
    public bool box { get; set; }

    /// <summary>Producing from it spends the player's energy.</summary>
    public bool generator { get; set; }

    public int maxEnergy { get; set; }

    /// <summary>Minutes of recharge after the last charge; 0 never recharges.</summary>
    public int rechargeTimer { get; set; }

    public int minLvlForOrder { get; set; }
    public int minLocation { get; set; }

    /// <summary>Outputs follow a fixed cycle instead of chance.</summary>
    public bool determined { get; set; }

    /// <summary>What it produces (a generator) or holds (a box).</summary>
    public ItemKind[] container { get; set; } = [];

    /// <summary>Its products (or a box's content) arrive in a bag.</summary>
    public bool containerLocked { get; set; }

    /// <summary>What it drops when its last charge is spent.</summary>
    public ItemKind[] containerOnEndEnergy { get; set; } = [];

    /// <summary>The names it takes as fuel; a generator with fuel spends no energy.</summary>
    public string[] fuel { get; set; } = [];

    /// <summary>Its script holds a command: "add" makes it a resource or loot, any other keeps it out of bubbles.</summary>
    public bool hasScript { get; set; }

    /// <summary>Its script holds "add": using it collects it (or opens it, when it is loot).</summary>
    public bool collected { get; set; }

    /// <summary>A chest or a card: using it opens the loot box.</summary>
    public bool loot { get; set; }

    /// <summary>Level × level: what it adds as a resource, as fuel, or as a sale.</summary>
    public int value => level * level;

    public bool TakesFuel(string fuelName)
    {
        foreach (var f in fuel)
        {
            if (f == fuelName)
            {
                return true;
            }
        }
        return false;
    }

    public override string ToString() => name;
}
