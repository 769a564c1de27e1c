namespace CafeClues.Game.Analytics;

/// <summary>The game's entry to advertising. No advert is ever available, so rewarded actions always fail.</summary>
public static class AdManager
{
    public static bool IsAdReady(string placement) => false;

    /// <summary>Answers <paramref name="onResult"/> with false before it returns.</summary>
    public static void ShowAd(string placement, Action<bool>? onResult) => onResult?.Invoke(false);
}
