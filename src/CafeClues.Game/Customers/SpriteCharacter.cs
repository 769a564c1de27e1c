using System.Globalization;
using CafeClues.Engine;
using CafeClues.Engine.Logging;
using CafeClues.Engine.Rendering;
using CafeClues.Game.Core;

namespace CafeClues.Game.Customers;

/// <summary>
/// One character of the board: who a customer is, how it pays and, for a collectable character, its progression.
/// The object name is its identity (store keys, the saved strip, the basic customer script, text keys).
/// Progression lives only in the player store; the level is always derived from experience.
/// </summary>
public sealed class SpriteCharacter : Component, ICustomerCharacter
{
    /// <summary>Item named in place of an unknown configured order that has no authored counterpart.</summary>
    public const string FallbackOrderItem = "set_1_3";

    public float multiplier { get; internal set; } = 3;

    public string prefix { get; internal set; } = "";

    public bool collectable { get; internal set; }

    public bool legendary { get; internal set; }

    /// <summary>Order allowance; 0 or less means unlimited.</summary>
    public int maxOrders { get; internal set; }

    /// <summary>Allowance added at each level-up.</summary>
    public int addOrders { get; internal set; }

    public Sprite? avatar { get; internal set; }

    /// <summary>Item names shown in the detail window as this character's typical orders.</summary>
    public string[] orders { get; internal set; } = [];

    public Sprite[] idle { get; internal set; } = [];

    public Sprite[] happy { get; internal set; } = [];

    /// <summary>"star" or "coin"; another value pays nothing.</summary>
    public string currency { get; internal set; } = "star";

    /// <summary>Name of the card item that stands for this character.</summary>
    public string card { get; internal set; } = "";

    string ICustomerCharacter.name => name;

    bool ICustomerCharacter.collectable => collectable;

    bool ICustomerCharacter.unlocked => Unlocked();

    bool ICustomerCharacter.legendary => legendary;

    string ICustomerCharacter.prefix => prefix;

    string ICustomerCharacter.currency => currency;

    public static string ExpKey(string characterName) => CharacterKeys.Exp(characterName);

    public static string OrderKey(string characterName) => CharacterKeys.Orders(characterName);

    public static string MaxKey(string characterName) => CharacterKeys.Max(characterName);

    public static string UnlockKey(string characterName) => CharacterKeys.Unlock(characterName);

    /// <summary>
    /// The board whose strip this character serves, given when the strip is built; a character of no board (a
    /// test's stand-in cast) uses the run's <see cref="CustomerHost.board"/>.
    /// </summary>
    public ICustomerBoard? board { get; set; }

    private ICustomerBoard? ownBoard => board ?? CustomerHost.board;

    protected override void Awake() => RestoreAllowance();

    protected override void Start()
    {
        var board = ownBoard;
        if (board != null)
        {
            ApplyConfiguration(board.boardConfig, board.HasItem);
        }
    }

    /// <summary>Takes the persisted allowance, and raises it past the orders already delivered.</summary>
    public void RestoreAllowance()
    {
        if (Backend.HasKey(MaxKey(name)))
        {
            maxOrders = Backend.GetInt(MaxKey(name), maxOrders);
        }
        var delivered = Backend.GetInt(OrderKey(name), 0);
        if (maxOrders > 0 && delivered > maxOrders)
        {
            maxOrders = delivered + 1;
            Backend.SetInt(MaxKey(name), maxOrders);
        }
    }

    /// <summary>The board's tuning of a collectable character: allowance, orders and reward multiplier.</summary>
    public void ApplyConfiguration(string boardConfig, Func<string, bool> itemExists)
    {
        if (!collectable)
        {
            return;
        }
        var keyBase = boardConfig + prefix;
        if (addOrders >= 1 && prefix.Length > 0)
        {
            addOrders = Backend.RemoteGetInt(keyBase + "_add", addOrders);
            if (addOrders <= 0)
            {
                addOrders = 1;
            }
        }
        if (maxOrders >= 1 && prefix.Length > 0)
        {
            var m = Backend.RemoteGetInt(keyBase + "_max", maxOrders);
            if (m > maxOrders)
            {
                maxOrders = m;
                Backend.SetInt(MaxKey(name), maxOrders);
            }
        }
        if (prefix.Length > 0)
        {
            var configured = Backend.RemoteGetString(keyBase + "_orders", "");
            if (configured.Length > 0)
            {
                orders = ReplaceOrders(configured, orders, itemExists);
            }
        }
        var factorKey = boardConfig + (legendary ? "LegendaryFactor" : "CollectableFactor");
        var factorText = Backend.RemoteGetString(factorKey, legendary ? "5" : "3");
        if (float.TryParse(factorText, NumberStyles.Float, CultureInfo.InvariantCulture, out var factor))
        {
            multiplier = factor;
        }
        else
        {
            Log.Warn($"configuration {factorKey} \"{factorText}\" is not a number; {name} keeps multiplier {multiplier}");
        }
    }

