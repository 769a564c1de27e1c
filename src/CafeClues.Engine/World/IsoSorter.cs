namespace CafeClues.Engine.World;

/// <summary>
/// Keeps the back-to-front order of a world's isometric objects. Each object remembers which overlapping objects
/// lie behind it; only an object that moved (or was added) is compared again with the others, and the drawing
/// order is then a walk over those relations, so a frame in which a few actors walk costs a few comparisons per
/// actor, not a sort of everything.
/// </summary>
internal sealed class IsoSorter
{
    private const float Epsilon = 1e-4f;

    private readonly IsoWorld _world;
    private readonly List<IsoObject> _objects = new();
    private readonly List<IsoObject> _moved = new();
    private readonly List<IsoObject> _order = new();
    private readonly List<int> _layers = new();
    private (IsoObject node, int next)[] _stack = new (IsoObject, int)[64];
    private int _mark;
    private bool _orderDirty;

    public IsoSorter(IsoWorld world) => _world = world;

    public int count => _objects.Count;

    /// <summary>The objects back to front, lowest layer first; valid after <see cref="Update"/>.</summary>
    public List<IsoObject> order => _order;

    public void Add(IsoObject o)
    {
        o.sorterIndex = _objects.Count;
        _objects.Add(o);
        MarkMoved(o);
    }

    public void Remove(IsoObject o)
    {
        var i = o.sorterIndex;
        if (i < 0 || i >= _objects.Count || _objects[i] != o)
        {
            return;
        }
        Unlink(o);
        // keep the registration order of the others: it decides ties and the walk's order
        _objects.RemoveAt(i);
        for (var k = i; k < _objects.Count; k++)
        {
            _objects[k].sorterIndex = k;
        }
        o.sorterIndex = -1;
        if (o.dirty)
        {
            o.dirty = false;
            _moved.Remove(o);
        }
        _orderDirty = true;
    }

    public void MarkMoved(IsoObject o)
    {
        if (o.sorterIndex < 0 || o.dirty)
        {
            return;
        }
        o.dirty = true;
        _moved.Add(o);
    }

    public void Clear()
    {
        foreach (var o in _objects)
        {
            o.behind.Clear();
            o.inFront.Clear();
            o.sorterIndex = -1;
            o.dirty = false;
        }
        _objects.Clear();
        _moved.Clear();
        _order.Clear();
        _orderDirty = false;
    }

    /// <summary>Compares the moved objects again and, when anything changed, rebuilds the drawing order.</summary>
    public void Update()
    {
        if (_moved.Count > 0)
        {
            for (var i = 0; i < _moved.Count; i++)
            {
                var m = _moved[i];
                m.dirty = false;
                if (m.sorterIndex >= 0)
                {
                    Relink(m);
                }
            }
            _moved.Clear();
            _orderDirty = true;
        }
        if (_orderDirty)
        {
            _orderDirty = false;
            BuildOrder();
        }
    }

    public void Relayout()
    {
        foreach (var o in _objects)
        {
            o.Replace();
        }
    }

    public void CopyOrder(List<IsoObject> results)
    {
        Update();
        results.Clear();
        results.AddRange(_order);
    }

    private static void Unlink(IsoObject m)
    {
        foreach (var b in m.behind)
        {
            b.inFront.Remove(m);
        }
        foreach (var f in m.inFront)
        {
            f.behind.Remove(m);
        }
        m.behind.Clear();
        m.inFront.Clear();
    }

    private void Relink(IsoObject m)
    {
        Unlink(m);
        var mb = m.sortBounds;
        for (var i = 0; i < _objects.Count; i++)
        {
            var o = _objects[i];
            if (o == m || o.sortingLayer != m.sortingLayer || !Overlap(mb, o.sortBounds))
            {
                continue;
            }
            if (InFront(m, o))
            {
                m.behind.Add(o);
                o.inFront.Add(m);
            }
            else
            {
                o.behind.Add(m);
                m.inFront.Add(o);
            }
        }
    }

    private static bool Overlap(Rect a, Rect b) =>
        a.xMin < b.xMax - Epsilon && b.xMin < a.xMax - Epsilon && a.yMin < b.yMax - Epsilon && b.yMin < a.yMax - Epsilon;

    /// <summary>
    /// Whether a is drawn over b. The viewer looks from the floor's front corner (small x, large y): a box wholly
    /// on the near side of the other along x or y, or wholly above it, is in front. Boxes that intersect are
    /// ordered by their centres.
    /// </summary>
    internal static bool InFront(IsoObject a, IsoObject b)
    {
        var ap = a.position;
        var asz = a.size;
        var bp = b.position;
        var bsz = b.size;
        var aFront = ap.X + asz.X <= bp.X + Epsilon || ap.Y >= bp.Y + bsz.Y - Epsilon || ap.Z >= bp.Z + bsz.Z - Epsilon;
        var bFront = bp.X + bsz.X <= ap.X + Epsilon || bp.Y >= ap.Y + asz.Y - Epsilon || bp.Z >= ap.Z + asz.Z - Epsilon;
        if (aFront != bFront)
        {
            return aFront;
        }
        // farther back = larger x - y
        var da = ap.X + asz.X / 2 - (ap.Y + asz.Y / 2);
        var db = bp.X + bsz.X / 2 - (bp.Y + bsz.Y / 2);
        if (MathF.Abs(da - db) > Epsilon)
        {
            return da < db;
        }
        if (MathF.Abs(ap.Z - bp.Z) > Epsilon)
        {
            return ap.Z > bp.Z;
        }
        return a.sorterIndex > b.sorterIndex;
    }

    /// <summary>A depth-first walk that puts every object after the objects behind it, layer by layer.</summary>
    private void BuildOrder()
    {
        _order.Clear();
        _layers.Clear();
        foreach (var o in _objects)
        {
            if (!_layers.Contains(o.sortingLayer))
            {
                _layers.Add(o.sortingLayer);
            }
        }
        _layers.Sort();
        _mark++;
        foreach (var layer in _layers)
        {
            foreach (var o in _objects)
            {
                if (o.sortingLayer == layer && o.visitMark != _mark)
                {
                    Visit(o);
                }
            }
        }
    }

    private void Visit(IsoObject root)
    {
        var depth = 0;
        root.visitMark = _mark;
        _stack[depth++] = (root, 0);
        while (depth > 0)
        {
            ref var top = ref _stack[depth - 1];
            var node = top.node;
            if (top.next < node.behind.Count)
            {
                var b = node.behind[top.next++];
                if (b.visitMark == _mark)
                {
                    // already placed, or on the walk now (a cycle, broken here)
                    continue;
                }
                b.visitMark = _mark;
                if (depth == _stack.Length)
                {
                    Array.Resize(ref _stack, _stack.Length * 2);
                }
                _stack[depth++] = (b, 0);
                continue;
            }
            depth--;
            _stack[depth] = default;
            _order.Add(node);
        }
    }
}
