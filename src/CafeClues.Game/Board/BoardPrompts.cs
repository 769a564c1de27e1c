using CafeClues.Game.UI.Windows;

namespace CafeClues.Game.Board;

/// <summary>
/// The questions the board asks in its message box by itself. The box is the scene's common one; other board
/// windows may show their own messages in it.
/// </summary>
public sealed class BoardPrompts
{
    private readonly GameField _board;

    public BoardPrompts(GameField board) => _board = board;

    /// <summary>The message box of the board's scene.</summary>
    public MessageBox? messageBox;
}
