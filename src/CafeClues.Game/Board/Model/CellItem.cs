using CafeClues.Game.Core;

namespace CafeClues.Game.Board.Model;

/// <summary>One item standing in a cell, as the rules see it: its kind and the state that is its own.</summary>
public sealed class CellItem
{
    public CellItem(ItemKind kind) => this.kind = kind;

    public ItemKind kind { get; set; }

    /// <summary>In a bag: cannot be dragged until an equal item is merged onto it.</summary>
    public bool locked { get; set; }

    /// <summary>Charges left (a generator's products before it empties).</summary>
    public int charges { get; set; }

    /// <summary>End of the running recharge as a stored time; empty when not recharging.</summary>
    public string rechargeEnd { get; set; } = "";

    /// <summary>Floats in the board's one bubble: it neither merges nor is stored, and a tap only shows it.</summary>
    public bool inBubble { get; set; }

    public string name => kind.name;

    /// <summary>A new item of a kind: unlocked unless asked, with the kind's full charges.</summary>
    public static CellItem Of(ItemKind kind, bool locked = false) => new(kind) { locked = locked, charges = kind.maxEnergy };

    /// <summary>
    /// Takes the charges and recharge end a saved record gives this item, kept within what its kind allows:
    /// charges from 0 to its full charges (none for an item that is no generator), a recharge end only for a
    /// generator with a recharge time and never further than that time from <paramref name="now"/>. A generator
    /// left empty and not recharging starts a full recharge. True when it is recharging.
    /// </summary>
    public bool TakeSaved(int saved, string savedEnd, DateTime now)
    {
        var recharges = kind.generator && kind.rechargeTimer > 0;
        var end = "";
        if (recharges && StoredTime.TryParseStored(savedEnd, out var at))
        {
            // a recharge never ends later than a full one started now
            var latest = now.AddMinutes(kind.rechargeTimer);
            end = Utc(at) > Utc(latest) ? StoredTime.ToStored(latest) : savedEnd;
        }
        charges = Math.Clamp(saved, 0, Math.Max(0, kind.maxEnergy));
        if (charges == 0 && kind.maxEnergy > 0 && end.Length == 0 && kind.rechargeTimer > 0)
        {
            end = StoredTime.ToStored(now.AddMinutes(kind.rechargeTimer));
        }
        rechargeEnd = end;
        return end.Length > 0;
    }

    private static DateTime Utc(DateTime t) => t.Kind == DateTimeKind.Local ? t.ToUniversalTime() : DateTime.SpecifyKind(t, DateTimeKind.Utc);

    public override string ToString() => kind.name;
}
