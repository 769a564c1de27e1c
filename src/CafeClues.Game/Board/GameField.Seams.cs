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
        var step = Backend.GetInt("Tutorial", 0);
        if (step == 1)
        {
            Backend.SetInt("Tutorial", 2);
        }
        else if (step == 3)
        {
            Backend.SetInt("Tutorial", 4);
        }
        else if (step == 9)
        {
            CompleteTutorial();
        }
    }

    /// <summary>The tutorial steps that a merge completes.</summary>
    internal void TutorialAfterMerge()
    {
        var step = Backend.GetInt("Tutorial", 0);
        if (step is 2 or 4 or 5)
        {
            Backend.SetInt("Tutorial", step + 1);
        }
    }

    public void CompleteTutorial()
    {
        GameEvents.Event("tutorial", "9", "", "");
        Backend.SetInt("Tutorial", -1);
    }
}
