/*
 * Lets Location work against a GameField by forwarding its questions and requests to that field;
 * Location.Begin creates one when no board was attached.
 */
using CafeClues.Game.Board;
using CafeClues.Game.Core;

namespace CafeClues.Game.Locations.Renovation;

/// <summary>Renovation on a board of the game.</summary>
public sealed class FieldRenovationBoard : IRenovationBoard
{
    private readonly GameField _board;

    public FieldRenovationBoard(GameField board) => _board = board;

    public string prefix => _board.boardPrefix;

    public bool isEventBoard => _board.isEventBoard;

    public bool isPlaying => _board.IsPlaying();

    /// <summary>
    /// Renovation mode is read from the back button's visibility: a missing button, or a hidden
    /// parent, gives false.
    /// </summary>
    public bool inRenovation => _board.buttons.renovationBack is { } b && b.gameObject.activeInHierarchy;

    public void NotEnoughCoins()
    {
        if (_board.windows.coins != null)
        {
            _board.windows.ShowCoins();
        }
        else
        {
            _board.Message("nostars");
        }
    }

    public void ShowCoinsWindow(float delay) => _board.ShowCoinsWindow(delay);

    public void Message(string key) => _board.Message(key);

    public void Sfx(string name) => _board.Sfx(name, 1);

    /// <summary>
    /// With nothing stored yet the sum starts from 0, so adding 5 stores 5.
    /// </summary>
    public void AddExp(int amount) => Backend.SetInt(_board.keys.exp, Backend.GetInt(_board.keys.exp, 0) + amount);
}
