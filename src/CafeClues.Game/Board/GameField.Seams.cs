using CafeClues.Engine.Logging;
using CafeClues.Game.Analytics;
using CafeClues.Game.Core;

namespace CafeClues.Game.Board;

/// <summary>
/// Where the board meets parts that come later (item panel, hints, customers, windows, tutorial overlays).
/// Each keeps the board's own bookkeeping and does nothing more until its part exists.
/// </summary>
public sealed partial class GameField
{
    /// <summary>The item shown in the item panel.</summary>
    public Tile? infoTile { get; private set; }

    public void UpdateInfo(Tile t) => infoTile = t;

    public void ClearInfo() => infoTile = null;

    public void UpdateHints(int delay)
    {
    }

    public void ResetHintTimer()
    {
    }

    public void BuyEnergy() => Log.Info("no energy: the energy window would open");

    public void NewLevel()
    {
    }

    /// <summary>The tutorial steps that a production completes.</summary>
    internal void TutorialAfterProduce(Tile generator)
    {
        var step = TutorialStep.current;
        if (step == TutorialStep.FirstProduce)
        {
            TutorialStep.Set(TutorialStep.FirstMerge);
        }
        else if (step == TutorialStep.SecondProduce)
        {
            TutorialStep.Set(TutorialStep.SecondMerge);
        }
        else if (step == TutorialStep.RewardGenerator)
        {
            CompleteTutorial();
        }
    }

    /// <summary>The tutorial steps that a merge completes.</summary>
    internal void TutorialAfterMerge()
    {
        var step = TutorialStep.current;
        if (step is TutorialStep.FirstMerge or TutorialStep.SecondMerge or TutorialStep.ThirdMerge)
        {
            TutorialStep.Set(step + 1);
        }
    }

    public void CompleteTutorial()
    {
        GameEvents.Event("tutorial", "9", "", "");
        TutorialStep.Set(TutorialStep.Complete);
    }
}
