using System.Collections;
using System.Globalization;
using System.Numerics;
using CafeClues.Engine;
using CafeClues.Engine.World;
using CafeClues.Game.Board;
using CafeClues.Game.Core;
using CafeClues.Game.Story;

namespace CafeClues.Game.World;

/// <summary>
/// The camera of a location: the player pans it with one finger (the mouse) and zooms with two (the wheel), inside
/// authored bounds; the story moves it smoothly. It never jumps: every frame it eases towards <see cref="target"/>.
/// Its place and zoom are kept per chapter in the player store, so coming back shows the same view.
/// </summary>
/// <remarks>
/// The camera's own frame is three-dimensional: x across the screen, y its height (which nothing changes) and z
/// the depth of the floor, which shows as up and down on the screen. On the world plane that the engine's camera
/// films, z appears shrunk by <see cref="depthScale"/>, as the depth of a floor seen from above at an angle does;
/// this is why a vertical drag pans by 1.5 times as much z as a horizontal drag pans x, and both follow the finger.
/// </remarks>
public sealed class LocationCameraBehaviour : Component, ITouchCamera
{
    public const string SavedViewSuffix = "_camera";
    public const string NoChapterId = "chapter100100";

    /// <summary>Bounds of the target's x.</summary>
    public float minX = -10;

    public float maxX = 10;

    /// <summary>Bounds of the target's z (the depth axis of the floor).</summary>
    public float minY = -10;

    public float maxY = 10;

    /// <summary>Bounds of the orthographic size.</summary>
    public float camMin = 4.5f;

    public float camMax = 6f;

    /// <summary>Where the camera is heading.</summary>
    public Vector3 target;

    public int panFingerId;

    /// <summary>Screen position of the last pan sample.</summary>
    public Vector3 lastPanPosition;

    /// <summary>Screen positions of the two fingers at the last pinch sample.</summary>
    public readonly Vector2[] lastZoomPositions = new Vector2[2];

    public bool wasZoomingLastFrame;

    /// <summary>A scripted move is running; touches are ignored.</summary>
    public bool cameraMoving { get; private set; }

    public Vector3 oldTarget;

    public float oldZoom { get; private set; }

    /// <summary>A press began while input was blocked: input is ignored until it is released.</summary>
    public bool waitForMouseUp { get; private set; }

    public const float ZoomSpeedTouch = 0.004f;

    /// <summary>World-plane units of height per unit of the camera's z.</summary>
    public readonly float depthScale = 2f / 3f;

    /// <summary>Pinch distance in pixels that one notch of the mouse wheel stands for.</summary>
    public readonly float wheelPinchPixels = 60;

    /// <summary>The camera's own interface layer: a press over it does not pan. None by default.</summary>
    public readonly GameObject? ui;

    /// <summary>The engine camera this behaviour drives; the one on the same object when not set.</summary>
    public Camera? cam { get; internal set; }

    /// <summary>
    /// The rectangle around what the location covers on the world plane, when known (<see cref="SetPlace"/>).
    /// The view is kept inside the place's outline (<see cref="SetPlaceOutline"/>, this rectangle when none was
    /// given), so that the place fills the camera's part of the screen at every zoom and pan: the zoom range is
    /// cut, per window shape, to the views that fit in the outline (<see cref="minSize"/>, <see cref="maxSize"/>).
    /// </summary>
    public Rect? place;

    // the place's convex outline as its lower and upper edges, each a chain of points by rising x
    private Vector2[] _lower = [];
    private Vector2[] _upper = [];

    // a scripted move or a walk the view follows has framed the view: it keeps the scene's looser bounds until the
    // player pans or zooms
    private bool _scene;

    // the zoom a scene starts from: the authored or saved one, as the view had it before the place cut it
    private float _sceneSize;

    /// <summary>Whether the view is held inside the place's outline (not left framed by a scene).</summary>
    public bool holdsPlace => !_scene;

    // the largest view that fits in the outline, for the view's shape it was worked out for
    private float _fitAspect = float.NaN;
    private float _fitSize;

