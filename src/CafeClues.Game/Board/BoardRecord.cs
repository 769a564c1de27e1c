using System.Globalization;
using System.Text;

namespace CafeClues.Game.Board;

/// <summary>
/// The board record kept under "Board": per item, column "," row "," name "," locked "," charges ","
/// recharge end ";". Reading drops empty pieces and skips every entry it cannot use, one by one.
/// </summary>
public static class BoardRecord
{
    public static void Append(StringBuilder sb, in BoardEntry e)
    {
        sb.Append(e.column.ToString(CultureInfo.InvariantCulture)).Append(',')
            .Append(e.row.ToString(CultureInfo.InvariantCulture)).Append(',')
            .Append(e.name).Append(',')
            .Append(e.locked ? '1' : '0').Append(',')
            .Append(e.charges.ToString(CultureInfo.InvariantCulture)).Append(',')
            .Append(e.rechargeEnd).Append(';');
    }

    /// <summary>
    /// The usable entries in record order. Skipped: fewer than three pieces, a column, row or charges piece
    /// that is not a decimal integer, a cell outside the grid, a name <paramref name="isKnown"/> rejects, and
    /// names holding "xp" or "coin" (resources are never kept on a board). Each skipped entry's text is added to
    /// <paramref name="skipped"/>.
    /// </summary>
    public static List<BoardEntry> Parse(string record, Func<string, bool> isKnown, List<string>? skipped = null)
    {
        var result = new List<BoardEntry>();
        foreach (var entry in record.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            var p = entry.Split(',', StringSplitOptions.RemoveEmptyEntries);
            if (p.Length < 3 || !TryInt(p[0], out var col) || !TryInt(p[1], out var row))
            {
                skipped?.Add(entry);
                continue;
            }
            if (col < 0 || row < 0 || col >= GameField.fieldWidth || row >= GameField.fieldHeight)
            {
                skipped?.Add(entry);
                continue;
            }
            var name = p[2];
            if (name.Contains("xp", StringComparison.Ordinal) || name.Contains("coin", StringComparison.Ordinal) || !isKnown(name))
            {
                skipped?.Add(entry);
                continue;
            }
            var charges = 0;
            if (p.Length > 4 && !TryInt(p[4], out charges))
            {
                skipped?.Add(entry);
                continue;
            }
            result.Add(new BoardEntry(col, row, name, p.Length > 3 && p[3] == "1", charges, p.Length > 5 ? p[5] : ""));
        }
        return result;
    }

    private static bool TryInt(string s, out int v) =>
        int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out v);
}
