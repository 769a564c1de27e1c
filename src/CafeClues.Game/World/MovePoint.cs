using System.Numerics;
using CafeClues.Engine;
using CafeClues.Engine.World;

namespace CafeClues.Game.World;

/// <summary>A named place in a location that characters walk to; its isometric object gives the position.</summary>
public sealed class MovePoint : Component
{
    /// <summary>The rotation (Euler degrees; y is the facing) a character takes on arrival; none when not set.</summary>
    public Vector3? destRotation;

    private IsoObject? _isoObject;

    /// <summary>The point's isometric object: its own, else its parent's.</summary>
    public IsoObject? isoObject
    {
        get
        {
            if (_isoObject == null || _isoObject.destroyed)
            {
                _isoObject = GetComponent<IsoObject>() ?? gameObject.parent?.GetComponent<IsoObject>();
            }
            return _isoObject;
        }
    }

    /// <summary>The isometric position, or zero without an isometric object.</summary>
    public Vector3 isoPosition => isoObject?.position ?? Vector3.Zero;

    protected override void OnCloned(Component template) => _isoObject = null;
}
