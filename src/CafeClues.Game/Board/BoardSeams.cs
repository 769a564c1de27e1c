using CafeClues.Engine;
using CafeClues.Engine.Logging;

namespace CafeClues.Game.Board;

/// <summary>
/// Where the board meets Parts that come later: the story's mission list and the windows that do not exist
/// yet. Each keeps the board's own bookkeeping and does nothing more until its
/// Part exists; that Part then takes its seam over as a module of its own (see ARCHITECTURE.md).
/// </summary>
public sealed class BoardSeams
{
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
}
