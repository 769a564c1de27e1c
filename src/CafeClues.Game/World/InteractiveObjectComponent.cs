using System.Collections;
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

    /// <summary>The animated figure; the first animator among the children when not set. May be absent.</summary>
    public Animator? animator;

    /// <summary>The isometric position: the object's own isometric object, else its parent's.</summary>
    public IsoObject? isoObject;

    /// <summary>Pin the figure at <see cref="fixOffset"/>.</summary>
    public bool fixObject;

    public Vector3 fixOffset;

    /// <summary>The current facing in degrees (authored as the first one).</summary>
    public float angle;

    /// <summary>The figure's local position at creation.</summary>
    public Vector3 defaultPos;

    /// <summary>The facing the actor is turning to.</summary>
    public float targetAngle;

    // the walk in progress
    private Vector3 _walkTarget;
    private NavigationComponent? _navigation;
    private List<PathNodeData>? _path;
    private float _elapsed;
    private float _speed;
    private Routine? _walk;
    private Action? _walkDone;

    /// <summary>The rotation the figure would take in a three-dimensional scene (Euler degrees); the painter shows it as a facing.</summary>
    public Vector3 figureRotation { get; private set; }

    /// <summary>True while a walk is under way.</summary>
    public bool isWalking => _walk != null && !_walk.isDone;

    /// <summary>The facing as one of the eight directions.</summary>
    public IsoDirection direction => IsoDirectionUtil.ByAngle(angle);

    /// <summary>The walk's current target (isometric), while walking.</summary>
    public Vector3 walkTarget => _walkTarget;

    /// <summary>Path nodes still to pass in the current leg.</summary>
    public int remainingNodes => _path?.Count ?? 0;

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
        _walk = null;
        _walkDone = null;
        _path = null;
        _navigation = null;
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
        if (animator != null)
        {
            Begin(_Walk(speed, point, p.position, onDone), onDone);
            return;
        }
        // without a figure to turn the actor walks in two straight legs, the longer one first
        var here = isoObject.position;
        var to = p.position;
        var corner = MathF.Abs(here.X - to.X) > MathF.Abs(here.Y - to.Y)
            ? new Vector3(to.X, here.Y, to.Z)
            : new Vector3(here.X, to.Y, to.Z);
        Begin(TwoLegs(speed, corner, point!, onDone), onDone);
    }

    private void Begin(IEnumerator body, Action? onDone)
    {
        _walkDone = onDone;
        var routine = StartRoutine(body);
        if (!routine.isDone)
        {
            _walk = routine;
        }
    }

    /// <summary>Ends the walk under way, calling its callback.</summary>
    public void CancelWalk()
    {
        var done = _walkDone;
        var running = _walk != null && !_walk.isDone;
        _walkDone = null;
        if (_walk != null)
        {
            StopRoutine(_walk);
            _walk = null;
        }
        if (running)
        {
            done?.Invoke();
        }
    }

    protected override void OnDisable()
    {
        // a walk stopped with its object must still report its end, or whoever waits for it waits for ever
        var done = _walkDone;
        var running = _walk != null && !_walk.isDone;
        _walk = null;
        _walkDone = null;
        if (running)
        {
            done?.Invoke();
        }
    }

    private IEnumerator TwoLegs(float speed, Vector3 corner, MovePoint point, Action? onDone)
    {
        yield return _Walk(speed, null, corner, null);
        yield return _Walk(speed, point, point.isoPosition, onDone);
    }

    /// <summary>One leg of a walk, resumed on fixed ticks: along the grid's path when there is one, else straight.</summary>
    private IEnumerator _Walk(float speed, MovePoint? point, Vector3 goal, Action? onDone)
    {
        var iso = isoObject!;
        _walkTarget = point?.isoPosition ?? goal;
        _path = null;
        _navigation = FindNavigation();
        if (_navigation != null)
        {
            var here = iso.position;
            var request = _navigation.RequestPath(new Vector2(here.X, here.Y), new Vector2(_walkTarget.X, _walkTarget.Y));
            while (!request.isDone)
            {
                yield return Wait.FixedStep;
            }
            _path = request.path;
            if (_path is { Count: > 0 })
            {
                _walkTarget = NodeTarget(_path[0]);
                _path.RemoveAt(0);
            }
        }
        if (animator != null)
        {
            targetAngle = DirectionAngle(_walkTarget - iso.position);
        }
        _speed = 0;
        _elapsed = 0;
        while (true)
        {
            var dt = Time.inFixedStep ? Time.deltaTime : Time.fixedDeltaTime;
            var f = FinishedRotation() ? 1f : 0.2f;
            if (animator == null)
            {
                f /= 2;
            }
            _speed += dt * (f * speed * 2 - _speed) * 5;
            iso.position = MoveTowards(iso.position, _walkTarget, _speed * dt);
            _elapsed += dt;
            var leave = false;
            while (Vector3.Distance(iso.position, _walkTarget) < 0.01f || _elapsed > MaxWalkSeconds || HostDestroying())
            {
                if (_path == null || _path.Count == 0)
                {
                    leave = true;
                    break;
                }
                _walkTarget = NodeTarget(_path[0]);
                if (animator != null)
                {
                    targetAngle = DirectionAngle(_walkTarget - iso.position);
                }
                _path.RemoveAt(0);
                if (HostDestroying())
                {
                    Finish(onDone);
                    yield break;
                }
            }
            if (leave)
            {
                break;
            }
            yield return Wait.FixedStep;
        }
        iso.position = _walkTarget;
        if (point != null && point.destRotation is { } rot)
        {
            targetAngle = rot.Y - 180 - 45;
            if (animator != null)
            {
                figureRotation = rot;
            }
        }
        Finish(onDone);
    }

    private void Finish(Action? onDone)
    {
        if (onDone == null)
        {
            return;
        }
        // the walk is over before its callback runs, so the callback may start another
        if (_walkDone == onDone)
        {
            _walkDone = null;
            _walk = null;
        }
        onDone();
    }

    private Vector3 NodeTarget(PathNodeData node)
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
