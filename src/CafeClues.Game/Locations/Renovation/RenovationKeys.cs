namespace CafeClues.Game.Locations.Renovation;

/// <summary>
/// The player-store and configuration keys of the locations and their renovation spots. P is the board's
/// prefix (empty on the main board), L the location's name, U the spot's name.
/// </summary>
public static class RenovationKeys
{
    /// <summary>The index of the current location, per board: P "ActiveLocation".</summary>
    public static string ActiveLocation(string prefix) => prefix + "ActiveLocation";

    /// <summary>A spot's saved state, P L "_" U: the chosen variant, then a flag per variant, each followed by ",".</summary>
    public static string State(string prefix, string location, string spot) => prefix + location + "_" + spot;

    /// <summary>When a spot's hourly income was last paid: L "+" U "_time", a stored date.</summary>
    public static string IncomeTime(string location, string spot) => location + "+" + spot + "_time";

    /// <summary>A spot's income per hour: L "+" U "_val".</summary>
    public static string IncomeValue(string location, string spot) => location + "+" + spot + "_val";

    /// <summary>The spots of a location renovated for the first time on an event board: L "_upgrades".</summary>
    public static string Upgrades(string location) => location + "_upgrades";

    /// <summary>0 until the renovation tutorial is done.</summary>
    public const string TutorialRenovationPlay = "TutorialRenovationPlay";

    /// <summary>The spot the renovation tutorial's hand points at.</summary>
    public const string TutorialSpot = "floor";

    // configuration: L "StartPrice", L "PriceIncrease", L "_StartPrice", L "_PriceIncrease",
    // L "EventExpDivider", L "EventExpHrDivider"
    public static string StartPrice(string location) => location + "StartPrice";

    public static string PriceIncrease(string location) => location + "PriceIncrease";

    public static string RunningStartPrice(string location) => location + "_StartPrice";

    public static string RunningPriceIncrease(string location) => location + "_PriceIncrease";

    public static string ExpDivider(string location) => location + "EventExpDivider";

    public static string ExpHrDivider(string location) => location + "EventExpHrDivider";
}
