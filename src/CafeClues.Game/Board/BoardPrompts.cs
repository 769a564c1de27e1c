using CafeClues.Engine;
using CafeClues.Game.Board.Inventory;
using CafeClues.Game.Core;
using CafeClues.Game.UI;
using CafeClues.Game.UI.Windows;

namespace CafeClues.Game.Board;

/// <summary>
/// The questions the board asks in its message box by itself: the offer of a cloud copy with more progress (or
/// one the backend marked to be taken), the notice that cloud save is off on this installation, and, on the back
/// key, whether to quit. The box is the scene's common one; other board windows show their own messages in it.
/// </summary>
public sealed class BoardPrompts
{
    /// <summary>Seconds after the application started before the board offers a cloud copy.</summary>
    public const float OfferDelaySeconds = 2;

    private readonly GameField _board;

    public BoardPrompts(GameField board) => _board = board;

    /// <summary>The message box of the board's scene.</summary>
    public MessageBox? messageBox { get; internal set; }

    /// <summary>
    /// The cloud copy, while the board is not paused: the notice that cloud save is off (once), else the offer of
    /// a copy to take. A box closed without an answer is shown again, since the copy is still there.
    /// </summary>
    internal void StepCloud(bool paused)
    {
        var box = messageBox;
        var backend = Backend.instance;
        // a box asked for while another window had the screen waits for its turn: it is asked for once
        if (paused || box == null || box.shown || backend == null || Time.realtimeSinceStartup <= OfferDelaySeconds
            || _board.services.Get<OpenWindows>().Waits(box))
        {
            return;
        }
        if (backend.deviceRefused && !backend.deviceRefusalShown)
        {
            backend.deviceRefusalShown = true;
            box.Show(CloudOffKeys.Title, CloudOffKeys.Text);
            return;
        }
        if (!backend.CloudGameAvailable())
        {
            return;
        }
        if (backend.CloudGameForceReload())
        {
            box.Show("cloudsaveheader", "profileupdated", backend.RestoreAndReload);
        }
        else
        {
            box.Show("cloudsaveheader", "cloudsave", backend.RestoreAndReload, true, backend.ClearSavedData);
        }
    }

    /// <summary>
    /// The back key when nothing else took it: unless the board is paused or another window or the loot box is on
    /// screen (the back key is theirs), ask whether to quit.
    /// </summary>
    internal void AskToQuit()
    {
        var box = messageBox;
        if (box == null || !Input.GetKeyDown(Key.Escape) || _board.IsPaused() || LootBox.instance != null)
        {
            return;
        }
        var windows = _board.services.Get<OpenWindows>().windows;
        for (var i = 0; i < windows.Count; i++)
        {
            if (windows[i].shown)
            {
                return;
            }
        }
        box.Show("title", "quit", Backend.Quit, true);
    }

    /// <summary>The texts of the notice that cloud save is off on this installation.</summary>
    public static class CloudOffKeys
    {
        public const string Title = "cloudsaveoffheader";
        public const string Text = "cloudsaveoff";
    }
}
