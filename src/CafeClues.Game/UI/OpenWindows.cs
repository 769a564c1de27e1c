using CafeClues.Engine;
using CafeClues.Engine.Logging;

namespace CafeClues.Game.UI;

/// <summary>
/// Which windows that take their turn go first when several wait: the message box (the cloud copy's offer among
/// its messages) before the story's cards and banners, and those before the level-up and the other rewards.
/// </summary>
public enum WindowTurn
{
    /// <summary>Opens whenever it is asked for and makes no other window wait.</summary>
    None = -1,
    Message = 0,
    Story = 1,
    Reward = 2,
}

/// <summary>
/// The windows of the run that are active, so that the board can ask whether one holds it, and the turns of the
/// windows that take the screen one at a time (<see cref="WindowTurn"/>). Such a window asked for while another
/// one has the screen (or while one that goes before it waits) waits its turn: when the screen is free, at the end
/// of a frame, the first of the waiting by turn, then in the order asked, opens. A window asked for again while it is the
/// one on screen opens at once (a banner handing on, a message that follows a message). What a waiting window's
/// opener was given, its completion callback included, is kept until it opens, so a story waiting on a card
/// goes on once the card has had its turn.
/// </summary>
public sealed class OpenWindows : IFrameHook
{
    private readonly List<GameWindow> _windows = new();
    private readonly List<Waiting> _waiting = new();
    private GameRuntime? _runtime;

    private readonly record struct Waiting(GameWindow window, WindowTurn turn, Action open);

    public IReadOnlyList<GameWindow> windows => _windows;

    /// <summary>How many windows wait for their turn.</summary>
    public int waiting => _waiting.Count;

    internal void Add(GameWindow w)
    {
        if (!_windows.Contains(w))
        {
            _windows.Add(w);
        }
    }

    internal void Remove(GameWindow w) => _windows.Remove(w);

    /// <summary>
    /// The window that takes turns and has the screen (opening or open), or null. One on its way out has given its
    /// turn up: the next may open while it fades.
    /// </summary>
    public GameWindow? current
    {
        get
        {
            for (var i = 0; i < _windows.Count; i++)
            {
                var w = _windows[i];
                if (w.turn != WindowTurn.None && w.shown && !w.closeWindow)
                {
                    return w;
                }
            }
            return null;
        }
    }

    /// <summary>Whether <paramref name="w"/> waits for its turn.</summary>
    public bool Waits(GameWindow w)
    {
        for (var i = 0; i < _waiting.Count; i++)
        {
            if (_waiting[i].window == w)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Opens <paramref name="w"/> by <paramref name="open"/> now when it is its turn, else when it comes.
    /// <paramref name="atFrameEnd"/> lets every window asked for in the same frame go first by its turn (the
    /// level-up, found full by the board early in a frame, makes way for a story card the story asks for later
    /// in it). With <paramref name="once"/> a request of the same window still waiting is replaced by this one
    /// (a list asked for twice opens once).
    /// </summary>
    public void Request(GameWindow w, WindowTurn turn, Action open, bool atFrameEnd = false, bool once = false)
    {
        if (turn == WindowTurn.None)
        {
            open();
            return;
        }
        var up = current;
        if (up == w || (up == null && !atFrameEnd && !WaitsAhead(turn)))
        {
            open();
            return;
        }
        Attach(w.gameObject.runtime);
        if (once)
        {
            for (var i = _waiting.Count - 1; i >= 0; i--)
            {
                if (_waiting[i].window == w)
                {
                    _waiting.RemoveAt(i);
                }
            }
        }
        var at = _waiting.Count;
        while (at > 0 && _waiting[at - 1].turn > turn)
        {
            at--;
        }
        _waiting.Insert(at, new Waiting(w, turn, open));
    }

    private bool WaitsAhead(WindowTurn turn)
    {
        for (var i = 0; i < _waiting.Count; i++)
        {
            if (_waiting[i].turn <= turn && !_waiting[i].window.destroyed)
            {
                return true;
            }
        }
        return false;
    }

    private void Attach(GameRuntime runtime)
    {
        if (_runtime == null)
        {
            _runtime = runtime;
            runtime.AddFrameHook(this);
        }
    }

    /// <summary>When the screen is free, the next waiting window opens (one whose opener declines lets the next go).</summary>
    public void NextTurn()
    {
        while (_waiting.Count > 0 && current == null)
        {
            var next = _waiting[0];
            _waiting.RemoveAt(0);
            if (next.window.destroyed)
            {
                continue;
            }
            try
            {
                next.open();
            }
            catch (Exception e)
            {
                Log.Error($"opening {next.window.GetType().Name} in its turn failed", e);
            }
        }
    }

    void IFrameHook.BeforeRoutines()
    {
    }

    void IFrameHook.EndOfFrame() => NextTurn();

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
