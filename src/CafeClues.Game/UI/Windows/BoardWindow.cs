using CafeClues.Game.Board;

namespace CafeClues.Game.UI.Windows;

/// <summary>
/// A window of the board scene that plays the board's sounds: "window" as it closes (once, however it closes)
/// and "btn" before that when a button closes it.
/// </summary>
public abstract class BoardWindow : GameWindow
{
    /// <summary>The board that opened the window last.</summary>
    protected GameField? board;

    public override bool holdsBoard => true;

    /// <summary>A close or back button: its click, then the close.</summary>
    protected void CloseByButton()
    {
        board?.Sfx("btn", 1);
        Close();
    }

    public override void Close()
    {
        if (!closeWindow)
        {
            board?.Sfx("window", 1);
        }
        base.Close();
    }
}
