using System.Globalization;
using System.Text;
using CafeClues.Game.Core;

namespace CafeClues.Game.Board.Inventory;

/// <summary>
/// The storage record "Storage": one entry per stored item in storing order, each ended by ";", of the form
/// column "," row "," item name "," charges "," recharge end.
/// </summary>
public static class StorageRecord
{
    /// <summary>The number of entries the record holds, readable or not (what the capacity counts).</summary>
    public static int Count(string text) => text.Split(';', StringSplitOptions.RemoveEmptyEntries).Length;

    /// <summary>
    /// The readable entries in order. An entry without a numeric column and row or whose name
    /// <paramref name="known"/> rejects cannot be put back; it is left out and its text added to
    /// <paramref name="rejected"/>. Unreadable charges read as unknown and an unreadable recharge end as none.
    /// </summary>
    public static List<StorageEntry> Parse(string text, Func<string, bool> known, List<string>? rejected = null)
    {
        var result = new List<StorageEntry>();
        foreach (var e in text.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            var p = e.Split(',');
            if (p.Length < 3 || !TryInt(p[0], out var column) || !TryInt(p[1], out var row) || p[2].Length == 0 || !known(p[2]))
            {
                rejected?.Add(e);
                continue;
            }
            int? charges = p.Length > 3 && TryInt(p[3], out var c) && c >= 0 ? c : null;
            var end = p.Length > 4 && StoredTime.TryParseStored(p[4], out _) ? p[4] : "";
            result.Add(new StorageEntry(column, row, p[2], charges, end, e));
        }
        return result;
    }

    /// <summary>The record of <paramref name="entries"/> without the one at <paramref name="skip"/> (-1 keeps all).</summary>
    public static string Write(IReadOnlyList<StorageEntry> entries, int skip = -1)
    {
        var sb = new StringBuilder();
        for (var i = 0; i < entries.Count; i++)
        {
            if (i != skip)
            {
                sb.Append(entries[i].text).Append(';');
            }
        }
        return sb.ToString();
    }

    private static bool TryInt(string s, out int v) =>
        int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out v);
}
