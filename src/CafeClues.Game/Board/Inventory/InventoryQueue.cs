using System.Text;

namespace CafeClues.Game.Board.Inventory;

/// <summary>
/// The inventory queue as it is kept in the player store: item names joined by ",", empty pieces ignored, so the
/// text may start or end with ",".
/// </summary>
public static class InventoryQueue
{
    /// <summary>The queued names, first to take first.</summary>
    public static string[] Split(string text) => text.Split(',', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>The queue text with <paramref name="item"/> at its end.</summary>
    public static string Append(string text, string item) => text + "," + item;

    /// <summary>The queue text without its first <paramref name="skip"/> names: each remaining name followed by ",".</summary>
    public static string Without(string[] names, int skip)
    {
        var sb = new StringBuilder();
        for (var i = skip; i < names.Length; i++)
        {
            sb.Append(names[i]).Append(',');
        }
        return sb.ToString();
    }
}
