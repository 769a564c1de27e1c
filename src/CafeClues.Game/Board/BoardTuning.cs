using CafeClues.Game.Core;

namespace CafeClues.Game.Board;

/// <summary>Global tuning values of the board, read from the configuration with their built-in defaults.</summary>
internal static class BoardTuning
{
    public static int BubbleAd => Backend.RemoteGetInt("BubbleAd", 120);

    public static int BubbleAdLvl => Backend.RemoteGetInt("BubbleAdLvl", 2);

    public static int BubbleAdCardChance => Backend.RemoteGetInt("BubbleAdCardChance", 50);

    public static bool DisableVibrateOnMergeAndroid => Backend.RemoteGetBool("DisableVibrateOnMergeAndroid", false);

    public static int MergeVolume => Backend.RemoteGetInt("MergeVolume", 65);

    public static int DefaultGems => Backend.RemoteGetInt("DefaultGems", 50);
}
