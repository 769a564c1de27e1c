/*
 * Keeps a sprite renderer in step with a state object, from start to destruction; the state object
 * must be set before the start, or nothing is subscribed.
 */
using CafeClues.Engine;
using CafeClues.Engine.Rendering;
using CafeClues.Engine.World;
using CafeClues.Game.World;

namespace CafeClues.Game.Locations;

/// <summary>Shows the picture of a state object's current state.</summary>
public sealed class StatePainter : Component
{
    public StateObject? stateObject { get; internal set; }

    public SpriteRenderer? spriteRenderer { get; internal set; }

    /// <summary>The picture of each state, by name.</summary>
    public readonly Dictionary<string, Sprite> looks = new(StringComparer.Ordinal);

    protected override void Start()
    {
        if (stateObject != null)
        {
            stateObject.CurrentStateChanged += Show;
            // The event only brings states reported from now on, so the present one is shown by
            // hand.
            Show(stateObject.currentState);
        }
    }

    protected override void OnDestroy()
    {
        if (stateObject != null)
        {
            stateObject.CurrentStateChanged -= Show;
        }
    }

    private void Show(string state)
    {
        // A state without a picture leaves the last one showing.
        if (spriteRenderer != null && looks.TryGetValue(state, out var picture))
        {
            spriteRenderer.sprite = picture;
        }
    }
}
