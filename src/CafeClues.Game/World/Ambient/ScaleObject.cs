using System.Numerics;
using CafeClues.Engine;

namespace CafeClues.Game.World.Ambient;

/// <summary>A pulse of scale: grows and shrinks back, or with <see cref="negative"/> also shrinks below its size.</summary>
public sealed class ScaleObject : Component
{
    public float speed = 1;

    public float amplitude { get; internal set; } = 0.1f;

    public bool negative { get; internal set; }

    public Vector3 defaultScale = Vector3.One;

    public float t { get; private set; }

    protected override void Start() => defaultScale = transform.localScale;

    protected override void Update()
    {
        t += Time.deltaTime;
        var f = amplitude * MathF.Sin(t * speed);
        if (!negative)
        {
            f = MathF.Abs(f);
        }
        transform.localScale = defaultScale * (1 + f);
    }
}