    /// <summary>
    /// The configured order list: one entry per comma-separated name; an unknown name takes the authored entry at
    /// the same place, or <see cref="FallbackOrderItem"/> past the authored list's end.
    /// </summary>
    public static string[] ReplaceOrders(string configured, string[] authored, Func<string, bool> itemExists)
    {
        var parts = configured.Split(',', StringSplitOptions.RemoveEmptyEntries);
        var result = new string[parts.Length];
        for (var i = 0; i < parts.Length; i++)
        {
            result[i] = itemExists(parts[i]) ? parts[i] : i < authored.Length ? authored[i] : FallbackOrderItem;
        }
        return result;
    }

    public int GetExp() => Backend.GetInt(expKey, 0);

    /// <summary>The experience key, made once for the name (the strip reads the reward, and so this, every frame).</summary>
    private string expKey
    {
        get
        {
            var n = name;
            if (!ReferenceEquals(_expKeyOf, n))
            {
                _expKeyOf = n;
                _expKey = ExpKey(n);
            }
            return _expKey!;
        }
    }

    private string? _expKeyOf;
    private string? _expKey;

    /// <summary>0 for a basic character; for a collectable one the level its experience has reached.</summary>
    public int GetLvl() => collectable ? CharacterLevels.LevelOf(GetExp()) : 0;

    public int GetExpForLvl(int lvl) => CharacterLevels.Threshold(lvl);

    public int GetLevelupExp() => CharacterLevels.Threshold(GetLvl() + 1) - GetExp();

    public float GetExpProgress()
    {
        var l = GetLvl();
        var a = CharacterLevels.Threshold(l);
        var b = CharacterLevels.Threshold(l + 1);
        return (GetExp() - a) / (float)(b - a);
    }

    /// <summary>Adds experience; it never falls below 0.</summary>
    public void AddExp(int amount) => Backend.SetInt(ExpKey(name), Math.Max(0, GetExp() + amount));

    /// <summary>Jumps to the next level's threshold (developer button).</summary>
    /// <summary>
    /// A card of this character found in loot: one experience and, when that reaches a new level, the level's order
    /// allowance, both at once. True when it made a new level.
    /// </summary>
    public bool AddCard()
    {
        var before = GetLvl();
        AddExp(1);
        if (GetLvl() == before)
        {
            return false;
        }
        AddMoreOrders(addOrders);
        return true;
    }

    public void LevelupNoPlates() => Backend.SetInt(ExpKey(name), CharacterLevels.Threshold(GetLvl() + 1));

    /// <summary>The next level's price in gems.</summary>
    public int GetLevelupPrice()
    {
        var factor = legendary ? Backend.LegendaryLevelupFactor : Backend.CollectableLevelupFactor;
        return CharacterLevels.LevelupPrice(multiplier, GetLevelupExp(), Backend.ChestPrice, factor);
    }

    public float GetRewardMultiplier() => collectable ? multiplier + GetLvl() : 1;

    /// <summary>Counts a served order: a story character completes its mission step, another counts it.</summary>
    public void CompleteOrder()
    {
        if (collectable)
        {
            CustomerHost.story.CompleteMission();
        }
        else
        {
            Backend.SetInt(OrderKey(name), Backend.GetInt(OrderKey(name), 0) + 1);
        }
    }

    public void AddMoreOrders(int c)
    {
        maxOrders += c;
        Backend.SetInt(MaxKey(name), maxOrders);
    }

    public int GetRemainingOrders()
    {
        if (!collectable || maxOrders <= 0)
        {
            return int.MaxValue;
        }
        return maxOrders - Backend.GetInt(OrderKey(name), 0);
    }

    public bool Unlocked() => Backend.GetInt(UnlockKey(name), 0) == 1;

    public void Unlock() => Backend.SetInt(UnlockKey(name), 1);

    /// <summary>A character the loot box may draw: collectable, unlocked and not legendary.</summary>
    public bool CollectableAndAvailable() => collectable && Unlocked() && !legendary;

    /// <summary>
    /// The item names of the current mission step for a collectable character, unknown names skipped; null for a
    /// basic character or while the story has no current step.
    /// </summary>
    public IReadOnlyList<string>? GetNextOrder()
    {
        if (!collectable)
        {
            return null;
        }
        var cost = CustomerHost.story.CurrentActionCost();
        if (cost == null)
        {
            return null;
        }
        var board = ownBoard;
        var result = new List<string>(cost.Count);
        foreach (var itemName in cost)
        {
            if (board == null || board.HasItem(itemName))
            {
                result.Add(itemName);
            }
        }
        return result;
    }
}
