using CafeClues.Engine;
using CafeClues.Engine.Animation;

namespace CafeClues.Game.World;

/// <summary>
/// Keeps an actor busy while no story drives it: it idles a few seconds, walks to one of its move points, idles
/// again. It waits while the actor walks for someone else, and leaves the actor alone when disabled.
/// </summary>
public sealed class ActorStroll : Component
{
    /// <summary>The points it walks between.</summary>
    public List<MovePoint> points = new();

    public float speed = 1;

    /// <summary>Seconds it idles between walks, at random within these bounds.</summary>
    public float pauseMin = 2;

    public float pauseMax = 6;

    /// <summary>
    /// 0: the stroll draws from the run's random. Another value gives it choices of its own, the same in every run,
    /// so that one actor's walks do not change when another actor is added to the location.
    /// </summary>
    public int seed;

    private Random? _own;

    private InteractiveObjectComponent? _actor;
    private MovePoint? _last;
    private double _walkAt;
    private bool _walking;
    private Action? _arrived;

    /// <summary>True while a walk it started is under way.</summary>
    public bool isStrolling => _walking;

    protected override void Start()
    {
        _actor = GetComponent<InteractiveObjectComponent>();
        _arrived = Arrived;
        if (seed != 0)
        {
#pragma warning disable RS0030 // an actor's own sequence, independent of every other draw of the run (see seed)
            _own = new Random(seed);
#pragma warning restore RS0030
        }
        Pause();
    }

    protected override void OnCloned(Component template)
    {
        _actor = null;
        _last = null;
        _walking = false;
        _arrived = null;
        _own = null;
        points = new List<MovePoint>(points);
    }

    protected override void OnDisable()
    {
        if (_walking)
        {
            _walking = false;
            _actor?.CancelWalk();
        }
    }

    protected override void Update()
    {
        if (_walking || Time.timeAsDouble < _walkAt)
        {
            return;
        }
        if (_actor == null || points.Count == 0 || _actor.isWalking)
        {
            Pause();
            return;
        }
        var random = Chance;
        var next = points[random.Next(points.Count)];
        if (next == _last && points.Count > 1)
        {
            next = points[(points.IndexOf(next) + 1 + random.Next(points.Count - 1)) % points.Count];
        }
        _last = next;
        _walking = true;
        SetWalk(_actor.animator, true);
        _actor.Walk(speed, next, _arrived);
    }

    private void Arrived()
    {
        _walking = false;
        SetWalk(_actor?.animator, false);
        Pause();
    }

    private Random Chance => _own ?? services.random;

    private void Pause() => _walkAt = Time.timeAsDouble + pauseMin + Chance.NextDouble() * MathF.Max(0, pauseMax - pauseMin);

    private static void SetWalk(Animator? animator, bool on)
    {
        if (animator != null && animator.GetParameter("Walk") != null)
        {
            animator.SetBool("Walk", on);
        }
    }
}
