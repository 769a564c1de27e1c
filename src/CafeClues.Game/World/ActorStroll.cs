using System.Collections;
using CafeClues.Engine;
using CafeClues.Engine.Animation;

namespace CafeClues.Game.World;

/// <summary>
/// Keeps an actor busy while no story drives it: it idles a few seconds, walks to one of its move points, idles
/// again. Stops while the actor is walking for someone else and leaves the actor alone when disabled.
/// </summary>
public sealed class ActorStroll : Component
{
    /// <summary>The points it walks between.</summary>
    public List<MovePoint> points = new();

    public float speed = 1;

    /// <summary>Seconds it idles between walks, at random within these bounds.</summary>
    public float pauseMin = 2;

    public float pauseMax = 6;

    /// <summary>Seed of its choices; 0 picks one from the object's creation.</summary>
    public int seed;

    private InteractiveObjectComponent? _actor;
    private Random _random = new(1);
    private MovePoint? _last;

    protected override void Start()
    {
        _actor = GetComponent<InteractiveObjectComponent>();
        _random = new Random(seed != 0 ? seed : gameObject.name.GetHashCode(StringComparison.Ordinal) ^ (int)Time.frameCount);
        StartRoutine(Stroll());
    }

    protected override void OnCloned(Component template)
    {
        _actor = null;
        _last = null;
        points = new List<MovePoint>(points);
    }

    private IEnumerator Stroll()
    {
        while (true)
        {
            yield return Wait.Seconds(pauseMin + (float)_random.NextDouble() * MathF.Max(0, pauseMax - pauseMin));
            if (_actor == null || points.Count == 0 || _actor.isWalking)
            {
                continue;
            }
            var next = points[_random.Next(points.Count)];
            if (next == _last && points.Count > 1)
            {
                next = points[(points.IndexOf(next) + 1 + _random.Next(points.Count - 1)) % points.Count];
            }
            _last = next;
            var done = false;
            var animator = _actor.animator;
            SetWalk(animator, true);
            _actor.Walk(speed, next, () => done = true);
            while (!done)
            {
                yield return null;
            }
            SetWalk(animator, false);
        }
    }

    private static void SetWalk(Animator? animator, bool on)
    {
        if (animator != null && animator.GetParameter("Walk") != null)
        {
            animator.SetBool("Walk", on);
        }
    }
}
