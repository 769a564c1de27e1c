using System.Globalization;
using System.Text;
using CafeClues.Game.Board;
using CafeClues.Game.Core;

namespace CafeClues.Game.Customers;

/// <summary>What serving a customer pays and counts, and the text of its analytics event.</summary>
public static class CustomerPayment
{
    /// <summary>A "star" customer's star, paid into the board's own "Coins".</summary>
    public static void CreditStar(string boardPrefix) =>
        Backend.SetInt(BoardKeys.Coins(boardPrefix), Backend.GetInt(BoardKeys.Coins(boardPrefix), 0) + 1);

    /// <summary>
    /// A "coin" customer's reward. Gems are one currency for every board, so the reward goes to the shared
    /// "Gems" whatever board is running.
    /// </summary>
    public static void CreditGems(int reward) => Backend.SetInt(StoreKeys.Gems, Backend.GetInt(StoreKeys.Gems, 0) + reward);

    /// <summary>Counts a served customer on the board; returns the new count.</summary>
    public static int CountServed(string boardPrefix)
    {
        var key = BoardKeys.OrderId(boardPrefix);
        var id = Backend.GetInt(key, 0) + 1;
        Backend.SetInt(key, id);
        return id;
    }

    /// <summary>The "quest" event text: id;what;name;level;first[,second];reward.</summary>
    public static string QuestText(int orderId, string what, CustomerOrders customer)
    {
        var sb = new StringBuilder();
        sb.Append(orderId.ToString(CultureInfo.InvariantCulture)).Append(';').Append(what).Append(';')
            .Append(customer.character.name).Append(';')
            .Append(customer.character.GetLvl().ToString(CultureInfo.InvariantCulture)).Append(';');
        if (customer.orders.Count > 0)
        {
            sb.Append(customer.orders[0]);
        }
        if (customer.orders.Count > 1)
        {
            sb.Append(',').Append(customer.orders[1]);
        }
        sb.Append(';').Append(customer.GetReward().ToString(CultureInfo.InvariantCulture));
        return sb.ToString();
    }
}
