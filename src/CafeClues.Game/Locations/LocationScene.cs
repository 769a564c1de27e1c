using CafeClues.Engine;
using CafeClues.Engine.World;
using CafeClues.Game.World;

namespace CafeClues.Game.Locations;

/// <summary>A location built from its file: the root of its world, with what the game and the tests reach for.</summary>
public sealed class LocationScene : Component
{
    public LocationDefinition definition { get; internal set; } = null!;

    public IsoWorld world { get; internal set; } = null!;

    public NavigationComponent navigation { get; internal set; } = null!;

    public LocationCameraBehaviour cameraBehaviour { get; internal set; } = null!;

    /// <summary>The actors in the file's order.</summary>
    public readonly List<InteractiveObjectComponent> actors = new();

    public Camera? cam => cameraBehaviour.cam;

    /// <summary>The actor of that name (any letter case), or null.</summary>
    public InteractiveObjectComponent? FindActor(string name)
    {
        foreach (var a in actors)
        {
            if (string.Equals(a.gameObject.name, name, StringComparison.OrdinalIgnoreCase))
            {
                return a;
            }
        }
        return null;
    }
}
