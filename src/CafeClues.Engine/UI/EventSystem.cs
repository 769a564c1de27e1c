/*
 * Turns pointer input into calls on the handler components of interface objects. Targets are added
 * in drawing order, and Process, working from the runtime's input, ray-casts them, updates hover
 * and then handles press, drag and release in that order. The press fixes the objects that receive
 * the later drag, release and click, even if the pointer moves off them. Find picks the receiving
 * object and SendAll calls its enabled handlers, all of which get the same shared event data
 * object.
 */
using System.Numerics;

namespace CafeClues.Engine.UI;

/// <summary>
/// Routes the pointer to interface handlers: press, release and click to the topmost hit (or its nearest
/// ancestor that handles it), enter and exit as the pointer moves (also while held), and drags.
/// Hits are tested against what was drawn in the previous frame, topmost first.
/// </summary>
public sealed class EventSystem
{
    private readonly GameRuntime _runtime;
    private Target[] _targets = new Target[512];
    private int _targetCount;
    private readonly List<GameObject> _hits = new();
    private readonly List<GameObject> _hovered = new();
    private readonly List<GameObject> _newHovered = new();
    private readonly PointerEventData _data = new();
    private GameObject? _pressTarget;
    private GameObject? _clickTarget;
    private GameObject? _dragTarget;
    private bool _dragging;

    internal EventSystem(GameRuntime runtime) => _runtime = runtime;

    /// <summary>Pixels the pointer must move while held before a drag begins.</summary>
    public float dragThreshold { get; set; } = 10;

    /// <summary>The objects under the pointer this frame, topmost first.</summary>
    public IReadOnlyList<GameObject> hits => _hits;

    public bool IsPointerOverUI() => _hits.Count > 0;

    /// <summary>
    /// A drawn rectangle given by one corner, p0, and the two edge vectors leaving it, so rotated
    /// and scaled objects can be tested as well.
    /// </summary>
    private struct Target
    {
        public GameObject obj;
        public Vector2 p0;
        public Vector2 ex;
        public Vector2 ey;
        public bool hasClip;
        public Rect clip;
    }

    internal void ClearTargets()
    {
        // Clearing the used entries lets go of their objects, which the array would otherwise keep
        // in memory.
        Array.Clear(_targets, 0, _targetCount);
        _targetCount = 0;
    }

    internal void AddTarget(GameObject o, Vector2 p0, Vector2 ex, Vector2 ey, bool hasClip, Rect clip)
    {
        if (_targetCount == _targets.Length)
        {
            Array.Resize(ref _targets, _targets.Length * 2);
        }
        _targets[_targetCount++] = new Target { obj = o, p0 = p0, ex = ex, ey = ey, hasClip = hasClip, clip = clip };
    }

    /// <summary>Every object drawn under the point (screen pixels, y up), topmost first.</summary>
    public void RaycastAll(Vector2 point, List<GameObject> results)
    {
        // Later targets are drawn above earlier ones, so walking backwards gives the topmost
        // first.
        for (var i = _targetCount - 1; i >= 0; i--)
        {
            ref var t = ref _targets[i];
            // Targets date from an earlier drawing, so an object may have been destroyed or
            // deactivated since.
            if (t.obj.destroying || !t.obj.activeInHierarchy)
            {
                continue;
            }
            if (t.hasClip && !t.clip.Contains(point))
            {
                continue;
            }
            var d = point - t.p0;
            var lx = t.ex.LengthSquared();
            var ly = t.ey.LengthSquared();
            // An edge of zero length covers nothing and would cause a division by zero below.
            if (lx <= 0 || ly <= 0)
            {
                continue;
            }
            // Projects the point onto each edge as a fraction of its length. With p0.X at 100, ex
            // (200, 0) and a point at X 150, u is 50 * 200 / 40000 = 0.25, which is inside; at X
            // 320 it is 1.1, outside.
            var u = Vector2.Dot(d, t.ex) / lx;
            var v = Vector2.Dot(d, t.ey) / ly;
            // An object drawn as several targets is listed once, at its topmost place.
            if (u >= 0 && u <= 1 && v >= 0 && v <= 1 && !results.Contains(t.obj))
            {
                results.Add(t.obj);
            }
        }
    }