    private Vector3 _position;
    private bool _positionSet;
    private int _savedX = int.MinValue;
    private int _savedY;
    private int _savedSize;
    private int _savedZ;

    /// <summary>The camera's place in its own frame (x, height, z).</summary>
    public Vector3 position
    {
        get
        {
            if (!_positionSet)
            {
                ReadCameraPosition();
            }
            return _position;
        }
        set
        {
            var size = orthographicSize;
            _position = Holds(size) ? ClampToPlace(value, size) : ClampToScene(value, size);
            _positionSet = true;
            ApplyToCamera();
        }
    }

    /// <summary>The camera's orthographic size (half the height it shows, in world units).</summary>
    public float orthographicSize
    {
        get => Cam()?.orthographicSize ?? 5;
        set
        {
            var c = Cam();
            if (c != null)
            {
                c.orthographicSize = value;
            }
        }
    }

    /// <summary>The target in the camera's frame for a point of the world plane, at the camera's height.</summary>
    public Vector3 PlaneToTarget(Vector2 plane) => new(plane.X, target.Y, plane.Y / depthScale);

    /// <summary>The world-plane point a target of the camera's frame looks at.</summary>
    public Vector2 TargetToPlane(Vector3 t) => new(t.X, t.Z * depthScale);

    /// <summary>Sets the bounds so that the view's centre stays within a rectangle of the world plane.</summary>
    public void SetPlaneBounds(Rect plane)
    {
        minX = plane.xMin;
        maxX = plane.xMax;
        minY = plane.yMin / depthScale;
        maxY = plane.yMax / depthScale;
    }

    /// <summary>Sets what the location covers on the world plane; the view is kept inside it from now on.</summary>
    public void SetPlace(Rect plane) =>
        SetPlaceOutline([new(plane.xMin, plane.yMin), new(plane.xMax, plane.yMin), new(plane.xMax, plane.yMax), new(plane.xMin, plane.yMax)]);

    /// <summary>
    /// Sets what the location covers on the world plane as the points of its drawn area (floor corners, wall
    /// tops): the view is kept inside the convex outline around them, so that no corner of it shows the backdrop.
    /// </summary>
    public void SetPlaceOutline(IReadOnlyList<Vector2> points)
    {
        if (points.Count == 0)
        {
            return;
        }
        var sorted = points.OrderBy(p => p.X).ThenBy(p => p.Y).ToArray();
        _lower = Chain(sorted, lower: true);
        _upper = Chain(sorted, lower: false);
        var min = sorted[0];
        var max = sorted[0];
        foreach (var p in sorted)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        place = new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
        _fitAspect = float.NaN;
        _sceneSize = orthographicSize;
        var size = FitZoom(orthographicSize);
        orthographicSize = size;
        position = position;
        target = ClampToPlace(target, size);
    }

