/*
 * Rebuilds the draw list and the event system's pointer targets from the current object tree on
 * each Build call. The world pass writes its commands first, then the enabled canvases on active
 * root objects are walked depth first, so a parent is drawn beneath its children and a later
 * sibling above an earlier one. Visit hands matrix, alpha, blocking and clip down by value, which
 * keeps one branch's changes from reaching its siblings. Emit turns a graphic into a command,
 * changing from the interface's y-up coordinates to the list's y-down ones. The list, screen
 * height and canvas buffer are fields shared during a build, so one instance cannot run two builds
 * at once.
 */
using System.Numerics;
using CafeClues.Engine.UI;

namespace CafeClues.Engine.Rendering;

/// <summary>Turns the visible interface tree into draw commands and pointer targets, without allocating.</summary>
internal sealed class DrawListBuilder
{
    private readonly GameRuntime _runtime;
    private readonly List<Canvas> _canvases = new();
    private DrawList _list = null!;
    private float _screenH;

    public DrawListBuilder(GameRuntime runtime) => _runtime = runtime;

    public void Build(DrawList list)
    {
        _list = list;
        list.Clear();
        list.screenWidth = _runtime.screenWidth;
        list.screenHeight = _runtime.screenHeight;
        _screenH = _runtime.screenHeight;
        var es = _runtime.eventSystem;
        es.ClearTargets();

        // the cameras' worlds first: the interface draws over them
        _runtime.worldPass.Build(list);

        _canvases.Clear();
        var roots = _runtime.RootList;
        for (var i = 0; i < roots.Count; i++)
        {
            var r = roots[i];
            if (!r.activeInHierarchy)
            {
                continue;
            }
            var c = r.GetComponent<Canvas>();
            if (c != null && c.enabled)
            {
                // stable insertion by sorting order
                var at = _canvases.Count;
                // The strict comparison stops behind an equal order, so ties keep their root
                // order: orders 0, 5, 0 become 0, 0, 5 with the third canvas in the middle.
                while (at > 0 && _canvases[at - 1].sortingOrder > c.sortingOrder)
                {
                    at--;
                }
                _canvases.Insert(at, c);
            }
        }
        foreach (var canvas in _canvases)
        {
            canvas.Apply();
            Visit(canvas.gameObject, Matrix4x4.Identity, 1f, true, false, default);
        }
        // Emptied so that the reused buffer does not keep canvases alive between builds.
        _canvases.Clear();
    }

