namespace CafeClues.Game.Board;

/// <summary>
/// "The board changed": whatever puts an item on the board, takes one off or changes one says so here, and the
/// board's frame tells every listener once, at its fixed place in the frame (the customers then re-evaluate their
/// orders against the board). Many changes in one frame make one notice.
/// </summary>
public sealed class BoardChanges
{
    private readonly List<Action> _listeners = new();

    /// <summary>A change waits for the next frame's notice.</summary>
    public bool pending { get; set; }

    /// <summary>Says that the board changed.</summary>
    public void Notify() => pending = true;

    /// <summary>Adds a listener, told once per frame in which the board changed.</summary>
    public void Listen(Action listener) => _listeners.Add(listener);

    /// <summary>The board's frame: when something changed, clear the mark and tell every listener.</summary>
    public void Deliver()
    {
        if (!pending)
        {
            return;
        }
        pending = false;
        for (var i = 0; i < _listeners.Count; i++)
        {
            _listeners[i]();
        }
    }
}