    /// <summary>One half of the convex hull of points sorted by x: the lower or the upper edge, left to right.</summary>
    private static Vector2[] Chain(Vector2[] sorted, bool lower)
    {
        var chain = new List<Vector2>(sorted.Length);
        foreach (var p in sorted)
        {
            while (chain.Count >= 2)
            {
                var a = chain[^2];
                var b = chain[^1];
                var cross = (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
                // the lower edge turns left only, the upper one right only
                if (lower ? cross <= 0 : cross >= 0)
                {
                    chain.RemoveAt(chain.Count - 1);
                }
                else
                {
                    break;
                }
            }
            chain.Add(p);
        }
        return [.. chain];
    }

    /// <summary>The height of a chain at x (its end heights beyond its ends; the lowest or highest at a vertical edge).</summary>
    private static float ChainAt(Vector2[] chain, float x, bool lower)
    {
        if (x <= chain[0].X)
        {
            return x < chain[0].X || chain.Length < 2 || chain[1].X > chain[0].X ? chain[0].Y : Pick(chain[0].Y, chain[1].Y, lower);
        }
        var last = chain.Length - 1;
        if (x >= chain[last].X)
        {
            return x > chain[last].X || last < 1 || chain[last - 1].X < chain[last].X ? chain[last].Y : Pick(chain[last].Y, chain[last - 1].Y, lower);
        }
        for (var i = 1; i <= last; i++)
        {
            var b = chain[i];
            if (x <= b.X)
            {
                var a = chain[i - 1];
                return b.X > a.X ? a.Y + (b.Y - a.Y) * (x - a.X) / (b.X - a.X) : Pick(a.Y, b.Y, lower);
            }
        }
        return chain[last].Y;
    }

    // where an edge of the outline stands upright, the inner of its two heights
    private static float Pick(float a, float b, bool lower) => lower ? MathF.Max(a, b) : MathF.Min(a, b);

    /// <summary>The height the outline leaves free for a view of half width <paramref name="halfW"/> centred at x.</summary>
    private float Gap(float x, float halfW, out float bottom, out float top)
    {
        bottom = MathF.Max(ChainAt(_lower, x - halfW, true), ChainAt(_lower, x + halfW, true));
        top = MathF.Min(ChainAt(_upper, x - halfW, false), ChainAt(_upper, x + halfW, false));
        return top - bottom;
    }

    /// <summary>
    /// The centre x, between lo and hi, where a view of half width halfW has the most height in the outline (the
    /// free height is concave along x for a convex outline, so a ternary search finds it).
    /// </summary>
    private float WidestAt(float lo, float hi, float halfW)
    {
        for (var i = 0; i < 60 && hi - lo > 1e-4f; i++)
        {
            var m1 = lo + (hi - lo) / 3;
            var m2 = hi - (hi - lo) / 3;
            if (Gap(m1, halfW, out _, out _) < Gap(m2, halfW, out _, out _))
            {
                lo = m1;
            }
            else
            {
                hi = m2;
            }
        }
        return (lo + hi) / 2;
    }

    /// <summary>Whether a view of the given size fits in the outline anywhere.</summary>
    private bool Fits(float size, float aspect)
    {
        var p = place!.Value;
        var halfW = size * aspect;
        if (2 * halfW > p.width)
        {
            return false;
        }
        var x = WidestAt(p.xMin + halfW, p.xMax - halfW, halfW);
        return Gap(x, halfW, out _, out _) >= 2 * size;
    }

    /// <summary>The largest orthographic size whose view fits in the outline, for this view's shape.</summary>
    private float FitSize()
    {
        var aspect = ViewAspect();
        if (aspect != _fitAspect)
        {
            _fitAspect = aspect;
            var p = place!.Value;
            float lo = 0, hi = MathF.Max(p.width, p.height);
            for (var i = 0; i < 40; i++)
            {
                var mid = (lo + hi) / 2;
                if (Fits(mid, aspect))
                {
                    lo = mid;
                }
                else
                {
                    hi = mid;
                }
            }
            _fitSize = lo;
        }
        return _fitSize;
    }

    /// <summary>
    /// The smallest orthographic size the view may have: <see cref="camMin"/>, or less where the place's outline
    /// holds no view that large (a tall window on a wide, low place); then the zoom keeps the authored share of
    /// its range, from <see cref="maxSize"/> down.
    /// </summary>
    public float minSize
    {
        get
        {
            var min = MathF.Min(camMin, camMax);
            var max = maxSize;
            if (max >= min)
            {
                return min;
            }
            var share = MathF.Max(camMin, camMax) > 0 ? min / MathF.Max(camMin, camMax) : 1;
            return max * MathF.Max(share, MinZoomShare);
        }
    }

    /// <summary>
    /// A zoom of the authored range as the place's range has it: kept where it is in range, else at the same share
    /// of the way from <see cref="camMin"/> to <see cref="camMax"/> in the range the place leaves, so that a view
    /// starting in the middle of its range keeps room to pan.
    /// </summary>
    public float FitZoom(float size)
    {
        float lo = minSize, hi = maxSize;
        if (size >= lo && size <= hi)
        {
            return size;
        }
        float a = MathF.Min(camMin, camMax), b = MathF.Max(camMin, camMax);
        var share = b > a ? Math.Clamp((size - a) / (b - a), 0, 1) : 1;
        return lo + (hi - lo) * share;
    }

    /// <summary>How far in the view may zoom, as a share of the largest size, where the place cuts the range.</summary>
    public const float MinZoomShare = 0.6f;

    /// <summary>
    /// The largest orthographic size the view may have: <see cref="camMax"/>, or less where a larger view would
    /// show more than the place's outline holds, for this window's shape.
    /// </summary>
    public float maxSize
    {
        get
        {
            var max = MathF.Max(camMin, camMax);
            return place == null ? max : MathF.Min(max, FitSize());
        }
    }

    /// <summary>
    /// The nearest target (camera frame) at which a view of the given size stays inside the place's outline: its
    /// centre keeps half the view from the outline's sides, and its four corners inside the outline. Where no
    /// such place exists (a view larger than the outline holds), the view is centred where the outline is
    /// highest. The height is left as it is.
    /// </summary>
    public Vector3 ClampToPlace(Vector3 t, float size)
    {
        if (place is not { } p)
        {
            return t;
        }
        var halfH = MathF.Max(size, 1e-4f);
        var halfW = halfH * ViewAspect();
        var plane = TargetToPlane(t);
        float x;
        if (2 * halfW >= p.width)
        {
            x = p.xMin + p.width / 2;
        }
        else
        {
            x = Math.Clamp(plane.X, p.xMin + halfW, p.xMax - halfW);
            if (Gap(x, halfW, out _, out _) < 2 * halfH)
            {
                // too near a slanted side for the view's height: towards the widest part until the view fits
                var best = WidestAt(p.xMin + halfW, p.xMax - halfW, halfW);
                if (Gap(best, halfW, out _, out _) <= 2 * halfH)
                {
                    x = best;
                }
                else
                {
                    float far = x, near = best;
                    for (var i = 0; i < 40; i++)
                    {
                        var mid = (far + near) / 2;
                        if (Gap(mid, halfW, out _, out _) >= 2 * halfH)
                        {
                            near = mid;
                        }
                        else
                        {
                            far = mid;
                        }
                    }
                    x = near;
                }
            }
        }
        Gap(x, halfW, out var bottom, out var top);
        var lo = bottom + halfH;
        var hi = top - halfH;
        var y = lo <= hi ? Math.Clamp(plane.Y, lo, hi) : (bottom + top) / 2;
        return new Vector3(x, t.Y, y / depthScale);
    }

    // held inside the outline: no scene framed the view, and the view has eased into the zoom range
    private bool Holds(float size) => !_scene && (place == null || (size <= maxSize + 1e-3f && size >= minSize - 1e-3f));

    /// <summary>
    /// The largest size a scene's view may have: <see cref="camMax"/>, or less where a larger view would show
    /// more than the place's rectangle along an axis the rectangle covers at <see cref="camMin"/>.
    /// </summary>
    private float SceneMaxSize()
    {
        var max = MathF.Max(camMin, camMax);
        if (place is not { } p)
        {
            return max;
        }
        var fitHeight = p.height / 2;
        var fitWidth = p.width / (2 * ViewAspect());
        if (fitHeight >= camMin)
        {
            max = MathF.Min(max, fitHeight);
        }
        if (fitWidth >= camMin)
        {
            max = MathF.Min(max, fitWidth);
        }
        return MathF.Max(camMin, max);
    }

    /// <summary>
    /// Where a scene's view may go: on each axis the view keeps inside the place's rectangle, or, where it is the
    /// larger, the rectangle inside the view, so that a scene can frame its people anywhere in the place.
    /// </summary>
    public Vector3 ClampToScene(Vector3 t, float size)
    {
        if (place is not { } p)
        {
            return t;
        }
        var halfH = MathF.Max(size, 1e-4f);
        var halfW = halfH * ViewAspect();
        var plane = TargetToPlane(t);
        var x = ClampAxis(plane.X, p.xMin, p.xMax, halfW);
        var y = ClampAxis(plane.Y, p.yMin, p.yMax, halfH);
        return new Vector3(x, t.Y, y / depthScale);
    }

    private static float ClampAxis(float v, float min, float max, float half)
    {
        var lo = min + half;
        var hi = max - half;
        if (lo > hi)
        {
            // the view is the larger: the place keeps inside it
            (lo, hi) = (hi, lo);
        }
        return Math.Clamp(v, lo, hi);
    }

    /// <summary>Width over height of the camera's part of the screen.</summary>
    private float ViewAspect()
    {
        var c = Cam();
        var px = c != null ? c.pixelRect : new Rect(0, 0, Screen.width, Screen.height);
        return px.height > 0 ? px.width / px.height : 1;
    }

    /// <summary>Puts the camera and its target on a world-plane point at once (for building a location).</summary>
    public void LookAt(Vector2 plane)
    {
        var t = PlaneToTarget(plane);
        position = t;
        target = t;
    }

    /// <summary>The store key of the saved view: the chapter id followed by "_camera".</summary>
    public static string SavedViewKey()
    {
        var host = ScriptParser.instance;
        return (host != null ? host.GetChapterIdWithScene() : NoChapterId) + SavedViewSuffix;
    }

    protected override void Start()
    {
        var p = position;
        var size = orthographicSize;
        // without a story host no chapter is loaded: the view is kept under the no-chapter id
        var key = SavedViewKey();
        if (Backend.HasKey(key))
        {
            var parts = Backend.GetString(key, "").Split(',', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length >= 3 && TryInt(parts[0], out var x) && TryInt(parts[1], out var y) && TryInt(parts[2], out var s))
            {
                p.X = x / 10f;
                p.Y = y / 10f;
                size = s / 10f;
                _sceneSize = size;
                // the depth, which the first three numbers leave out, when a fourth keeps it
                if (parts.Length >= 4 && TryInt(parts[3], out var z))
                {
                    p.Z = z / 10f;
                }
            }
        }
        if (_sceneSize <= 0)
        {
            _sceneSize = size;
        }
        size = FitZoom(size);
        orthographicSize = size;
        position = p;
        target = position;
        oldTarget = target;
        oldZoom = size;
        RememberSaved();
    }

    private static bool TryInt(string s, out int v) =>
        int.TryParse(s.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out v);

    protected override void Update()
    {
        var dt = Time.deltaTime;
        FollowActor();
        if (_follow != null)
        {
            _scene = true;
        }
        if (place != null && _scene)
        {
            // a scene frames what it shows, inside the place's bounds
            var now = orthographicSize;
            var size = Math.Clamp(now, MathF.Min(camMin, camMax), SceneMaxSize());
            if (now != size)
            {
                orthographicSize = MathF.Abs(now - size) < 1e-3f ? size : now + (size - now) * MathF.Min(1, 10 * dt);
            }
            target = ClampToScene(target, size);
        }
        else if (place != null)
        {
            // the window may have changed its shape, or a scene left a larger view: the view eases into the place
            var now = orthographicSize;
            var size = Math.Clamp(now, minSize, maxSize);
            if (now != size)
            {
                orthographicSize = MathF.Abs(now - size) < 1e-3f ? size : now + (size - now) * MathF.Min(1, 10 * dt);
            }
            target = ClampToPlace(target, size);
        }
        position = Vector3.Lerp(position, target, MathF.Min(1, 10 * dt));
        var board = GameField.instance;
        var host = ScriptParser.instance;
        if (board == null)
        {
            // no board to give way to; the view is still kept, as it is after every change
            HandleTouches();
        }
        else if (!board.IsPlaying() && !board.CrossGUI() && (host == null || !host.IsBusy()) && !waitForMouseUp)
        {
            // without a story host nothing can be busy
            HandleTouches();
        }
        else if (waitForMouseUp)
        {
            if (!Input.GetMouseButton(0))
            {
                waitForMouseUp = false;
            }
        }
        else if (Input.GetMouseButtonDown(0))
        {
            waitForMouseUp = true;
            if (Input.GetMouseButtonUp(0))
            {
                waitForMouseUp = false;
            }
        }
        var zoom = orthographicSize;
        if (target != oldTarget || zoom != oldZoom)
        {
            oldTarget = target;
            oldZoom = zoom;
            StoreView();
        }
    }

    /// <summary>Writes the saved view when its text changes (the store text is rewritten on every write).</summary>
    private void StoreView()
    {
        int x = (int)(target.X * 10), y = (int)(target.Y * 10), s = (int)(orthographicSize * 10), z = (int)(target.Z * 10);
        if (x == _savedX && y == _savedY && s == _savedSize && z == _savedZ)
        {
            return;
        }
        _savedX = x;
        _savedY = y;
        _savedSize = s;
        _savedZ = z;
        var inv = CultureInfo.InvariantCulture;
        Backend.SetString(SavedViewKey(), x.ToString(inv) + "," + y.ToString(inv) + "," + s.ToString(inv) + "," + z.ToString(inv));
    }

    private void RememberSaved()
    {
        _savedX = (int)(target.X * 10);
        _savedY = (int)(target.Y * 10);
        _savedSize = (int)(orthographicSize * 10);
        _savedZ = (int)(target.Z * 10);
    }

    private void HandleTouches()
    {
        if (cameraMoving)
        {
            return;
        }
        if (OverlapUI())
        {
            lastPanPosition = new Vector3(Input.mousePosition, 0);
            return;
        }
        CameraTouches.Handle(this, ref panFingerId, ref lastPanPosition, lastZoomPositions, ref wasZoomingLastFrame, ZoomSpeedTouch, wheelPinchPixels);
    }

    /// <summary>One pan step towards a new screen position of the panning finger.</summary>
    public void PanCamera(Vector3 newPos)
    {
        _scene = false;
        var k = orthographicSize * 150 / Screen.height;
        var dt = Time.deltaTime;
        target.X -= (newPos.X - lastPanPosition.X) * k * dt;
        target.Z -= 1.5f * (newPos.Y - lastPanPosition.Y) * k * dt;
        target.X = Math.Clamp(target.X, minX, MathF.Max(minX, maxX));
        target.Z = Math.Clamp(target.Z, minY, MathF.Max(minY, maxY));
        target = ClampToPlace(target, orthographicSize);
        lastPanPosition = newPos;
    }

    /// <summary>Zooms within [<see cref="minSize"/>, <see cref="maxSize"/>]; a view grown at the place's edge is pushed back inside.</summary>
    public void ZoomCamera(float offset, float speed)
    {
        _scene = false;
        orthographicSize = Math.Clamp(orthographicSize - offset * speed, minSize, maxSize);
        target = ClampToPlace(target, orthographicSize);
        position = position;
    }

    /// <summary>Whether the pointer is over the camera's own interface layer (never when it has none).</summary>
    public bool OverlapUI()
    {
        if (ui == null)
        {
            return false;
        }
        var hits = GameRuntime.Current!.eventSystem.hits;
        for (var i = 0; i < hits.Count; i++)
        {
            for (var o = hits[i]; o != null; o = o.parent)
            {
                if (o == ui)
                {
                    return true;
                }
            }
        }
        return false;
    }

    /// <summary>Moves the camera to a point in the given seconds, then calls the action; the zoom arguments change nothing.</summary>
    public void MoveCamera(Vector3 to, float timeSeconds, float zoom, float zoomTimeSeconds, bool zoomWithEasing, Action? action) =>
        StartMove(to, timeSeconds, action);

    /// <summary>Moves the camera to a point in 3 × speedMultiply seconds, then calls the action.</summary>
    public void CameraTo(Vector3 to, float speedMultiply, float zoom, bool zoomWithEasing, Action? action) =>
        StartMove(to, 3 * speedMultiply, action);

    private void StartMove(Vector3 to, float time, Action? action)
    {
        if (!isActiveAndEnabled)
        {
            // a camera that cannot move must not hold up whoever waits for it
            action?.Invoke();
            return;
        }
        StartRoutine(MoveCameraTo(Frame(to), time, 0, 0, action));
    }

    /// <summary>Share of the half view a framed point may lie off the view's centre.</summary>
    public const float FrameMargin = 0.7f;

    /// <summary>
    /// Where the view's centre goes to look at a point: inside the bounds, so that the location fills the screen
    /// rather than a corner of it, yet never so far from the point that the point leaves the middle of the view.
    /// </summary>
    public Vector3 Frame(Vector3 to)
    {
        // the half view as the camera shows it (its part of the screen, at its zoom)
        var c = Cam();
        var view = c != null ? new Vector2(c.visibleRect.width, c.visibleRect.height) : new Vector2(orthographicSize * 9 / 8, orthographicSize * 2);
        var halfX = view.X / 2 * FrameMargin;
        var halfZ = view.Y / 2 / depthScale * FrameMargin;
        var x = Math.Clamp(to.X, minX, MathF.Max(minX, maxX));
        var z = Math.Clamp(to.Z, minY, MathF.Max(minY, maxY));
        x = Math.Clamp(x, to.X - halfX, to.X + halfX);
        z = Math.Clamp(z, to.Z - halfZ, to.Z + halfZ);
        return new Vector3(x, to.Y, z);
    }

    private InteractiveObjectComponent? _follow;

    /// <summary>The actor the view keeps in frame while it walks (null: none). A scripted move takes precedence.</summary>
    public void Follow(InteractiveObjectComponent? actor)
    {
        _follow = actor;
        _scene |= actor != null;
    }

    public InteractiveObjectComponent? following => _follow;

    private void FollowActor()
    {
        var a = _follow;
        if (a == null)
        {
            return;
        }
        if (a.destroyed || !a.isWalking || a.isoObject?.world is not { } world)
        {
            _follow = null;
            return;
        }
        if (cameraMoving)
        {
            return;
        }
        var p = a.isoObject.position;
        var s = a.isoObject.size;
        var root = world.transform.position;
        var plane = world.IsoToScreen(p.X + s.X / 2, p.Y + s.Y / 2, p.Z) + new Vector2(root.X, root.Y);
        target = Frame(PlaneToTarget(plane));
    }

    /// <summary>
    /// The scripted move: the camera slides from where it is to the point, one fixed step at a time. It carries the
    /// camera itself rather than only its target, so that it ends on the point it was sent to, with nothing left to
    /// catch up (no jump, no drift).
    /// </summary>
    public IEnumerator MoveCameraTo(Vector3 to, float time, float zoomDelta, float zoomTime, Action? action)
    {
        cameraMoving = true;
        var story = services.Get<StoryPace>();
        var pace = 1f;
        var from = position;
        to.Y = from.Y;
        // a point near the place's edge is looked at from as near as the view can go
        // a scene that takes the view from the player opens at its own zoom, reached on the way
        var fromSize = orthographicSize;
        var toSize = place == null ? fromSize : Math.Clamp(_scene ? fromSize : _sceneSize, MathF.Min(camMin, camMax), SceneMaxSize());
        _scene = true;
        to = ClampToScene(to, toSize);
        var t = 0f;
        while (t < time)
        {
            yield return Wait.FixedStep;
            pace = story.factor;
            t = MathF.Min(t + Time.deltaTime * pace, time);
            orthographicSize = fromSize + (toSize - fromSize) * (t / time);
            target = from + (to - from) * (t / time);
            position = target;
        }
        if (time <= 0)
        {
            // no time to travel: the camera is there at once
            orthographicSize = toSize;
            position = to;
        }
        cameraMoving = false;
        target = position;
        lastPanPosition = position;
        action?.Invoke();
    }

    private Camera? Cam()
    {
        if (cam == null || cam.destroyed)
        {
            cam = GetComponent<Camera>();
        }
        return cam;
    }

    private void ReadCameraPosition()
    {
        var c = Cam();
        var p = c != null ? c.transform.position : transform.position;
        _position = new Vector3(p.X, 0, p.Y / depthScale);
        _positionSet = true;
    }

    private void ApplyToCamera()
    {
        var c = Cam();
        var t = c != null ? c.transform : transform;
        var plane = TargetToPlane(_position);
        t.position = new Vector3(plane.X, plane.Y, t.position.Z);
    }
}
