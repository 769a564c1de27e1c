/*
 * Build sorts the active cameras by depth and runs Draw for each one that has an active world.
 * Draw sets the per-camera fields, lets Visit walk the tree and collect entries, updates the
 * world's sorter, and then Emit sends the entries out in order; each renderer calls back into
 * AddSprite or AddTriangles, which write the commands. Entries form linked chains by array index,
 * one per isometric object or free layer. World and screen positions have y up, and y is flipped
 * only when a command is written. The hit areas recorded on the way stay until the next Build, and
 * Raycast reads them.
 */
using System.Numerics;
using CafeClues.Engine.Rendering;
using CafeClues.Engine.UI;

namespace CafeClues.Engine.World;

/// <summary>
/// Turns what the cameras see into draw commands, under the interface: for each camera, the world it films is
/// walked once (transforms, opacity of canvas groups, which isometric object each picture belongs to), pictures
/// outside the camera are dropped, and the rest are emitted back to front in screen pixels.
/// </summary>
internal sealed class WorldPass
{
    private readonly GameRuntime _runtime;
    private readonly List<Camera> _cameras = new();
    private Entry[] _entries = new Entry[256];
    private int _entryCount;
    private FreeLayer[] _freeLayers = new FreeLayer[8];
    private int _freeLayerCount;
    private Hit[] _hits = new Hit[256];
    private int _hitCount;
    /// <summary>
    /// Goes up once per camera drawn, not once per frame, so a chain left on an isometric object by
    /// an earlier camera is recognised as stale.
    /// </summary>
    private int _frameMark;
    private DrawList _list = null!;

    // the camera being drawn
    private Camera _camera = null!;
    private IsoWorld _world = null!;
    private Rect _visible;
    private Vector2 _center;
    private Vector2 _pixelCenter;
    private float _ppu;
    private float _screenH;
    private bool _clip;
    private Rect _clipRect;
    /// <summary>
    /// Takes world-plane bounds back into the space of the IsoWorld object, where the render
    /// extents are kept.
    /// </summary>
    private Matrix4x4 _worldInverse;

    public WorldPass(GameRuntime runtime) => _runtime = runtime;

    private struct Entry
    {
        public Renderer renderer;
        public Matrix4x4 matrix;
        public float alpha;
        public int order;
        /// <summary>
        /// Index of the next entry in the chain, -1 at its end. An index stays valid when the array
        /// is resized.
        /// </summary>
        public int next;
    }

    /// <summary>
    /// Chain of the entries that have no isometric object, for one sorting layer; the array is kept
    /// in ascending layer order.
    /// </summary>
    private struct FreeLayer
    {
        public int layer;
        public int head;
        public int tail;
    }

    /// <summary>
    /// Parallelogram in screen pixels, y up: a corner and the two edges leaving it.
    /// </summary>
    private struct Hit
    {
        public Camera camera;
        public GameObject obj;
        public Vector2 p0;
        public Vector2 ex;
        public Vector2 ey;
    }

    public void Build(DrawList list)
    {
        _list = list;
        // Lets go of the objects and cameras of the last frame, even when there is no camera now.
        Array.Clear(_hits, 0, _hitCount);
        _hitCount = 0;
        var all = _runtime.cameras;
        if (all.Count == 0)
        {
            return;
        }
        _cameras.Clear();
        foreach (var c in all)
        {
            if (!c.isActiveAndEnabled)
            {
                continue;
            }
            // Insertion from the back keeps cameras of equal depth in their given order: depths 1,
            // 0, 1 become 0, 1, 1, with the first 1 still ahead of the second. Higher depths are
            // drawn later, so on top.
            var at = _cameras.Count;
            while (at > 0 && _cameras[at - 1].depth > c.depth)
            {
                at--;
            }
            _cameras.Insert(at, c);
        }
        foreach (var c in _cameras)
        {
            var w = c.world;
            if (w == null || w.destroyed)
            {
                w = _runtime.FindObjectOfType<IsoWorld>(false);
            }
            if (w == null || !w.isActiveAndEnabled)
            {
                continue;
            }
            Draw(c, w);
        }
        _cameras.Clear();
        Array.Clear(_entries, 0, _entryCount);
        _entryCount = 0;
    }

