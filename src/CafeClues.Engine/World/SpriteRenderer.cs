using System.Numerics;
using CafeClues.Engine.Rendering;

namespace CafeClues.Engine.World;

/// <summary>A picture in the world, sized by its pixels per unit and the object's scale, turned about the screen axis with the object.</summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? sprite;

    public bool flipX;

    public readonly bool flipY;

    /// <summary>The point of the picture at the object's position, (0, 0) its bottom left; the bottom centre by default.</summary>
    public Vector2 pivot = new(0.5f, 0);

    /// <summary>The picture's size in world units; its pixel size over its pixels per unit when left at zero.</summary>
    public Vector2 size;

    /// <summary>The drawn size in world units before the object's scale.</summary>
    public Vector2 drawSize =>
        size != Vector2.Zero ? size
        : sprite == null ? Vector2.Zero
        : new Vector2(sprite.region.width / sprite.pixelsPerUnit, sprite.region.height / sprite.pixelsPerUnit);

    internal override bool GetBounds(in Matrix4x4 m, out Rect bounds)
    {
        if (sprite == null)
        {
            bounds = default;
            return false;
        }
        Corners(m, out var p0, out var ex, out var ey);
        bounds = WorldPass.BoundsOf(p0, ex, ey);
        return true;
    }

    internal void Corners(in Matrix4x4 m, out Vector2 p0, out Vector2 ex, out Vector2 ey)
    {
        var s = drawSize;
        var x0 = -pivot.X * s.X;
        var y0 = -pivot.Y * s.Y;
        var a = Vector3.Transform(new Vector3(x0, y0, 0), m);
        var bx = Vector3.Transform(new Vector3(x0 + s.X, y0, 0), m);
        var by = Vector3.Transform(new Vector3(x0, y0 + s.Y, 0), m);
        p0 = new Vector2(a.X, a.Y);
        ex = new Vector2(bx.X - a.X, bx.Y - a.Y);
        ey = new Vector2(by.X - a.X, by.Y - a.Y);
    }

    internal override void Emit(WorldPass pass, in Matrix4x4 m, float alpha)
    {
        Corners(m, out var p0, out var ex, out var ey);
        pass.AddSprite(this, sprite!, p0, ex, ey, color, alpha, flipX, flipY);
    }
}
