using System.Numerics;
using CafeClues.Engine;
using CafeClues.Engine.Animation;
using CafeClues.Engine.World;
using CafeClues.Game.Story;

namespace CafeClues.Game.World;

/// <summary>
/// An actor of a location that the story moves: it walks to move points along the location's navigation grid,
/// turns smoothly towards where it goes and ends facing the way the point prescribes. Its position is its
/// isometric object's; its look is a figure (the animator's object) whose facing follows <see cref="angle"/>.
/// </summary>
public sealed class InteractiveObjectComponent : Component
{
    /// <summary>Longest a walk goes on before it hurries through the rest of its path (seconds of walking).</summary>
    public const float MaxWalkSeconds = 10;

    /// <summary>Degrees a second the figure turns at most.</summary>
    public const float TurnSpeed = 200;

    /// <summary>
    /// Longest one leg of a walk should take at its own speed: a longer path raises the speed to fit. The story's
    /// walks set it, so that nobody crosses a room for ten silent seconds; others walk at their own speed.
    /// </summary>
    public float maxLegSeconds { get; internal set; } = float.PositiveInfinity;

    /// <summary>Whether a hurried story scene (<see cref="StoryPace"/>) hurries this actor's walks too.</summary>
    public bool storyPaced { get; internal set; }

    /// <summary>The animated figure; the first animator among the children when not set. May be absent.</summary>
    public Animator? animator { get; internal set; }

    /// <summary>The isometric position: the object's own isometric object, else its parent's.</summary>
    public IsoObject? isoObject { get; internal set; }

    /// <summary>Pin the figure at <see cref="fixOffset"/>.</summary>
    public readonly bool fixObject;

    public Vector3 fixOffset;

    /// <summary>The current facing in degrees (authored as the first one).</summary>
    public float angle { get; internal set; }

    /// <summary>The figure's local position at creation.</summary>
    public Vector3 defaultPos;

    /// <summary>The facing the actor is turning to.</summary>
    public float targetAngle { get; internal set; }

    // the walk in progress: a leg towards a target along a path, resumed on fixed ticks
    private enum WalkPhase
    {
        None,
        Planning,
        Moving,
    }

    private WalkPhase _phase;
    private Vector3 _walkTarget;
    private NavigationComponent? _navigation;
    private PathRequest? _request;
    private int _pathCount;
    private int _pathIndex;
    private float _elapsed;
    private float _speed;
    private float _walkSpeed;
    private MovePoint? _legPoint;
    private MovePoint? _secondLegPoint;
    private Action? _walkDone;
    private bool _legHasPoint;

    /// <summary>The rotation the figure would take in a three-dimensional scene (Euler degrees); the painter shows it as a facing.</summary>
    public Vector3 figureRotation { get; private set; }

    /// <summary>True while a walk is under way.</summary>
    public bool isWalking => _phase != WalkPhase.None;

    /// <summary>The facing as one of the eight directions.</summary>
    public IsoDirection direction => IsoDirectionUtil.ByAngle(angle);

    /// <summary>The walk's current target (isometric), while walking.</summary>
    public Vector3 walkTarget => _walkTarget;

    /// <summary>Path nodes still to pass in the current leg.</summary>
    public int remainingNodes => _pathCount - _pathIndex;

    /// <summary>Speed of the current walk (isometric units a second).</summary>
    public float currentSpeed => _speed;

    protected override void Awake()
    {
        animator ??= GetComponentInChildren<Animator>(true);
        isoObject ??= GetComponent<IsoObject>() ?? gameObject.parent?.GetComponent<IsoObject>();
        if (animator != null)
        {
            defaultPos = animator.transform.localPosition;
        }
        targetAngle = angle;
    }

    protected override void OnCloned(Component template)
    {
        _phase = WalkPhase.None;
        _walkDone = null;
        _pathCount = 0;
        _request = null;
        _navigation = null;
        _legPoint = null;
        _secondLegPoint = null;
    }

    protected override void Update()
    {
        if (animator == null || animator.destroyed)
        {
            targetAngle = angle;
            return;
        }
        var figure = animator.transform;
        figure.localPosition = defaultPos;
        // −20 degrees of tilt over the turn about the vertical axis
        figureRotation = new Vector3(-20, angle + 180 + 45, 0);
        if (fixObject)
        {
            figure.localPosition = fixOffset;
        }
        if (MathF.Abs(targetAngle - angle) > 1)
        {
            angle = MoveTowardsAngle(angle, targetAngle, TurnSpeed * Time.deltaTime);
        }
    }

    /// <summary>True while the facing is within 5 degrees of where it is turning to.</summary>
    public bool FinishedRotation() => MathF.Abs(targetAngle - angle) < 5;

    /// <summary>The facings <see cref="SetState"/> knows by name.</summary>
    public static readonly IReadOnlyList<string> facingStates = ["idle", "right"];