    private void Draw(Camera camera, IsoWorld world)
    {
        _camera = camera;
        _world = world;
        _frameMark++;
        _entryCount = 0;
        _freeLayerCount = 0;
        _screenH = _runtime.screenHeight;
        var px = camera.pixelRect;
        _ppu = camera.pixelsPerUnit;
        _center = camera.center;
        _visible = camera.visibleRect;
        _pixelCenter = new Vector2(px.x + px.width / 2, px.y + px.height / 2);
        // Clips only when the camera leaves part of the screen free; half a pixel of tolerance
        // keeps rounding from turning clipping on.
        _clip = px.x > 0.5f || px.y > 0.5f || px.xMax < _runtime.screenWidth - 0.5f || px.yMax < _screenH - 0.5f;
        // Commands measure y from the top: on a screen 1080 high, a camera covering y 0 to 540
        // from the bottom gets a clip starting at 540.
        _clipRect = new Rect(px.x, _screenH - px.yMax, px.width, px.height);
        // Added before the walk emits anything, so the background lies under this camera's
        // pictures.
        if (camera.backgroundColor.a > 0.001f)
        {
            ref var bg = ref _list.Add();
            bg = default;
            bg.kind = DrawKind.Rectangle;
            bg.x = px.x;
            bg.y = _screenH - px.yMax;
            bg.width = px.width;
            bg.height = px.height;
            bg.color = camera.backgroundColor;
            bg.fillAmount = 1;
            bg.source = camera.gameObject;
        }

        var wo = world.gameObject;
        var baseMatrix = wo.parent?.transform.localToWorldMatrix ?? Matrix4x4.Identity;
        // Vectors are rows here, so the local matrix stands left of the parent's.
        var worldMatrix = wo.transform.localMatrix * baseMatrix;
        _worldInverse = Matrix4x4.Invert(worldMatrix, out var inv) ? inv : Matrix4x4.Identity;
        Visit(wo, baseMatrix, 1f, null);

        // Must come after Visit, which attaches objects to the world and grows their extents, and
        // before Emit reads the order.
        world.sorter.Update();
        Emit(world.sorter.order);
    }