    private void Visit(GameObject o, Matrix4x4 parentMatrix, float alpha, bool blocks, bool hasClip, Rect clip)
    {
        if (!o.activeInHierarchy)
        {
            return;
        }
        // System.Numerics multiplies row vectors, so the local matrix stands on the left to be
        // applied before the parent's.
        var m = o.transform.localMatrix * parentMatrix;
        var comps = o.components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is CanvasGroup g && g.enabled)
            {
                // Under a parent alpha of 0.5, a group of 0.5 gives 0.25, or 0.5 when it ignores
                // parent groups. Blocking has no such way out: once a group above turns it off, it
                // stays off for the whole branch.
                alpha = g.ignoreParentGroups ? g.alpha : alpha * g.alpha;
                blocks &= g.blocksRaycasts;
            }
        }
        if (o.transform is RectTransform rt)
        {
            var r = rt.rect;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Graphic gr && gr.enabled && !gr.destroyed)
                {
                    Emit(gr, r, m, alpha, hasClip, clip);
                    if (blocks && gr.raycastTarget)
                    {
                        // Added even when Emit drew nothing, so a fully transparent graphic can
                        // still be a target. The corners come from the full rectangle, not one
                        // shrunk to keep a picture's aspect, and stay y-up.
                        Corners(r, m, out var p0, out var ex, out var ey);
                        _runtime.eventSystem.AddTarget(o, p0, ex, ey, hasClip, clip);
                    }
                }
            }
            // Runs after the graphics loop, so a mask clips the children but not graphics on its
            // own object. Nested masks only narrow the clip, and a rotated mask clips to its
            // axis-aligned bounds.
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Mask mask && mask.enabled)
                {
                    var b = Bounds(r, m);
                    clip = hasClip ? clip.Intersect(b) : b;
                    hasClip = true;
                }
            }
        }
        var children = o.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            Visit(children[i], m, alpha, blocks, hasClip, clip);
        }
    }

    private static void Corners(Rect r, Matrix4x4 m, out Vector2 p0, out Vector2 ex, out Vector2 ey)
    {
        var a = Vector3.Transform(new Vector3(r.xMin, r.yMin, 0), m);
        var bx = Vector3.Transform(new Vector3(r.xMax, r.yMin, 0), m);
        var by = Vector3.Transform(new Vector3(r.xMin, r.yMax, 0), m);
        p0 = new Vector2(a.X, a.Y);
        ex = new Vector2(bx.X - a.X, bx.Y - a.Y);
        ey = new Vector2(by.X - a.X, by.Y - a.Y);
    }

    private static Rect Bounds(Rect r, Matrix4x4 m)
    {
        Corners(r, m, out var p0, out var ex, out var ey);
        var p1 = p0 + ex;
        var p2 = p0 + ey;
        var p3 = p0 + ex + ey;
        var minX = MathF.Min(MathF.Min(p0.X, p1.X), MathF.Min(p2.X, p3.X));
        var maxX = MathF.Max(MathF.Max(p0.X, p1.X), MathF.Max(p2.X, p3.X));
        var minY = MathF.Min(MathF.Min(p0.Y, p1.Y), MathF.Min(p2.Y, p3.Y));
        var maxY = MathF.Max(MathF.Max(p0.Y, p1.Y), MathF.Max(p2.Y, p3.Y));
        return new Rect(minX, minY, maxX - minX, maxY - minY);
    }

    private void Emit(Graphic g, Rect r, Matrix4x4 m, float alpha, bool hasClip, Rect clip)
    {
        var color = g.color * g.stateTint;
        color = color.WithAlpha(color.a * alpha);
        if (color.a <= 0.001f)
        {
            return;
        }
        DrawKind kind;
        Sprite? sprite = null;
        switch (g)
        {
            case Image img:
                sprite = img.sprite;
                kind = sprite != null ? DrawKind.Sprite : img.cornerRadius > 0 ? DrawKind.RoundedRectangle : DrawKind.Rectangle;
                if (sprite != null && img.preserveAspect && r.width > 0 && r.height > 0)
                {
                    // A 200x100 picture in a 100x100 rectangle has sa 2 against ra 1, so h is 50
                    // and the picture moves in by 25 to stay centred.
                    var sa = sprite.region.width / sprite.region.height;
                    var ra = r.width / r.height;
                    if (sa > ra)
                    {
                        var h = r.width / sa;
                        r = new Rect(r.x, r.y + (r.height - h) / 2, r.width, h);
                    }
                    else
                    {
                        var w = r.height * sa;
                        r = new Rect(r.x + (r.width - w) / 2, r.y, w, r.height);
                    }
                }
                break;
            case Text t:
                if (string.IsNullOrEmpty(t.text))
                {
                    return;
                }
                kind = DrawKind.Text;
                break;
            default:
                return;
        }
        Corners(r, m, out var p0, out var ex, out var ey);
        // Negative when the matrix mirrors the rectangle. A rotation cannot express that, so the
        // origin moves to the other end of the horizontal edge, the edge is reversed, and a sprite
        // is flipped in x. A vertical mirror thus becomes a half turn plus flipX.
        var cross = ex.X * ey.Y - ex.Y * ey.X;
        var flip = cross < 0 && kind == DrawKind.Sprite;
        if (cross < 0)
        {
            p0 += ex;
            ex = -ex;
        }
        var topLeft = p0 + ey;
        var width = ex.Length();
        var height = ey.Length();
        if (width < 0.01f || height < 0.01f)
        {
            return;
        }
        // Slots come back cleared, so fields not set below keep their defaults. The reference must
        // not be used after another Add, which may move the buffer.
        ref var c = ref _list.Add();
        c.kind = kind;
        c.x = topLeft.X;
        c.y = _screenH - topLeft.Y;
        c.width = width;
        c.height = height;
        // Atan2 measures counterclockwise with y up, while the command wants clockwise degrees,
        // hence the minus.
        c.rotation = -MathF.Atan2(ex.Y, ex.X) * (180f / MathF.PI);
        c.color = color;
        c.sprite = sprite;
        c.flipX = flip;
        c.flipY = false;
        c.source = g.gameObject;
        c.hasClip = hasClip;
        // The top edge is yMax with y up, so that is the edge that becomes the flipped rectangle's
        // y.
        c.clip = hasClip ? new Rect(clip.x, _screenH - clip.yMax, clip.width, clip.height) : default;
        if (g is Image image)
        {
            c.fillAmount = Math.Clamp(image.fillAmount, 0, 1);
            c.fillMethod = image.fillMethod;
            // Scales the radius with the drawn height: radius 10 on a rectangle 100 high drawn 150
            // pixels high becomes 15.
            c.cornerRadius = r.height > 0 ? image.cornerRadius * height / r.height : 0;
            c.text = null;
        }
        else if (g is Text text)
        {
            c.fillAmount = 1;
            c.text = text.text;
            c.fontSize = r.height > 0 ? text.fontSize * height / r.height : text.fontSize;
            c.alignment = text.alignment;
            c.wrap = text.wrap;
            c.bold = text.bold;
        }
        if (hasClip && g.drawsOutsideMasks)
        {
            OutsideMasks(clip);
        }
    }

    /// <summary>
    /// Turns the last command, of a graphic that draws only outside the masks above it, into up to four copies,
    /// each clipped to one band of the screen around the masks' rectangle.
    /// </summary>
    private void OutsideMasks(Rect clip)
    {
        var command = _list.RemoveLast();
        float sw = _runtime.screenWidth, sh = _screenH;
        // the masks' rectangle in screen pixels, origin top left
        var m = new Rect(clip.x, sh - clip.yMax, clip.width, clip.height);
        // Top and bottom bands span the full width, and the side bands only the mask's height, so
        // none overlap and translucent graphics are not drawn twice. On a 1000x800 screen, a mask
        // at (100, 200) sized 300x400 leaves 1000x200 above and below, 100x400 left and 600x400
        // right.
        Span<Rect> bands =
        [
            new Rect(0, 0, sw, MathF.Max(0, m.yMin)),
            new Rect(0, m.yMax, sw, MathF.Max(0, sh - m.yMax)),
            new Rect(0, m.yMin, MathF.Max(0, m.xMin), m.height),
            new Rect(m.xMax, m.yMin, MathF.Max(0, sw - m.xMax), m.height),
        ];
        foreach (var band in bands)
        {
            if (band.width > 0 && band.height > 0)
            {
                ref var c = ref _list.Add();
                c = command;
                c.clip = band;
            }
        }
    }
}
