using CafeClues.Engine;

namespace CafeClues.Game.World;

/// <summary>An object with named states (a door open or shut); others follow its changes.</summary>
public sealed class StateObject : Component
{
    /// <summary>The state names, authored; the object has no states when absent.</summary>
    public List<string>? states { get; internal set; }

    private string _currentState = "";

    /// <summary>Raised with the new state's name when it changes.</summary>
    public event Action<string>? CurrentStateChanged;

    public string currentState
    {
        get => _currentState;
        set
        {
            if (states == null || value == _currentState)
            {
                return;
            }
            _currentState = value;
            CurrentStateChanged?.Invoke(value);
        }
    }

    /// <summary>The position of the current state in <see cref="states"/>; −1 when absent or without a list.</summary>
    public int currentIndex => states?.IndexOf(_currentState) ?? -1;

    protected override void OnCloned(Component template) => CurrentStateChanged = null;
}
