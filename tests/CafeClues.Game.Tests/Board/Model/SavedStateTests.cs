using CafeClues.Game.Board.Model;
using CafeClues.Game.Core;

namespace CafeClues.Game.Tests.Board.Model;

/// <summary>What an item takes from a saved record: its charges and recharge end, kept within its kind.</summary>
public sealed class SavedStateTests
{
    private static readonly DateTime Now = new(2026, 5, 1, 12, 0, 0, DateTimeKind.Utc);

    [Theory]
    // generator?, full charges, timer (minutes), saved charges, saved end (minutes from now; null none, 999 unreadable) → charges, end
    [InlineData(true, 10, 30, 0, null, 0, 30)]
    [InlineData(true, 10, 30, 0, 12, 0, 12)]
    [InlineData(true, 10, 30, 0, 500, 0, 30)]
    [InlineData(true, 10, 30, 4, 999, 4, null)]
    [InlineData(true, 10, 30, 0, 999, 0, 30)]
    [InlineData(true, 10, 30, 25, null, 10, null)]
    [InlineData(true, 10, 30, -3, null, 0, 30)]
    [InlineData(true, 10, 0, 0, 12, 0, null)]
    [InlineData(false, 0, 0, 6, 12, 0, null)]
    public void Saved_charges_and_recharge_end_are_kept_within_the_kind(bool generator, int full, int timer, int saved, int? endIn,
        int charges, int? endAt)
    {
        var item = new CellItem(new ItemKind("bag_5") { generator = generator, maxEnergy = full, rechargeTimer = timer });
        var savedEnd = endIn switch
        {
            null => "",
            999 => "soon",
            { } m => StoredTime.ToStored(Now.AddMinutes(m)),
        };

        var recharging = item.TakeSaved(saved, savedEnd, Now);

        Assert.Equal(charges, item.charges);
        Assert.Equal(endAt is { } e ? StoredTime.ToStored(Now.AddMinutes(e)) : "", item.rechargeEnd);
        Assert.Equal(endAt != null, recharging);
    }
}