    /// <summary>
    /// Alpha and iso are passed by value, so what an object sets reaches its own renderers and its
    /// descendants but not its siblings. A nested isometric object takes over the pictures below
    /// it.
    /// </summary>
    private void Visit(GameObject o, in Matrix4x4 parent, float alpha, IsoObject? iso)
    {
        if (!o.activeInHierarchy)
        {
            return;
        }
        var m = o.transform.localMatrix * parent;
        var comps = o.components;
        // Groups and isometric objects are handled in a loop of their own, so they apply to the
        // object's renderers whatever the component order. Two nested groups of 0.5 give 0.25,
        // while a group that ignores its parents starts again from its own alpha.
        for (var i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case CanvasGroup g when g.enabled:
                    alpha = g.ignoreParentGroups ? g.alpha : alpha * g.alpha;
                    break;
                case IsoObject io when io.isActiveAndEnabled:
                    if (io.world != _world)
                    {
                        // re-parented under this world since it was enabled
                        io.Attach(_world);
                    }
                    iso = io;
                    break;
            }
        }
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Renderer r || r.destroyed)
            {
                continue;
            }
            r.isVisible = false;
            // GetBounds is also the step that prepares a renderer for Emit, so an entry must not
            // be appended without it.
            if (!r.enabled || alpha <= 0.001f || !r.GetBounds(m, out var b))
            {
                continue;
            }
            if (iso != null)
            {
                // Done before the visibility test, so pictures outside the camera count towards
                // the extent too.
                iso.GrowRenderExtent(TransformBounds(b, _worldInverse));
            }
            if (!Overlaps(b, _visible))
            {
                continue;
            }
            Append(r, m, alpha, iso);
        }
        var children = o.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            Visit(children[i], m, alpha, iso);
        }
    }

    /// <summary>
    /// Rectangles that merely touch at an edge count as overlapping.
    /// </summary>
    private static bool Overlaps(Rect a, Rect b) => a.xMin <= b.xMax && b.xMin <= a.xMax && a.yMin <= b.yMax && b.yMin <= a.yMax;

    private static Rect TransformBounds(Rect r, in Matrix4x4 m)
    {
        if (m.IsIdentity)
        {
            return r;
        }
        var a = Vector3.Transform(new Vector3(r.xMin, r.yMin, 0), m);
        var bx = Vector3.Transform(new Vector3(r.xMax, r.yMin, 0), m);
        var by = Vector3.Transform(new Vector3(r.xMin, r.yMax, 0), m);
        var p0 = new Vector2(a.X, a.Y);
        return BoundsOf(p0, new Vector2(bx.X, bx.Y) - p0, new Vector2(by.X, by.Y) - p0);
    }

    /// <summary>
    /// Stores the renderer as an entry and links it into the chain of its isometric object, or of
    /// its layer when it has none. The entry's order must be set before Link, which reads it.
    /// </summary>
    private void Append(Renderer r, in Matrix4x4 m, float alpha, IsoObject? iso)
    {
        if (_entryCount == _entries.Length)
        {
            Array.Resize(ref _entries, _entries.Length * 2);
        }
        var index = _entryCount++;
        ref var e = ref _entries[index];
        e.renderer = r;
        e.matrix = m;
        e.alpha = alpha;
        e.order = r.sortingOrder;
        e.next = -1;
        if (iso != null)
        {
            // First entry of this object for this camera: the old chain holds indices from an
            // earlier walk and is dropped.
            if (iso.drawFrame != _frameMark)
            {
                iso.drawFrame = _frameMark;
                iso.drawHead = iso.drawTail = -1;
            }
            Link(ref iso.drawHead, ref iso.drawTail, index);
            return;
        }
        var layer = r.sortingLayer;
        var at = 0;
        while (at < _freeLayerCount && _freeLayers[at].layer < layer)
        {
            at++;
        }
        if (at == _freeLayerCount || _freeLayers[at].layer != layer)
        {
            if (_freeLayerCount == _freeLayers.Length)
            {
                Array.Resize(ref _freeLayers, _freeLayers.Length * 2);
            }
            // Opens a gap that keeps the layers ascending: with 0 and 5 present, layer 2 goes to
            // index 1 and 5 moves to index 2.
            Array.Copy(_freeLayers, at, _freeLayers, at + 1, _freeLayerCount - at);
            _freeLayers[at] = new FreeLayer { layer = layer, head = -1, tail = -1 };
            _freeLayerCount++;
        }
        ref var fl = ref _freeLayers[at];
        Link(ref fl.head, ref fl.tail, index);
    }

    /// <summary>Appends in tree order, keeping the list in ascending sorting order.</summary>
    private void Link(ref int head, ref int tail, int index)
    {
        var order = _entries[index].order;
        if (head < 0)
        {
            head = tail = index;
            return;
        }
        if (_entries[tail].order <= order)
        {
            _entries[tail].next = index;
            tail = index;
            return;
        }
        if (_entries[head].order > order)
        {
            _entries[index].next = head;
            head = index;
            return;
        }
        var p = head;
        // Stops behind the last entry of equal or lower order, so equals keep tree order: orders
        // 0, 2, 1 chain as 0, 1, 2. The tail's order is higher here, so the tail never changes in
        // this case.
        while (_entries[p].next >= 0 && _entries[_entries[p].next].order <= order)
        {
            p = _entries[p].next;
        }
        _entries[index].next = _entries[p].next;
        _entries[p].next = index;
    }

    /// <summary>
    /// Merges two sequences, free layers and sorted isometric objects, and relies on both ascending
    /// by layer. In each layer the free chain comes first: free layers 0 and 2 with objects in 0
    /// and 1 give free 0, objects 0, objects 1, free 2.
    /// </summary>
    private void Emit(List<IsoObject> order)
    {
        var f = 0;
        var i = 0;
        while (f < _freeLayerCount || i < order.Count)
        {
            var layer = f < _freeLayerCount && (i >= order.Count || _freeLayers[f].layer <= order[i].sortingLayer)
                ? _freeLayers[f].layer
                : order[i].sortingLayer;
            if (f < _freeLayerCount && _freeLayers[f].layer == layer)
            {
                EmitChain(_freeLayers[f].head);
                f++;
            }
            while (i < order.Count && order[i].sortingLayer == layer)
            {
                var o = order[i++];
                // An object without entries for this camera still stands in the order, but its
                // chain is stale.
                if (o.drawFrame == _frameMark)
                {
                    EmitChain(o.drawHead);
                }
            }
        }
    }

    private void EmitChain(int index)
    {
        for (var k = index; k >= 0; k = _entries[k].next)
        {
            ref var e = ref _entries[k];
            e.renderer.isVisible = true;
            e.renderer.Emit(this, e.matrix, e.alpha);
        }
    }

    private Vector2 ToScreen(Vector2 world) => _pixelCenter + (world - _center) * _ppu;

    internal void AddSprite(Renderer r, Sprite sprite, Vector2 p0, Vector2 ex, Vector2 ey, Color color, float alpha, bool flipX, bool flipY)
    {
        color = color.WithAlpha(color.a * alpha);
        if (color.a <= 0.001f)
        {
            return;
        }
        var s0 = ToScreen(p0);
        var sx = ex * _ppu;
        var sy = ey * _ppu;
        // Recorded before the mirror step and the size test; mirroring only renames the corners,
        // so the area is the same.
        AddHit(r.gameObject, s0, sx, sy);
        var cross = sx.X * sy.Y - sx.Y * sy.X;
        // Moving the corner along sx and reversing sx covers the same area with positive winding.
        // A corner at (100, 0) with sx (-50, 0) and sy (0, 80) has cross -4000 and becomes corner
        // (50, 0) with sx (50, 0), the flip toggled.
        if (cross < 0)
        {
            // mirrored by a negative scale: the same as a flipped picture
            s0 += sx;
            sx = -sx;
            flipX = !flipX;
        }
        var width = sx.Length();
        var height = sy.Length();
        if (width < 0.01f || height < 0.01f)
        {
            return;
        }
        var topLeft = s0 + sy;
        ref var c = ref _list.Add();
        c = default;
        c.kind = DrawKind.Sprite;
        c.x = topLeft.X;
        c.y = _screenH - topLeft.Y;
        c.width = width;
        c.height = height;
        // The angle changes sign because y points down in the commands; an edge pointing straight
        // up gives -90 degrees.
        c.rotation = -MathF.Atan2(sx.Y, sx.X) * (180f / MathF.PI);
        c.color = color;
        c.sprite = sprite;
        c.flipX = flipX;
        c.flipY = flipY;
        c.fillAmount = 1;
        c.source = r.gameObject;
        c.hasClip = _clip;
        c.clip = _clip ? _clipRect : default;
    }

    internal void AddTriangles(Renderer r, Sprite texture, List<MeshVertex> local, in Matrix4x4 m, Color color, float alpha)
    {
        color = color.WithAlpha(color.a * alpha);
        if (color.a <= 0.001f || local.Count < 3)
        {
            return;
        }
        // Drops an incomplete last triangle: 8 corners become 6.
        var n = local.Count - local.Count % 3;
        var start = _list.AddVertices(n);
        var verts = _list.vertexBuffer;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (var i = 0; i < n; i++)
        {
            var v = local[i];
            var w = Vector3.Transform(new Vector3(v.position, 0), m);
            var s = ToScreen(new Vector2(w.X, w.Y));
            var y = _screenH - s.Y;
            verts[start + i] = new DrawVertex(s.X, y, v.uv.X, v.uv.Y);
            minX = MathF.Min(minX, s.X);
            maxX = MathF.Max(maxX, s.X);
            minY = MathF.Min(minY, y);
            maxY = MathF.Max(maxY, y);
        }
        ref var c = ref _list.Add();
        c = default;
        c.kind = DrawKind.Triangles;
        c.x = minX;
        c.y = minY;
        c.width = maxX - minX;
        c.height = maxY - minY;
        c.color = color;
        c.sprite = texture;
        c.fillAmount = 1;
        c.vertexStart = start;
        c.vertexCount = n;
        c.source = r.gameObject;
        c.hasClip = _clip;
        c.clip = _clip ? _clipRect : default;
        // The hit area is the box around all triangles, turned back to y up: with height 1080, y
        // from 100 to 300 gives a corner at 780 and a height of 200.
        AddHit(r.gameObject, new Vector2(minX, _screenH - maxY), new Vector2(maxX - minX, 0), new Vector2(0, maxY - minY));
    }

    private void AddHit(GameObject o, Vector2 p0, Vector2 ex, Vector2 ey)
    {
        if (_hitCount == _hits.Length)
        {
            Array.Resize(ref _hits, _hits.Length * 2);
        }
        _hits[_hitCount++] = new Hit { camera = _camera, obj = o, p0 = p0, ex = ex, ey = ey };
    }

    /// <summary>
    /// Walks backwards through the draw order, so the topmost object comes first and an object hit
    /// twice keeps its topmost place. Results are added to what the list already holds.
    /// </summary>
    public void Raycast(Camera camera, Vector2 point, List<GameObject> results)
    {
        for (var i = _hitCount - 1; i >= 0; i--)
        {
            ref var h = ref _hits[i];
            if (h.camera != camera || h.obj.destroying || !h.obj.activeInHierarchy)
            {
                continue;
            }
            var d = point - h.p0;
            var lx = h.ex.LengthSquared();
            var ly = h.ey.LengthSquared();
            if (lx <= 0 || ly <= 0)
            {
                continue;
            }
            // Projects the point on each edge as a fraction of its length: for corner (50, 0) and
            // edges (50, 0) and (0, 80), point (75, 40) gives u 0.5 and v 0.5, a hit. Zero-length
            // edges were skipped above, as they would divide by zero.
            var u = Vector2.Dot(d, h.ex) / lx;
            var v = Vector2.Dot(d, h.ey) / ly;
            if (u >= 0 && u <= 1 && v >= 0 && v <= 1 && !results.Contains(h.obj))
            {
                results.Add(h.obj);
            }
        }
    }

    /// <summary>
    /// Takes the extremes of all four corners, so edges pointing left or down still give a
    /// non-negative width and height.
    /// </summary>
    internal static Rect BoundsOf(Vector2 p0, Vector2 ex, Vector2 ey)
    {
        var p1 = p0 + ex;
        var p2 = p0 + ey;
        var p3 = p1 + ey;
        var minX = MathF.Min(MathF.Min(p0.X, p1.X), MathF.Min(p2.X, p3.X));
        var maxX = MathF.Max(MathF.Max(p0.X, p1.X), MathF.Max(p2.X, p3.X));
        var minY = MathF.Min(MathF.Min(p0.Y, p1.Y), MathF.Min(p2.Y, p3.Y));
        var maxY = MathF.Max(MathF.Max(p0.Y, p1.Y), MathF.Max(p2.Y, p3.Y));
        return new Rect(minX, minY, maxX - minX, maxY - minY);
    }
}
