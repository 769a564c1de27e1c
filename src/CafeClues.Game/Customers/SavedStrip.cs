using System.Text;
using CafeClues.Game.Board;
using CafeClues.Game.Core;

namespace CafeClues.Game.Customers;

/// <summary>
/// The saved strip, player store key "Customers" (board-prefixed): for every customer in strip order the
/// character's name, then "," and the first order, then "," and the second order when there are such, then ";".
/// Orders beyond the second are not kept.
/// </summary>
public static class SavedStrip
{
    public const int StoredOrders = 2;

    public static string Write(IEnumerable<SavedCustomer> customers)
    {
        var sb = new StringBuilder();
        foreach (var c in customers)
        {
            sb.Append(c.Name);
            for (var i = 0; i < c.Orders.Count && i < StoredOrders; i++)
            {
                sb.Append(',').Append(c.Orders[i]);
            }
            sb.Append(';');
        }
        return sb.ToString();
    }

    /// <summary>
    /// Reads the text back; empty pieces are dropped, so an entry with nothing in it is skipped, and the first
    /// piece left is the name. Pieces past the name and two orders are ignored.
    /// </summary>
    public static List<SavedCustomer> Parse(string text)
    {
        var result = new List<SavedCustomer>();
        foreach (var entry in text.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = entry.Split(',', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0)
            {
                continue;
            }
            var orders = parts.Length > 1 ? parts[1..Math.Min(parts.Length, 1 + StoredOrders)] : [];
            result.Add(new SavedCustomer(parts[0], orders));
        }
        return result;
    }

    public static void Store(string boardPrefix, IEnumerable<SavedCustomer> customers) =>
        Backend.SetString(BoardKeys.Customers(boardPrefix), Write(customers));

    public static List<SavedCustomer> Load(string boardPrefix) => Parse(Backend.GetString(BoardKeys.Customers(boardPrefix), ""));
}
