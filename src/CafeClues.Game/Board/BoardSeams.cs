using CafeClues.Engine;
using CafeClues.Engine.Logging;
using CafeClues.Game.Analytics;
using CafeClues.Game.Core;

namespace CafeClues.Game.Board;

/// <summary>
/// Where the board meets Parts that come later: the item panel, the hints, the board tutorial's step rules and
/// the windows that do not exist yet. Each keeps the board's own bookkeeping and does nothing more until its
/// Part exists; that Part then takes its seam over as a module of its own (see ARCHITECTURE.md).
/// </summary>
public sealed class BoardSeams
{
    /// <summary>The item shown in the item panel.</summary>
    public Tile? infoTile { get; private set; }

    /// <summary>When above 0, counts down; at 0 the item panel is refreshed.</summary>
    public float updateInfo;

    /// <summary>The tutorial overlays may run (set once the customers are set up).</summary>
    public bool updateTutorial;

    public void UpdateInfo(Tile t) => infoTile = t;

    public void ClearInfo() => infoTile = null;

    /// <summary>The item panel's delayed refresh.</summary>
    internal void StepInfo(float dt)
    {
        if (updateInfo > 0)
        {
            updateInfo -= dt;
            if (updateInfo <= 0 && infoTile != null)
            {
                UpdateInfo(infoTile);
            }
        }
    }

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

    /// <summary>A window that is not part of the game yet: the press is only logged.</summary>
    public static void OpenWindow(string window) => Log.Info($"window {window} is not available");

    private RunServices? _services;
    private Action? _applyStar;

    /// <summary>Where the story's mission list is found, and what spending a star in it does.</summary>
    internal void Wire(RunServices services, Action applyStar)
    {
        _services = services;
        _applyStar = applyStar;
    }

    /// <summary>The story's mission list, spending a star through the board's apply action; logged when the run has none.</summary>
    public void OpenMissionList()
    {
        if (_services?.Find<IMissionList>() is { } list)
        {
            list.Show(_applyStar);
            return;
        }
        Log.Info("the mission list would open now, spending a star through ApplyStar");
    }

    /// <summary>The information of a stored item; the item information window takes it once it exists.</summary>
    public void ShowStoredInfo(string itemName) => Log.Info($"item information for {itemName}");

    /// <summary>The first grant points the player at the inventory button; the board tutorial draws the tip.</summary>
    public void ShowInventoryTip() => Log.Info("inventory tip");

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
