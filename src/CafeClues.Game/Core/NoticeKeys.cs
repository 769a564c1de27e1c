using CafeClues.Engine;

namespace CafeClues.Game.Core;

/// <summary>Ends the notice screen on Escape (the back key) or Enter.</summary>
public sealed class NoticeKeys : Component
{
    public Action? quit { get; internal set; }

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Escape) || Input.GetKeyDown(Key.Enter))
        {
            quit?.Invoke();
        }
    }
}
