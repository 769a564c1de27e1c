using System.Numerics;

namespace CafeClues.Engine.UI;

/// <summary>A rectangle in the interface, placed by anchors in its parent's rectangle.</summary>
/// <remarks>
/// Units are interface units: a canvas scales them to screen pixels. The anchored position is the pivot's offset
/// from the anchor reference point; the local position is derived from it and the parent's rectangle.
/// </remarks>
public sealed class RectTransform : Transform
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 sizeDelta = new(100, 100);
    public Vector2 anchoredPosition;
    private float _z;

    /// <summary>The rectangle in local coordinates (the pivot at the origin).</summary>
    public Rect rect
    {
        get
        {
            var size = size2;
            return new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        }
    }

    private Vector2 size2
    {
        get
        {
            var p = ParentRect();
            if (p is not { } pr)
            {
                return sizeDelta;
            }
            return new Vector2(pr.width, pr.height) * (anchorMax - anchorMin) + sizeDelta;
        }
    }

    /// <summary>Width and height; setting keeps the anchors and changes the size delta.</summary>
    public Vector2 size
    {
        get => size2;
        set
        {
            var p = ParentRect();
            sizeDelta = p is { } pr ? value - new Vector2(pr.width, pr.height) * (anchorMax - anchorMin) : value;
        }
    }

    public void SetSizeWithCurrentAnchors(Axis axis, float value)
    {
        var s = size;
        if (axis == Axis.Horizontal)
        {
            s.X = value;
        }
        else
        {
            s.Y = value;
        }
        size = s;
    }

    public override Vector3 localPosition
    {
        get
        {
            var reference = AnchorReference();
            return new Vector3(reference + anchoredPosition, _z);
        }
        set
        {
            anchoredPosition = new Vector2(value.X, value.Y) - AnchorReference();
            _z = value.Z;
        }
    }

    /// <summary>Stretches the rectangle over the whole parent.</summary>
    public void Stretch()
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        sizeDelta = Vector2.Zero;
        anchoredPosition = Vector2.Zero;
    }

    private Rect? ParentRect() => gameObject.parent?.transform is RectTransform prt ? prt.rect : null;

    private Vector2 AnchorReference()
    {
        if (ParentRect() is not { } pr)
        {
            return Vector2.Zero;
        }
        var a = anchorMin + (anchorMax - anchorMin) * pivot;
        return new Vector2(pr.x + pr.width * a.X, pr.y + pr.height * a.Y);
    }

    /// <summary>Corners in world space (screen pixels, y up): bottom left, top left, top right, bottom right.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        if (corners.Length < 4)
        {
            throw new ArgumentException("four corners are needed", nameof(corners));
        }
        var r = rect;
        var m = localToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.xMin, r.yMin, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.xMin, r.yMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.xMax, r.yMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.xMax, r.yMin, 0), m);
    }

    public Vector3[] GetWorldCorners()
    {
        var c = new Vector3[4];
        GetWorldCorners(c);
        return c;
    }

    /// <summary>The screen-space bounding box of the rectangle (pixels, y up).</summary>
    public Rect GetScreenRect()
    {
        var c = GetWorldCorners();
        var minX = MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X));
        var maxX = MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X));
        var minY = MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y));
        var maxY = MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y));
        return new Rect(minX, minY, maxX - minX, maxY - minY);
    }

    internal override void CopyFrom(Transform source)
    {
        if (source is RectTransform r)
        {
            anchorMin = r.anchorMin;
            anchorMax = r.anchorMax;
            pivot = r.pivot;
            sizeDelta = r.sizeDelta;
            anchoredPosition = r.anchoredPosition;
            _z = r._z;
            localScale = r.localScale;
            localEulerAngles = r.localEulerAngles;
        }
        else
        {
            base.CopyFrom(source);
        }
    }

    public enum Axis
    {
        Horizontal,
        Vertical,
    }
}
