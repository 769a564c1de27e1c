using CafeClues.Game.Core;

namespace CafeClues.Game.Board;

/// <summary>Global tuning values of the board, read from the configuration with their built-in defaults.</summary>
internal static class BoardTuning
{
    public static int BubbleAd => Backend.BubbleAd;

    public static int BubbleAdLvl => Backend.BubbleAdLvl;

    public static int BubbleAdCardChance => Backend.BubbleAdCardChance;

    public static bool DisableVibrateOnMergeAndroid => Backend.DisableVibrateOnMergeAndroid;

    public static bool DisableVibrateOnSpawnAndroid => Backend.DisableVibrateOnSpawnAndroid;

    public static int MergeVolume => Backend.RemoteGetInt("MergeVolume", 65);

    public static int DefaultGems => Backend.RemoteGetInt("DefaultGems", 50);
}
