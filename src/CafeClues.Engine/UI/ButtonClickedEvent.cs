namespace CafeClues.Engine.UI;

/// <summary>The actions a button runs when clicked; code may add, replace or clear them.</summary>
public sealed class ButtonClickedEvent
{
    private readonly List<Action> _actions = new();

    public int count => _actions.Count;

    public void AddListener(Action action) => _actions.Add(action);

    public void RemoveListener(Action action) => _actions.Remove(action);

    public void RemoveAllListeners() => _actions.Clear();

    /// <summary>Replaces every action by this one.</summary>
    public void Set(Action action)
    {
        _actions.Clear();
        _actions.Add(action);
    }

    public void Invoke()
    {
        // an action may change the list (a window replacing its own button's action)
        var n = _actions.Count;
        if (n == 0)
        {
            return;
        }
        if (n == 1)
        {
            _actions[0]();
            return;
        }
        foreach (var a in _actions.ToArray())
        {
            a();
        }
    }

    internal ButtonClickedEvent Copy()
    {
        var c = new ButtonClickedEvent();
        c._actions.AddRange(_actions);
        return c;
    }
}
