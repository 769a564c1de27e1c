using CafeClues.Engine;
using CafeClues.Engine.Animation;
using CafeClues.Engine.World;

namespace CafeClues.Game.World;

/// <summary>An isometric object of a location with an animator that the story plays.</summary>
public sealed class IsoView : Component
{
    /// <summary>The animator; when not set, the first one found among the object's children at creation.</summary>
    public Animator? animator { get; internal set; }

    public IsoObject? isoObject => GetComponent<IsoObject>();

    protected override void Awake() => animator ??= GetComponentInChildren<Animator>(true);
}
