using System.Numerics;
using CafeClues.Engine;
using CafeClues.Engine.Animation;
using CafeClues.Engine.Rendering;
using CafeClues.Engine.World;
using CafeClues.Game.World;

namespace CafeClues.Game.Locations;

/// <summary>
/// Shows an animator's current state on a world picture: its frames by the state's time. For an actor it also
/// shows the facing: a state's "Back" twin (say "WalkBack" for "Walk") while the actor faces away from the viewer,
/// the picture mirrored to face the other side, and a small bob of each step while walking.
/// </summary>
public sealed class FramePainter : Component
{
    public Animator? animator { get; internal set; }

    public SpriteRenderer? spriteRenderer { get; internal set; }

    /// <summary>The actor whose facing and walk it shows; none for a thing that only animates.</summary>
    public InteractiveObjectComponent? actor { get; internal set; }

    /// <summary>Height of a step's bob, in world units.</summary>
    public readonly float bobHeight = 0.03f;

    /// <summary>Steps a second while walking.</summary>
    public readonly float stepsPerSecond = 3.2f;

    private bool _flip;
    private float _phase;

    /// <summary>Whether the picture shows the actor from behind now.</summary>
    public bool facingAway { get; private set; }

    protected override void LateUpdate()
    {
        var a = animator;
        var r = spriteRenderer;
        if (a?.currentState == null || r == null)
        {
            return;
        }
        var state = a.currentState;
        if (actor != null)
        {
            // travel (−cos, sin) on the floor; both floor axes run to the right on the screen, x up and y down
            var angle = actor.angle * MathF.PI / 180;
            float tx = -MathF.Cos(angle), ty = MathF.Sin(angle);
            var across = tx + ty;
            facingAway = tx - ty > 0.05f;
            if (facingAway && Find(a, state.name) is { } back)
            {
                state = back;
            }
            // the front pictures look to the lower left, the back pictures to the upper right
            if (across > 0.01f)
            {
                _flip = !facingAway;
            }
            else if (across < -0.01f)
            {
                _flip = facingAway;
            }
            r.flipX = _flip;
            Bob();
        }
        var frames = state.frames;
        if (frames.Length == 0)
        {
            return;
        }
        var t = state.length > 0 ? a.stateTime / state.length : 0;
        if (state.loop)
        {
            t -= MathF.Floor(t);
        }
        r.sprite = frames[Math.Clamp((int)(t * frames.Length), 0, frames.Length - 1)];
    }

    /// <summary>The state's twin seen from behind, or null.</summary>
    private static AnimatorState? Find(Animator a, string front)
    {
        var states = a.states;
        for (var i = 0; i < states.Count; i++)
        {
            var s = states[i];
            if (s.name.Length == front.Length + 4 && s.name.StartsWith(front, StringComparison.Ordinal) && s.name.EndsWith("Back", StringComparison.Ordinal))
            {
                return s;
            }
        }
        return null;
    }

    private void Bob()
    {
        if (actor!.isWalking)
        {
            _phase += Time.deltaTime * stepsPerSecond * MathF.PI;
        }
        else
        {
            _phase = 0;
        }
        // the actor puts its figure back in place every frame; the bob goes on top
        if (actor.animator != null && actor.animator.gameObject == gameObject)
        {
            transform.localPosition += new Vector3(0, MathF.Abs(MathF.Sin(_phase)) * bobHeight, 0);
        }
    }
}
