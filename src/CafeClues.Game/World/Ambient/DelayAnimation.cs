using CafeClues.Engine;
using CafeClues.Engine.Animation;
using CafeClues.Engine.World;

namespace CafeClues.Game.World.Ambient;

/// <summary>Keeps its object's animation and picture off until a moment after the start of the run.</summary>
public sealed class DelayAnimation : Component
{
    /// <summary>Milliseconds since the start of the run.</summary>
    public float delay;

    private Animator? _animation;
    private Renderer? _renderer;

    protected override void Awake()
    {
        _animation = GetComponent<Animator>();
        _renderer = GetComponent<Renderer>();
        SetOn(false);
    }

    protected override void Update()
    {
        if (Time.time > delay / 1000)
        {
            SetOn(true);
        }
    }

    private void SetOn(bool on)
    {
        if (_animation != null)
        {
            _animation.enabled = on;
        }
        if (_renderer != null)
        {
            _renderer.enabled = on;
        }
    }
}
