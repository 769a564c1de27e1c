using System.Numerics;
using CafeClues.Engine.UI;

namespace CafeClues.Engine.World;

/// <summary>
/// An orthographic camera over a world's plane: it shows the area around its position (x, y of its transform, in
/// world units) whose height is twice <see cref="orthographicSize"/>, in a part of the screen. Its pictures are
/// drawn under every interface canvas.
/// </summary>
public sealed class Camera : Component
{
    public float orthographicSize = 5;

    /// <summary>The part of the screen it draws into, from (0, 0) the bottom left to (1, 1) the top right.</summary>
    public Rect rect = new(0, 0, 1, 1);

    /// <summary>
    /// Whether <see cref="rect"/> is a part of the interface's portrait area (the reference canvas fitted into the
    /// window, <see cref="Canvas.FitArea"/>) rather than of the whole window: the camera is then framed as the
    /// interface is, with the same bars beside it at every window size.
    /// </summary>
    public bool fitCanvas;

    /// <summary>Cameras with higher depths draw over lower ones.</summary>
    public readonly int depth;

    /// <summary>The world it films; the first active one when not set.</summary>
    public IsoWorld? world;

    /// <summary>Fills its part of the screen before drawing; not filled when the alpha is 0.</summary>
    public Color backgroundColor = new(0, 0, 0, 0);

    /// <summary>The centre of the view on the world plane.</summary>
    public Vector2 center
    {
        get
        {
            var p = transform.position;
            return new Vector2(p.X, p.Y);
        }
    }

    /// <summary>Its part of the screen in pixels (origin bottom left, y up).</summary>
    public Rect pixelRect
    {
        get
        {
            float x = 0, y = 0, w = Screen.width, h = Screen.height;
            if (fitCanvas)
            {
                var area = Canvas.FitArea(Screen.width, Screen.height, out _);
                x = area.x;
                y = area.y;
                w = area.width;
                h = area.height;
            }
            return new Rect(x + rect.x * w, y + rect.y * h, rect.width * w, rect.height * h);
        }
    }

    /// <summary>Screen pixels per world unit.</summary>
    public float pixelsPerUnit
    {
        get
        {
            var size = MathF.Max(orthographicSize, 1e-4f);
            return pixelRect.height / (2 * size);
        }
    }

    /// <summary>The world-plane area it shows.</summary>
    public Rect visibleRect
    {
        get
        {
            var px = pixelRect;
            var ppu = pixelsPerUnit;
            var c = center;
            var w = px.width / ppu;
            var h = px.height / ppu;
            return new Rect(c.X - w / 2, c.Y - h / 2, w, h);
        }
    }

    /// <summary>Screen pixels (origin bottom left, y up, as the pointer) of a world-plane point.</summary>
    public Vector2 WorldToScreenPoint(Vector2 world)
    {
        var px = pixelRect;
        var ppu = pixelsPerUnit;
        var c = center;
        return new Vector2(px.x + px.width / 2 + (world.X - c.X) * ppu, px.y + px.height / 2 + (world.Y - c.Y) * ppu);
    }

    /// <summary>The world-plane point under a screen point (pixels, origin bottom left, y up).</summary>
    public Vector2 ScreenToWorldPoint(Vector2 screen)
    {
        var px = pixelRect;
        var ppu = pixelsPerUnit;
        var c = center;
        return new Vector2(c.X + (screen.X - px.x - px.width / 2) / ppu, c.Y + (screen.Y - px.y - px.height / 2) / ppu);
    }

    /// <summary>The enabled camera with the lowest depth, or null.</summary>
    public static Camera? main
    {
        get
        {
            Camera? best = null;
            var rt = GameRuntime.Current;
            if (rt == null)
            {
                return null;
            }
            foreach (var c in rt.cameras)
            {
                if (c.isActiveAndEnabled && (best == null || c.depth < best.depth))
                {
                    best = c;
                }
            }
            return best;
        }
    }

    /// <summary>
    /// The objects whose pictures this camera drew under a screen point in the last frame, frontmost first. A
    /// picture counts by its rectangle; nothing counts outside the camera's part of the screen, where it draws nothing.
    /// </summary>
    public void Raycast(Vector2 screen, List<GameObject> results)
    {
        var px = pixelRect;
        if (screen.X < px.xMin || screen.X > px.xMax || screen.Y < px.yMin || screen.Y > px.yMax)
        {
            return;
        }
        gameObject.runtime.worldPass.Raycast(this, screen, results);
    }

    protected internal override void OnEnable() => gameObject.runtime.cameras.Add(this);

    protected internal override void OnDisable() => gameObject.runtime.cameras.Remove(this);
}
