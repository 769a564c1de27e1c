using CafeClues.Engine;
using CafeClues.Engine.World;

namespace CafeClues.Game.Locations;

/// <summary>
/// Keeps a passer-by's isometric box on the place its crossing has moved it to, so that it is drawn behind what
/// stands in front of it and over what it passes in front of.
/// </summary>
public sealed class PasserDepth : Component
{
    protected override void LateUpdate()
    {
        var iso = GetComponent<IsoObject>();
        if (iso?.world == null)
        {
            return;
        }
        var p = transform.localPosition;
        iso.position = iso.world.ScreenToIso(new System.Numerics.Vector2(p.X, p.Y));
    }
}