    /// <summary>"idle" faces 0, "right" 270 (any letter case); other states change nothing.</summary>
    public void SetState(string state)
    {
        switch (state.ToLowerInvariant())
        {
            case "idle":
                targetAngle = 0;
                break;
            case "right":
                targetAngle = 270;
                break;
        }
    }

    /// <summary>Sets the isometric position at once.</summary>
    public void MoveTo(Vector3 position)
    {
        if (isoObject != null)
        {
            isoObject.position = position;
        }
    }

    /// <summary>Puts the actor on a point at once, then calls <paramref name="onDone"/>.</summary>
    public void Move(MovePoint? point, Action? onDone)
    {
        var p = point?.isoObject;
        if (isoObject != null && p != null)
        {
            isoObject.position = p.position;
        }
        onDone?.Invoke();
    }

    /// <summary>
    /// Walks to a move point; <paramref name="onDone"/> is called exactly once when the walk is over, also when it
    /// cannot start. A new walk ends the one under way, whose own callback is then called.
    /// </summary>
    public void Walk(float speed, MovePoint? point, Action? onDone)
    {
        CancelWalk();
        var p = point?.isoObject;
        if (isoObject == null || p == null || !gameObject.activeInHierarchy || !isActiveAndEnabled)
        {
            onDone?.Invoke();
            return;
        }
        _walkDone = onDone;
        _walkSpeed = speed;
        if (animator != null)
        {
            _secondLegPoint = null;
            StartLeg(point, p.position);
            return;
        }
        // without a figure to turn the actor walks in two straight legs, the longer one first
        var here = isoObject.position;
        var to = p.position;
        var corner = MathF.Abs(here.X - to.X) > MathF.Abs(here.Y - to.Y)
            ? new Vector3(to.X, here.Y, to.Z)
            : new Vector3(here.X, to.Y, to.Z);
        _secondLegPoint = point;
        StartLeg(null, corner);
    }

    /// <summary>Ends the walk under way, calling its callback.</summary>
    public void CancelWalk()
    {
        if (_phase == WalkPhase.None)
        {
            return;
        }
        StopWalk();
    }

    protected override void OnDisable()
    {
        // a walk stopped with its object must still report its end, or whoever waits for it waits for ever
        if (_phase != WalkPhase.None)
        {
            StopWalk();
        }
    }

    private void StopWalk()
    {
        if (_phase == WalkPhase.Planning)
        {
            // the navigation still holds the request: the next walk asks with a fresh one
            _request = null;
        }
        _phase = WalkPhase.None;
        var done = _walkDone;
        _walkDone = null;
        _legPoint = null;
        _secondLegPoint = null;
        done?.Invoke();
    }

    /// <summary>Begins a leg: asks for the path (one request a leg) and takes the first tick at once when it has it.</summary>
    private void StartLeg(MovePoint? point, Vector3 goal)
    {
        var iso = isoObject!;
        _legPoint = point;
        _legHasPoint = point != null;
        _walkTarget = point?.isoPosition ?? goal;
        _pathCount = 0;
        _pathIndex = 0;
        _navigation = FindNavigation();
        if (_navigation != null)
        {
            var here = iso.position;
            _request = _navigation.RequestPath(new Vector2(here.X, here.Y), new Vector2(_walkTarget.X, _walkTarget.Y), null, _request);
            if (!_request.isDone)
            {
                _phase = WalkPhase.Planning;
                return;
            }
        }
        BeginMoving();
        Tick();
    }

    private void BeginMoving()
    {
        var iso = isoObject!;
        _pathCount = _request is { isDone: true } && _navigation != null ? _request.count : 0;
        _pathIndex = 0;
        if (_pathCount > 0)
        {
            _walkTarget = NodeTarget(_request![0]);
            _pathIndex = 1;
        }
        if (animator != null)
        {
            targetAngle = DirectionAngle(_walkTarget - iso.position);
        }
        _speed = 0;
        _elapsed = 0;
        _phase = WalkPhase.Moving;
        FitSpeedToLeg();
    }

    /// <summary>Raises the walk's speed so that the leg's whole path takes at most <see cref="maxLegSeconds"/>.</summary>
    private void FitSpeedToLeg()
    {
        if (float.IsInfinity(maxLegSeconds) || maxLegSeconds <= 0)
        {
            return;
        }
        var at = isoObject!.position;
        var length = Vector3.Distance(at, _walkTarget);
        var last = _walkTarget;
        for (var i = _pathIndex; i < _pathCount; i++)
        {
            var next = NodeTarget(_request![i]);
            length += Vector3.Distance(last, next);
            last = next;
        }
        // the speed eases towards twice the walk speed, so a leg of this length takes about length / (2 × speed)
        var needed = length / (2 * maxLegSeconds);
        if (needed > _walkSpeed)
        {
            _walkSpeed = needed;
        }
    }

