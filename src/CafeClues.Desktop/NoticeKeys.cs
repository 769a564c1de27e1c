using CafeClues.Engine;

namespace CafeClues.Desktop;

/// <summary>Ends the notice screen on Escape (the back key) or Enter.</summary>
internal sealed class NoticeKeys : Component
{
    public Action? quit;

    protected override void Update()
    {
        var keys = GameRuntime.Current?.input;
        if (keys != null && (keys.GetKeyDown(Key.Escape) || keys.GetKeyDown(Key.Enter)))
        {
            quit?.Invoke();
        }
    }
}
