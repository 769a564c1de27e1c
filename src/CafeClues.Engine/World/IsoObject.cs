using System.Numerics;

namespace CafeClues.Engine.World;

/// <summary>
/// An object of the isometric world: a box given by its corner nearest the floor's origin and its size, both in
/// tiles. The object's transform follows the box's corner; the pictures under it are drawn in the box's place in
/// the world's back-to-front order, so that an actor walking behind furniture is hidden by it and one walking in
/// front of it covers it.
/// </summary>
public sealed class IsoObject : Component
{
    private Vector3 _position;
    private Vector3 _size = Vector3.One;
    private int _sortingLayer;

    /// <summary>The box's corner nearest the floor's origin, in tiles (x, y on the floor, z up).</summary>
    public Vector3 position
    {
        get => _position;
        set
        {
            if (_position == value)
            {
                return;
            }
            _position = value;
            Moved();
        }
    }

    /// <summary>The box's size in tiles; a flat object (a rug, a floor tile) has no height.</summary>
    public Vector3 size
    {
        get => _size;
        set
        {
            if (_size == value)
            {
                return;
            }
            _size = value;
            Moved();
        }
    }

    /// <summary>Lower layers are drawn entirely before higher ones (the floor below the furniture); 0 by default.</summary>
    public int sortingLayer
    {
        get => _sortingLayer;
        set
        {
            if (_sortingLayer == value)
            {
                return;
            }
            _sortingLayer = value;
            Moved();
        }
    }

    /// <summary>The world that sorts this object; found among the parents when the object is enabled.</summary>
    public IsoWorld? world { get; private set; }

    /// <summary>True once the object has been placed by its world (its transform follows its position).</summary>
    public bool isSettled { get; private set; }

    /// <summary>The world-plane bounds of the box (world units, relative to the world's object).</summary>
    public Rect screenBounds { get; private set; }

    // ---- kept by the world's sorter and drawing pass ----
    // the box's bounds grown by what the pictures under it covered when last drawn, relative to the box's corner
    internal Rect renderExtent;
    internal bool hasRenderExtent;
    internal Rect sortBounds;
    internal List<IsoObject> behind = new(16);
    internal List<IsoObject> inFront = new(16);
    internal int sorterIndex = -1;
    internal int visitMark;
    internal bool dirty;
    internal int drawHead = -1;
    internal int drawTail = -1;
    internal int drawFrame;

    /// <summary>Sets the position's floor coordinates and keeps its height.</summary>
    public void SetFloorPosition(float x, float y) => position = new Vector3(x, y, _position.Z);

    protected internal override void OnEnable() => Attach(GetComponentInParentOf(gameObject));

    protected internal override void OnDisable() => Detach();

    protected internal override void OnDestroy() => Detach();

    protected internal override void OnCloned(Component template)
    {
        behind = new List<IsoObject>(16);
        inFront = new List<IsoObject>(16);
        sorterIndex = -1;
        world = null;
        isSettled = false;
        dirty = false;
        hasRenderExtent = false;
    }

    /// <summary>Moves the object to another world (when it was re-parented under a different one).</summary>
    internal void Attach(IsoWorld? w)
    {
        if (w == world && sorterIndex >= 0)
        {
            return;
        }
        Detach();
        world = w;
        if (w == null)
        {
            return;
        }
        ApplyTransform();
        w.sorter.Add(this);
    }

    private void Detach()
    {
        world?.sorter.Remove(this);
        world = null;
    }

    private static IsoWorld? GetComponentInParentOf(GameObject o) => o.GetComponentInParent<IsoWorld>();

    /// <summary>Projects the object again and has it compared again (its world's tile size changed).</summary>
    internal void Replace()
    {
        hasRenderExtent = false;
        Moved();
    }

    private void Moved()
    {
        if (world == null)
        {
            return;
        }
        ApplyTransform();
        world.sorter.MarkMoved(this);
    }

    private void ApplyTransform()
    {
        var w = world!;
        screenBounds = w.BoxBounds(_position, _size);
        var plane = w.IsoToScreen(_position);
        sortBounds = hasRenderExtent ? Union(screenBounds, Offset(renderExtent, plane)) : screenBounds;
        var local = new Vector3(plane.X, plane.Y, 0);
        if (gameObject.parent == w.gameObject)
        {
            transform.localPosition = local;
        }
        else
        {
            transform.position = w.transform.TransformPoint(local);
        }
        isSettled = true;
    }

    /// <summary>
    /// Widens the bounds the sorter compares by a picture drawn beyond the box (world-plane bounds of this frame),
    /// with a margin so that a bobbing figure does not ask for a new comparison every frame.
    /// </summary>
    internal void GrowRenderExtent(Rect drawn)
    {
        if (world == null)
        {
            return;
        }
        var plane = world.IsoToScreen(_position);
        if (hasRenderExtent && Contains(Offset(renderExtent, plane), drawn))
        {
            return;
        }
        if (!hasRenderExtent && Contains(screenBounds, drawn))
        {
            return;
        }
        var rel = new Rect(drawn.x - plane.X, drawn.y - plane.Y, drawn.width, drawn.height);
        var grown = hasRenderExtent ? Union(renderExtent, rel) : rel;
        var mx = grown.width * 0.1f;
        var my = grown.height * 0.1f;
        renderExtent = new Rect(grown.x - mx, grown.y - my, grown.width + 2 * mx, grown.height + 2 * my);
        hasRenderExtent = true;
        sortBounds = Union(screenBounds, Offset(renderExtent, plane));
        world.sorter.MarkMoved(this);
    }

    private static Rect Offset(Rect r, Vector2 by) => new(r.x + by.X, r.y + by.Y, r.width, r.height);

    private static bool Contains(Rect outer, Rect inner) =>
        inner.xMin >= outer.xMin && inner.yMin >= outer.yMin && inner.xMax <= outer.xMax && inner.yMax <= outer.yMax;

    internal static Rect Union(Rect a, Rect b)
    {
        var x0 = MathF.Min(a.xMin, b.xMin);
        var y0 = MathF.Min(a.yMin, b.yMin);
        var x1 = MathF.Max(a.xMax, b.xMax);
        var y1 = MathF.Max(a.yMax, b.yMax);
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }
}
