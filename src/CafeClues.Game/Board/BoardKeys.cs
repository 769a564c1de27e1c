namespace CafeClues.Game.Board;

/// <summary>
/// The player-store keys of one board, each the board's prefix (empty on the main board, "Fair" on the fair's)
/// and a name. The static helpers make one key; an instance holds every key of its board ready made, so that the
/// frame reads the store without building strings.
/// </summary>
public sealed class BoardKeys
{
    public BoardKeys(string prefix)
    {
        this.prefix = prefix;
        board = Board(prefix);
        lvl = Lvl(prefix);
        exp = Exp(prefix);
        coins = Coins(prefix);
        mapNotification = MapNotification(prefix);
        storage = Storage(prefix);
        extraStorage = ExtraStorage(prefix);
        inventory = Inventory(prefix);
        location = Location(prefix);
        customers = Customers(prefix);
        orderId = OrderId(prefix);
        basicCustomer = BasicCustomer(prefix);
        drop = Drop(prefix);
    }

    public readonly string prefix;

    /// <summary>The board record.</summary>
    public readonly string board;

    public readonly string lvl;
    public readonly string exp;
    public readonly string coins;
    public readonly string mapNotification;
    public readonly string storage;
    public readonly string extraStorage;
    public readonly string inventory;
    public readonly string location;
    public readonly string customers;
    public readonly string orderId;
    public readonly string basicCustomer;
    public readonly string drop;

    /// <summary>The board record "Board".</summary>
    public static string Board(string prefix) => prefix + "Board";

    /// <summary>The board's level index "Lvl"; on the main board also the player's level.</summary>
    public static string Lvl(string prefix) => prefix + "Lvl";

    /// <summary>The board's experience "Exp", cumulative.</summary>
    public static string Exp(string prefix) => prefix + "Exp";

    /// <summary>The board's coins "Coins", which the story calls stars.</summary>
    public static string Coins(string prefix) => prefix + "Coins";

    /// <summary>1 shows the badge on the map button.</summary>
    public static string MapNotification(string prefix) => prefix + "MapNotification";

    /// <summary>The storage record "Storage".</summary>
    public static string Storage(string prefix) => prefix + "Storage";

    /// <summary>Storage places bought beyond the first five.</summary>
    public static string ExtraStorage(string prefix) => prefix + "ExtraStorage";

    /// <summary>The inventory queue "Inventory".</summary>
    public static string Inventory(string prefix) => prefix + "Inventory";

    /// <summary>The board's current location index.</summary>
    public static string Location(string prefix) => prefix + "Location";

    /// <summary>The saved customer strip "Customers".</summary>
    public static string Customers(string prefix) => prefix + "Customers";

    /// <summary>The count of customers served on the board.</summary>
    public static string OrderId(string prefix) => prefix + "OrderId";

    /// <summary>The index of the next entry of the basic customer script.</summary>
    public static string BasicCustomer(string prefix) => prefix + "BasicCustomer";

    /// <summary>The index of the next character of the fixed loot drop list.</summary>
    public static string Drop(string prefix) => prefix + "Drop";
}