    protected override void FixedUpdate()
    {
        if (_phase == WalkPhase.Planning)
        {
            if (_request == null || !_request.isDone)
            {
                return;
            }
            BeginMoving();
            Tick();
        }
        else if (_phase == WalkPhase.Moving)
        {
            Tick();
        }
    }

    /// <summary>One tick of a leg: ease the speed, step towards the target, and pass the nodes reached.</summary>
    private void Tick()
    {
        var iso = isoObject;
        if (iso == null)
        {
            StopWalk();
            return;
        }
        var dt = Time.inFixedStep ? Time.deltaTime : Time.fixedDeltaTime;
        var f = FinishedRotation() ? 1f : 0.2f;
        if (animator == null)
        {
            f /= 2;
        }
        var pace = storyPaced ? services.Get<StoryPace>().factor : 1;
        _speed += dt * (f * _walkSpeed * 2 * pace - _speed) * 5;
        iso.position = MoveTowards(iso.position, _walkTarget, _speed * dt);
        _elapsed += dt * pace;
        // once the walk has lasted its ten seconds the remaining nodes are all passed in this tick
        while (Vector3.Distance(iso.position, _walkTarget) < 0.01f || _elapsed > MaxWalkSeconds || HostDestroying())
        {
            if (_pathIndex >= _pathCount)
            {
                EndLeg();
                return;
            }
            _walkTarget = NodeTarget(_request![_pathIndex++]);
            if (animator != null)
            {
                targetAngle = DirectionAngle(_walkTarget - iso.position);
            }
            if (HostDestroying())
            {
                StopWalk();
                return;
            }
        }
    }

    private void EndLeg()
    {
        isoObject!.position = _walkTarget;
        if (_legHasPoint && _legPoint != null && _legPoint.destRotation is { } rot)
        {
            targetAngle = rot.Y - 180 - 45;
            if (animator != null)
            {
                figureRotation = rot;
            }
        }
        var next = _secondLegPoint;
        if (next != null)
        {
            _secondLegPoint = null;
            if (next.isoObject != null)
            {
                StartLeg(next, next.isoPosition);
                return;
            }
        }
        // the walk is over before its callback runs, so the callback may start another
        _phase = WalkPhase.None;
        var done = _walkDone;
        _walkDone = null;
        _legPoint = null;
        done?.Invoke();
    }

    private Vector3 NodeTarget(NodePoint node)
    {
        var p = _navigation!.GetIsoPosition(node.x, node.y);
        return new Vector3(p.X, p.Y, 0);
    }

    private NavigationComponent? FindNavigation()
    {
        var w = isoObject?.world;
        if (w != null)
        {
            var own = w.gameObject.GetComponentInChildren<NavigationComponent>();
            if (own != null)
            {
                return own;
            }
        }
        return GameObject.FindObjectOfType<NavigationComponent>();
    }

    private static bool HostDestroying() => ScriptParser.instance is { destroying: true };

    /// <summary>
    /// The facing of a movement: the signed angle in degrees, about the up axis (0, 0, 1), from the direction of
    /// travel to (−1, 0, 0). Travel along −x faces 0, along +y 90 and along −y −90.
    /// </summary>
    public static float DirectionAngle(Vector3 travel)
    {
        var to = new Vector3(-1, 0, 0);
        var denominator = MathF.Sqrt(travel.LengthSquared() * to.LengthSquared());
        if (denominator < 1e-15f)
        {
            return 0;
        }
        var cos = Math.Clamp(Vector3.Dot(travel, to) / denominator, -1f, 1f);
        var unsigned = MathF.Acos(cos) * 180 / MathF.PI;
        var cross = Vector3.Cross(travel, to);
        var sign = Vector3.Dot(Vector3.UnitZ, cross) < 0 ? -1 : 1;
        return unsigned * sign;
    }

    /// <summary>The shortest signed difference between two angles, in (−180, 180].</summary>
    public static float DeltaAngle(float current, float target)
    {
        var d = (target - current) % 360;
        if (d > 180)
        {
            d -= 360;
        }
        else if (d <= -180)
        {
            d += 360;
        }
        return d;
    }

    /// <summary>Turns from one angle towards another along the shorter way by at most maxDelta, landing exactly on it.</summary>
    public static float MoveTowardsAngle(float current, float target, float maxDelta)
    {
        var d = DeltaAngle(current, target);
        if (-maxDelta < d && d < maxDelta)
        {
            return target;
        }
        return current + MathF.Sign(d) * maxDelta;
    }

    private static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistance)
    {
        var d = target - current;
        var len = d.Length();
        if (len <= maxDistance || len < 1e-9f)
        {
            return target;
        }
        return current + d / len * maxDistance;
    }
}
