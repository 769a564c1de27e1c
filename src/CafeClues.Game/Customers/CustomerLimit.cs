using CafeClues.Game.Board;
using CafeClues.Game.Core;

namespace CafeClues.Game.Customers;

/// <summary>How many customers the strip may hold, computed at every refill.</summary>
public static class CustomerLimit
{
    /// <summary>The configured maximum's default: the board level + 1, kept between 4 and 6.</summary>
    public static int DefaultMax(int boardLevel) => Math.Clamp(boardLevel + 1, 4, 6);

    /// <summary>
    /// The limit: 1 while the player is below the special-customers level, else the configured maximum, and never
    /// above an authored cap of at least 1.
    /// </summary>
    public static int Compute(int configuredMax, int playerLevel, int specialCustomersLvl, int limitCustomers)
    {
        var limit = playerLevel < specialCustomersLvl ? 1 : configuredMax;
        if (limitCustomers >= 1 && limitCustomers < limit)
        {
            limit = limitCustomers;
        }
        return limit;
    }

    /// <summary>The limit from the player store and the configuration of a board.</summary>
    public static int Read(string boardPrefix, int limitCustomers)
    {
        var max = Backend.RemoteGetInt(boardPrefix + "MaxCustomers", DefaultMax(Backend.GetInt(BoardKeys.Lvl(boardPrefix), 0)));
        return Compute(max, Backend.GetInt(StoreKeys.PlayerLevel, 0), Backend.RemoteGetInt("SpecialCustomersLvl", 3), limitCustomers);
    }
}
