using System.Numerics;
using CafeClues.Engine;
using CafeClues.Game.Core;

namespace CafeClues.Game.Board;

/// <summary>
/// One item kind as a catalogue template, and every board item as an independent copy of one. The copy keeps
/// the template's name; only the tuning fields are refreshed from the configuration.
/// </summary>
public sealed partial class Tile : Component
{
    public string tileName { get; internal set; } = "";
    public bool availableForOrder { get; internal set; }
    public int maxEnergy { get; internal set; }

    /// <summary>Charges left; kept in the item's <see cref="modelItem"/>.</summary>
    public int currentEnergy
    {
        get => modelItem.charges;
        set => modelItem.charges = value;
    }

    /// <summary>Minutes of recharge after the last charge; 0 never recharges.</summary>
    public int rechargeTimer { get; internal set; }

    public int minLvlForOrder { get; internal set; }
    public int minLocation { get; internal set; }

    /// <summary>Tapping spends the player's energy: the item is a generator.</summary>
    public bool energy;

    /// <summary>A fixed box: never selected, dragged or merged; cracks open beside a merge.</summary>
    public bool disableDrag { get; internal set; }

    /// <summary>In a bag: cannot be dragged until an equal item is merged onto it.</summary>
    public bool locked
    {
        get => modelItem.locked;
        set => modelItem.locked = value;
    }

    public Vector3 offset;
    public string desc { get; internal set; } = "";
    public string descNoEnergy { get; internal set; } = "";

    public GameObject? checkmark { get; internal set; }
    public GameObject? bag { get; internal set; }
    public GameObject? _energy { get; internal set; }
    public GameObject? timerIcon { get; internal set; }
    public GameObject? bubble { get; internal set; }
    public GameObject? _specialEnergy { get; internal set; }

    /// <summary>End of the running recharge as a stored time; empty when not recharging.</summary>
    public string rechargeEnd
    {
        get => modelItem.rechargeEnd;
        set => modelItem.rechargeEnd = value;
    }

    public string script { get; internal set; } = "";

    /// <summary>Outputs follow a fixed cycle kept under the item's name + "Step".</summary>
    public bool determinatated { get; internal set; }

    public Tile[] container { get; internal set; } = [];
    public bool containerLocked { get; internal set; }
    public bool disableSell { get; internal set; }
    public Tile[] containerOnEndEnergy { get; internal set; } = [];
    public Tile[] specialEnergy { get; internal set; } = [];

    public bool IsGenerator => energy;

    public bool IsBox => disableDrag;

    public bool HasBubble => bubble != null;

    private GameField? _board;

    /// <summary>
    /// The board this item belongs to: the one that placed it (or refreshed its template), else the board whose
    /// tree holds it; null for an item of no board. Never another live board.
    /// </summary>
    public GameField? board
    {
        get
        {
            if (_board is { destroyed: false })
            {
                return _board;
            }
            _board = gameObject.GetComponentInParent<GameField>();
            return _board is { destroyed: false } ? _board : null;
        }
    }

    /// <summary>
    /// Takes the charges and recharge end a saved record gives this item, within what its tuning allows (the
    /// rule is its <see cref="Model.CellItem.TakeSaved"/>). Refreshes its counter and starts its recharge display.
    /// </summary>
    public void TakeSavedCharges(int charges, string savedEnd, DateTime now)
    {
        var item = modelItem;
        item.kind = ModelKind(null, false);
        var recharging = item.TakeSaved(charges, savedEnd, now);
        UpdateSpecialEnergy();
        if (recharging)
        {
            StartRecharge();
        }
    }

    /// <summary>Uses the item (<see cref="Generators.Use"/>). True when it stays in its cell, false when it is used up.</summary>
    public bool Tap(GameField gf) => gf.generators.Use(this);

    /// <summary>Refreshes this item's tuning from the configuration; defaults are the current values.</summary>
    public void Init(GameField gf)
    {
        _board = gf;
        var n = name;
        availableForOrder = Backend.RemoteGetBool(n + "_canorder", availableForOrder);
        minLvlForOrder = Backend.RemoteGetInt(n + "_lvl", minLvlForOrder);
        energy = Backend.RemoteGetBool(n + "_isenergy", energy);
        if (energy)
        {
            var l = gf.TileGeneratorLvl(n);
            var lt = l.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (container.Length >= 2)
            {
                maxEnergy = Backend.RemoteGetInt("gentools_" + lt + "_energy", 50 * l);
                rechargeTimer = Backend.RemoteGetInt("gentools_" + lt + "_timer", 10 * l);
            }
            else
            {
                maxEnergy = Backend.RemoteGetInt("gen_" + lt + "_energy", 10 * l);
                rechargeTimer = Backend.RemoteGetInt("gen_" + lt + "_timer", 2 * l);
            }
        }
        maxEnergy = Backend.RemoteGetInt(n + "_energy", maxEnergy);
        rechargeTimer = Backend.RemoteGetInt(n + "_timer", rechargeTimer);
        if (currentEnergy > maxEnergy)
        {
            currentEnergy = maxEnergy;
        }
        var list = Backend.RemoteGetString(n + "_container", "");
        if (list.Length > 0)
        {
            var found = new List<Tile>();
            foreach (var piece in list.Split(',', StringSplitOptions.RemoveEmptyEntries))
            {
                var t = gf.FindTile(piece);
                if (t != null)
                {
                    found.Add(t);
                }
            }
            if (found.Count > 0)
            {
                container = found.ToArray();
            }
        }
    }

    /// <summary>Whether the item's script holds the "add" command, and whether it is loot.</summary>
    public bool HasAddCommand()
    {
        if (script.Length == 0)
        {
            return false;
        }
        foreach (var piece in script.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = piece.Split(':', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length > 0 && parts[0] == "add")
            {
                return true;
            }
        }
        return false;
    }

    public bool IsLoot => tileName is "chest" or "card" or "cardqueen" or "chestqueen";

    /// <summary>The cell this item stands in, or null while it flies, is dragged or is detached.</summary>
    public FieldCell? cell => gameObject.parent?.GetComponent<FieldCell>();
}
