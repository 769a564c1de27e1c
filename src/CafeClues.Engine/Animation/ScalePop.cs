using System.Numerics;

namespace CafeClues.Engine.Animation;

/// <summary>
/// A short pop of scale on top of the object's resting scale, on the game clock: it swells by up to
/// <see cref="amount"/> and settles back within <see cref="duration"/> seconds, with <see cref="bounces"/> swings
/// (each 0.4 of the one before). Playing again while it runs starts the pop over from the same resting scale, so quick
/// repeats never make the object grow. At rest it costs nothing and allocates nothing.
/// </summary>
public sealed class ScalePop : Component
{
    private float _t;
    private Vector3 _rest;

    /// <summary>Seconds from the start of a pop until the object is back at its resting scale.</summary>
    public float duration = 0.3f;

    /// <summary>How much the first swing adds to the scale, as a part of it (0.25 = a quarter larger).</summary>
    public float amount = 0.25f;

    /// <summary>Swings of the pop: 1 swells once; 2 swells, dips under the rest and swells a little again.</summary>
    public int bounces = 1;

    /// <summary>A pop is under way.</summary>
    public bool playing { get; private set; }

    /// <summary>The pops started so far (a replay counts).</summary>
    public int plays { get; private set; }

    /// <summary>The factor the resting scale is drawn at now: 1 at rest.</summary>
    public float factor { get; private set; } = 1;

    /// <summary>The object's scale when it is not popping.</summary>
    public Vector3 restScale => playing ? _rest : transform.localScale;

    /// <summary>Starts a pop (over again when one runs).</summary>
    public void Play()
    {
        if (!playing)
        {
            _rest = transform.localScale;
            playing = true;
        }
        _t = 0;
        plays++;
    }

    /// <summary>Ends a running pop at once, back at the resting scale.</summary>
    public void Stop()
    {
        if (!playing)
        {
            return;
        }
        playing = false;
        factor = 1;
        transform.localScale = _rest;
    }

    /// <summary>The factor at <paramref name="t"/> seconds into a pop: 1 at its start and from its end on.</summary>
    public float FactorAt(float t)
    {
        if (t <= 0 || t >= duration || duration <= 0)
        {
            return 1;
        }
        var p = t / duration;
        var swings = 2 * Math.Max(1, bounces) - 1;
        // each swing is 0.4 of the one before; sin changes sign from swing to swing, so they alternate above and
        // under the rest
        var swing = Math.Min((int)(p * swings), swings - 1);
        return 1 + amount * MathF.Pow(0.4f, swing) * MathF.Sin(MathF.PI * p * swings);
    }

    protected internal override void Update()
    {
        if (!playing)
        {
            return;
        }
        _t += Time.deltaTime;
        if (_t >= duration)
        {
            Stop();
            return;
        }
        factor = FactorAt(_t);
        transform.localScale = new Vector3(_rest.X * factor, _rest.Y * factor, _rest.Z);
    }

    /// <summary>An object hidden mid-pop comes back at its resting scale.</summary>
    protected internal override void OnDisable() => Stop();

    protected internal override void OnCloned(Component template)
    {
        // a copy made mid-pop starts at rest, at the scale the original rests at
        if (playing)
        {
            transform.localScale = _rest;
        }
        playing = false;
        factor = 1;
        _t = 0;
    }
}
