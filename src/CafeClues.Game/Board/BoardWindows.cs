using CafeClues.Engine.Logging;
using CafeClues.Game.UI.Windows;

namespace CafeClues.Game.Board;

/// <summary>
/// The economy windows of the main screen: the energy window (the energy button, and a generator tapped without
/// energy) and the coins window (the star button with no stars, the mission list, renovation, the shop).
/// </summary>
public sealed class BoardWindows
{
    private readonly GameField _board;
    private BoardEffects _effects = null!;

    public BoardWindows(GameField board) => _board = board;

    internal void Wire(BoardEffects effects) => _effects = effects;

    public BuyEnergy? buyEnergy { get; internal set; }
    public Coins? coins;

    /// <summary>Opens the energy window.</summary>
    public void BuyEnergy()
    {
        if (buyEnergy == null)
        {
            Log.Info("no energy window on this board");
            return;
        }
        if (!buyEnergy.isOpen)
        {
            buyEnergy.Show(_board);
        }
    }

    /// <summary>Opens the coins window at once.</summary>
    public void ShowCoins()
    {
        if (coins == null)
        {
            Log.Info("no coins window on this board");
            return;
        }
        if (!coins.isOpen)
        {
            coins.Show(_board);
        }
    }

    /// <summary>Opens the coins window after <paramref name="delay"/> seconds (at once for 0).</summary>
    public void ShowCoinsWindow(float delay)
    {
        if (delay <= 0)
        {
            ShowCoins();
            return;
        }
        _effects.After(delay, ShowCoins);
    }
}