    internal void Process()
    {
        var input = _runtime.input;
        var pos = input.pointerPosition;
        _hits.Clear();
        RaycastAll(pos, _hits);
        var top = _hits.Count > 0 ? _hits[0] : null;
        _data.position = pos;
        _data.delta = pos - input.previousPointerPosition;
        _data.pointerCurrentRaycast = top;

        // Hover comes before the press, so an object gets its enter call before its down call when
        // both fall in one frame.
        UpdateHover(top);

        if (input.pointerPressed)
        {
            _data.pressPosition = pos;
            _data.dragging = false;
            _dragging = false;
            // Falls back to the topmost object itself, so _pressTarget is null only when nothing
            // was hit; the drag and release steps below depend on that.
            _pressTarget = Find<IPointerDownHandler>(top) ?? Find<IPointerUpHandler>(top) ?? top;
            _clickTarget = Find<IPointerClickHandler>(top);
            _dragTarget = Find<IDragHandler>(top);
            _data.pointerPress = _pressTarget;
            Send<IPointerDownHandler>(Find<IPointerDownHandler>(top), static (h, e) => h.OnPointerDown(e));
        }

        if (_pressTarget != null && input.pointerHeld && !input.pointerPressed && _dragTarget != null)
        {
            // With the threshold at 10, a press at (100, 100) becomes a drag at (106, 108), which
            // is exactly 10 away. The distance is measured from the press position, so slow
            // movement adds up.
            if (!_dragging && Vector2.Distance(pos, _data.pressPosition) >= dragThreshold)
            {
                _dragging = true;
                _data.dragging = true;
                Send<IBeginDragHandler>(Find<IBeginDragHandler>(_dragTarget), static (h, e) => h.OnBeginDrag(e));
            }
            // The frame that begins the drag sends its movement too; a resting pointer sends
            // nothing.
            if (_dragging && _data.delta != Vector2.Zero)
            {
                Send<IDragHandler>(_dragTarget, static (h, e) => h.OnDrag(e));
            }
        }

        if (input.pointerReleased && _pressTarget != null)
        {
            // The release goes to the object pressed, not the one now under the pointer, so a
            // pressed state can be undone anywhere.
            Send<IPointerUpHandler>(Find<IPointerUpHandler>(_pressTarget), static (h, e) => h.OnPointerUp(e));
            if (_dragging)
            {
                Send<IEndDragHandler>(Find<IEndDragHandler>(_dragTarget), static (h, e) => h.OnEndDrag(e));
            }
            else if (_clickTarget != null && Find<IPointerClickHandler>(top) == _clickTarget)
            {
                // A click needs the release to lead to the same click handler object as the press,
                // and no drag in between.
                Send<IPointerClickHandler>(_clickTarget, static (h, e) => h.OnPointerClick(e));
            }
            _pressTarget = null;
            _clickTarget = null;
            _dragTarget = null;
            _dragging = false;
            _data.dragging = false;
            _data.pointerPress = null;
        }
        else if (input.pointerReleased)
        {
            _pressTarget = null;
        }
    }

    private void UpdateHover(GameObject? top)
    {
        _newHovered.Clear();
        // An object counts as hovered when the pointer is over it or over a descendant, so moving
        // between two children gives their common parent neither exit nor enter.
        for (var o = top; o != null; o = o.parent)
        {
            _newHovered.Add(o);
        }
        foreach (var old in _hovered)
        {
            if (!_newHovered.Contains(old) && !old.destroying)
            {
                SendAll<IPointerExitHandler>(old, static (h, e) => h.OnPointerExit(e));
            }
        }
        // Enters run from the outermost ancestor inwards, while the exits above run from the
        // innermost outwards.
        for (var i = _newHovered.Count - 1; i >= 0; i--)
        {
            var o = _newHovered[i];
            if (!_hovered.Contains(o))
            {
                SendAll<IPointerEnterHandler>(o, static (h, e) => h.OnPointerEnter(e));
            }
        }
        _hovered.Clear();
        _hovered.AddRange(_newHovered);
    }

    /// <summary>The object itself or its nearest ancestor with an enabled handler of the kind.</summary>
    private static GameObject? Find<T>(GameObject? start) where T : class
    {
        for (var o = start; o != null; o = o.parent)
        {
            var comps = o.components;
            for (var i = 0; i < comps.Count; i++)
            {
                // Disabled handlers are passed over, so the search can go on to an ancestor.
                if (comps[i] is T && comps[i].isActiveAndEnabled)
                {
                    return o;
                }
            }
        }
        return null;
    }

    private void Send<T>(GameObject? target, Action<T, PointerEventData> call) where T : class
    {
        if (target == null)
        {
            return;
        }
        SendAll(target, call);
    }

    private void SendAll<T>(GameObject target, Action<T, PointerEventData> call) where T : class
    {
        var comps = target.components;
        // Counts by index, as a handler may add or remove components, which would break a foreach
        // over a list.
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is T h && comps[i].isActiveAndEnabled)
            {
                try
                {
                    call(h, _data);
                }
                catch (Exception ex)
                {
                    // A handler that throws is reported, and the object's other handlers still get
                    // the event.
                    _runtime.ReportException(comps[i], typeof(T).Name, ex);
                }
            }
        }
    }
}
