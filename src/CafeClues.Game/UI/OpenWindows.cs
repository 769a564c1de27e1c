namespace CafeClues.Game.UI;

/// <summary>The windows of the run that are active, so that the board can ask whether one holds it.</summary>
public sealed class OpenWindows
{
    private readonly List<GameWindow> _windows = new();

    public IReadOnlyList<GameWindow> windows => _windows;

    internal void Add(GameWindow w)
    {
        if (!_windows.Contains(w))
        {
            _windows.Add(w);
        }
    }

    internal void Remove(GameWindow w) => _windows.Remove(w);

    /// <summary>Whether a window that pauses the board is open.</summary>
    public bool HoldBoard()
    {
        for (var i = 0; i < _windows.Count; i++)
        {
            var w = _windows[i];
            if (w.holdsBoard && w.isOpen)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Whether a window on screen asks the level-up to wait.</summary>
    public bool DefersLevelUp()
    {
        for (var i = 0; i < _windows.Count; i++)
        {
            if (_windows[i].defersLevelUp && _windows[i].shown)
            {
                return true;
            }
        }
        return false;
    }
}
