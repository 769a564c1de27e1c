using CafeClues.Game.Core;

namespace CafeClues.Game.Board;

/// <summary>The advert timer: the earliest time of the next interstitial, shorter as the player stays longer.</summary>
public sealed partial class GameField
{
    public void ResetAdTimer()
    {
        var now = ServerTime.now;
        var days = StoredTime.TryParseStored(Backend.GetString(StoreKeys.GameStart, ""), out var start) ? (now - start).TotalDays : 0;
        var delay = days >= 3 ? Backend.AdDelayDay3 : days >= 2 ? Backend.AdDelayDay2 : Backend.AdDelayDay1;
        Backend.SetString(StoreKeys.NextAd, StoredTime.ToStored(now.AddSeconds(delay)));
    }

    /// <summary>An interstitial advert was watched.</summary>
    public void ItFinish()
    {
        Backend.SetInt(StoreKeys.ItFinish, Backend.GetInt(StoreKeys.ItFinish, 0) + 1);
        ResetAdTimer();
    }

    /// <summary>A rewarded video was watched.</summary>
    public void RvFinish() => ResetAdTimer();
}
