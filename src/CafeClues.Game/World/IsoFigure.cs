using System.Numerics;
using CafeClues.Engine;
using CafeClues.Engine.Rendering;
using CafeClues.Engine.World;

namespace CafeClues.Game.World;

/// <summary>
/// How an actor's figure shows its facing and its walk on a flat painter: with a picture per facing (the mirrored
/// facings drawn as flipped copies of their reflections), or one picture turned left or right by the way the actor
/// faces on the screen; and a little bob while it walks.
/// </summary>
public sealed class IsoFigure : Component
{
    /// <summary>The actor whose facing and walk it shows; the parent's when not set.</summary>
    public InteractiveObjectComponent? actor { get; internal set; }

    /// <summary>The picture it turns; the one on this object when not set.</summary>
    public SpriteRenderer? spriteRenderer { get; internal set; }

    /// <summary>A picture per facing, indexed by <see cref="IsoDirection"/> (index 0 unused); a mirrored facing may be left out.</summary>
    public Sprite?[] directionSprites = [];

    /// <summary>The single picture looks to the right (people icons mostly look to the left).</summary>
    public readonly bool pictureFacesRight;

    /// <summary>Height of a step's bob, in world units.</summary>
    public readonly float bobHeight = 0.07f;

    /// <summary>Steps a second while walking.</summary>
    public readonly float stepsPerSecond = 3.2f;

    /// <summary>How much a step squashes the figure (0 none).</summary>
    public readonly float squash = 0.05f;

    private Vector3 _base;
    private Vector3 _baseScale = Vector3.One;
    private float _phase;
    private Vector3 _lastIso;
    private bool _flip;

    /// <summary>Whether the picture is drawn mirrored now.</summary>
    public bool flipped => _flip;

    /// <summary>The bob's height now.</summary>
    public float bob { get; private set; }

    protected override void Start()
    {
        actor ??= gameObject.parent?.GetComponent<InteractiveObjectComponent>() ?? GetComponent<InteractiveObjectComponent>();
        spriteRenderer ??= GetComponent<SpriteRenderer>();
        _base = transform.localPosition;
        _baseScale = transform.localScale;
        _lastIso = actor?.isoObject?.position ?? Vector3.Zero;
    }

    protected override void LateUpdate()
    {
        if (actor == null)
        {
            return;
        }
        ShowFacing(actor.angle);
        var iso = actor.isoObject?.position ?? _lastIso;
        var moving = actor.isWalking || Vector3.DistanceSquared(iso, _lastIso) > 1e-8f;
        _lastIso = iso;
        var dt = Time.deltaTime;
        if (moving)
        {
            _phase += dt * stepsPerSecond * MathF.PI;
        }
        else if (_phase != 0)
        {
            // settle at the bottom of the step rather than freezing in the air
            var k = _phase / MathF.PI;
            var rest = MathF.Ceiling(k) * MathF.PI;
            _phase = MathF.Min(rest, _phase + dt * stepsPerSecond * MathF.PI);
            if (_phase >= rest)
            {
                _phase = 0;
            }
        }
        var s = MathF.Abs(MathF.Sin(_phase));
        bob = s * bobHeight;
        // the actor puts an animated figure back in place every frame; a plain one keeps its own place
        var controlled = actor.animator != null && actor.animator.gameObject == gameObject;
        var basePos = controlled ? transform.localPosition : _base;
        transform.localPosition = basePos + new Vector3(0, bob, 0);
        var sq = squash * (1 - s);
        transform.localScale = new Vector3(_baseScale.X * (1 + sq), _baseScale.Y * (1 - sq), _baseScale.Z);
    }

    /// <summary>Chooses the picture and its mirroring for a facing in degrees.</summary>
    public void ShowFacing(float angle)
    {
        var r = spriteRenderer;
        if (r == null)
        {
            return;
        }
        var dir = IsoDirectionUtil.ByAngle(angle);
        if (directionSprites.Length > 1)
        {
            var own = Pick(dir);
            if (own != null)
            {
                r.sprite = own;
                _flip = false;
            }
            else if (IsoDirectionUtil.IsReflection(dir) && Pick(IsoDirectionUtil.GetReflectedDirection(dir)) is { } mirrored)
            {
                r.sprite = mirrored;
                _flip = true;
            }
            r.flipX = _flip;
            return;
        }
        var across = ScreenAcross(angle);
        if (across > 0.01f)
        {
            _flip = !pictureFacesRight;
        }
        else if (across < -0.01f)
        {
            _flip = pictureFacesRight;
        }
        r.flipX = _flip;
    }

    /// <summary>How much a facing points to the right of the screen (−1.41 .. 1.41); 0 straight up or down.</summary>
    public static float ScreenAcross(float angle)
    {
        // travel (−cos a, sin a) on the floor; the floor's x and y both go to the right on the screen
        var a = angle * MathF.PI / 180;
        return -MathF.Cos(a) + MathF.Sin(a);
    }

    private Sprite? Pick(IsoDirection d)
    {
        var i = (int)d;
        return i > 0 && i < directionSprites.Length ? directionSprites[i] : null;
    }
}
