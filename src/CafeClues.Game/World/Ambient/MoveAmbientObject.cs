using System.Numerics;
using CafeClues.Engine;
using CafeClues.Engine.Rendering;
using CafeClues.Engine.UI;
using CafeClues.Engine.World;

namespace CafeClues.Game.World.Ambient;

/// <summary>A passer-by: slides from one local position to another in a time, flipping through its pictures, then goes.</summary>
public sealed class MoveAmbientObject : Component
{
    public Vector3 from;

    public Vector3 to;

    /// <summary>Seconds the crossing takes.</summary>
    public float time { get; internal set; } = 10;

    public Sprite[] frames { get; internal set; } = [];

    public int fps { get; internal set; } = 24;

    /// <summary>The interface picture it animates; may be empty.</summary>
    public readonly Image? image;

    /// <summary>The world picture it animates, for a passer-by of a location; may be empty.</summary>
    public SpriteRenderer? spriteRenderer { get; internal set; }

    /// <summary>Seconds since it started.</summary>
    public float t { get; private set; }

    protected override void Start() => transform.localPosition = from;

    protected override void Update()
    {
        t += Time.deltaTime;
        if (t >= time)
        {
            GameObject.Destroy(gameObject);
            return;
        }
        transform.localPosition = from + (to - from) * (t / time);
        if (frames.Length > 0 && (image != null || spriteRenderer != null))
        {
            var frame = frames[(int)MathF.Floor(t * fps) % frames.Length];
            if (image != null)
            {
                image.sprite = frame;
            }
            if (spriteRenderer != null)
            {
                spriteRenderer.sprite = frame;
            }
        }
    }
}
