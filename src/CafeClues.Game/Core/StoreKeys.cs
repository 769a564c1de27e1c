namespace CafeClues.Game.Core;

/// <summary>
/// The player-store keys that belong to no board: shared resources, settings, one-time marks and per-item keys.
/// Every read and write of the store names its key through these, <see cref="Board.BoardKeys"/> (keys after a
/// board's prefix), <see cref="Customers.CharacterKeys"/> and <see cref="Story.StoryKeys"/>; a new Part adds its
/// keys here or to a class of its own beside them, never as a literal at the call.
/// </summary>
public static class StoreKeys
{
    /// <summary>The board tutorial's step (<see cref="TutorialStep"/>); absent reads as 0.</summary>
    public const string Tutorial = "Tutorial";

    /// <summary>1 once the tutorial's first step has been reported to the analytics.</summary>
    public const string TutorialFirstReported = "Tutorial1";

    public const string Energy = "Energy";

    /// <summary>Stored time stamp: start of the energy refill period that is running.</summary>
    public const string EnergyStart = "EnergyStart";

    /// <summary>Stored time stamp: end of unlimited energy.</summary>
    public const string UnlimEnergy = "UnlimEnergy";

    /// <summary>The premium currency, one for every board.</summary>
    public const string Gems = "Gems";

    /// <summary>The player's level: the main board's "Lvl", read without prefix by many rules.</summary>
    public const string PlayerLevel = "Lvl";

    /// <summary>The main board's location, read without prefix by the loot draw.</summary>
    public const string PlayerLocation = "Location";

    /// <summary>Customers served on the main board: the player's order count.</summary>
    public const string PlayerOrders = "OrderId";

    /// <summary>The main board's experience, compared with the cloud copy's.</summary>
    public const string PlayerExp = "Exp";

    public const string NoVibrate = "NoVibrate";
    public const string NoSound = "NoSound";
    public const string NoMusic = "NoMusic";
    public const string ShopNotification = "ShopNotification";

    /// <summary>Stored time stamp: the game's first start.</summary>
    public const string GameStart = "GameStart";

    /// <summary>Stored time stamp: earliest time of the next interstitial advert.</summary>
    public const string NextAd = "NextAd";

    public const string ItFinish = "it_finish";
    public const string RvFinish = "rv_finish";

    /// <summary>1 once the rating window was offered.</summary>
    public const string Review = "Review";

    public const string DeveloperMode = "DeveloperMode";

    /// <summary>Stored time stamp and count of the minutes of play.</summary>
    public const string TimerStart = "TimerStart";
    public const string TimerTotal = "TimerTotal";

    /// <summary>The version the player agreed to in the consent window.</summary>
    public const string GameVersion = "GameVersion";

    /// <summary>1 once the inventory tip was started (the first grant ever).</summary>
    public const string InventoryTip = "tutorial7";

    /// <summary>1 once the customer-strip tip was shown.</summary>
    public const string StripTip = "Tutorial9";

    /// <summary>1 once the map tip was shown.</summary>
    public const string MapTip = "tutorial6";

    /// <summary>1 once the player has come to the point where reminders are wanted.</summary>
    public const string NotificationsInit = "NotificationsInit";

    /// <summary>1 once the character window's level-up help was played.</summary>
    public const string CharacterHelp = "TutorialCustomer";

    /// <summary>Set on a copy that the device must take; never uploaded.</summary>
    public const string ForceReload = "ForceReload";

    /// <summary>1 once the item of that name was seen on a board.</summary>
    public static string Found(string itemName) => "Found" + itemName;

    /// <summary>The next output of a generator that follows a fixed cycle.</summary>
    public static string Step(string itemName) => itemName + "Step";

    /// <summary>1 once the first merge to that level of a generator chain was reported.</summary>
    public static string GeneratorLevelReported(string chain, string level) => "gen_lvl_" + chain + "_" + level;

    /// <summary>1 once the first merge to that level of an item chain was reported.</summary>
    public static string ItemLevelReported(string chain, string level) => "item_lvl_" + chain + "_" + level;

    /// <summary>The week an event board's first report fell in.</summary>
    public static string EventStartedAt(string eventPrefix) => eventPrefix + "_started_at";
}
