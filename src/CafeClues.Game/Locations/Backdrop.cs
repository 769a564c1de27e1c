using System.Numerics;
using CafeClues.Engine;
using CafeClues.Engine.World;

namespace CafeClues.Game.Locations;

/// <summary>Keeps the location's backdrop picture behind the whole view of its camera, wherever the camera goes.</summary>
public sealed class Backdrop : Component
{
    public Camera? cam { get; internal set; }

    public SpriteRenderer? spriteRenderer { get; internal set; }

    protected override void LateUpdate()
    {
        if (cam == null || spriteRenderer == null)
        {
            return;
        }
        var view = cam.visibleRect;
        // the parent is the world's root, whose plane the camera looks at
        transform.localPosition = new Vector3(view.x + view.width / 2, view.y, 0);
        spriteRenderer.size = new Vector2(view.width * 1.02f, view.height * 1.02f);
    }
}
