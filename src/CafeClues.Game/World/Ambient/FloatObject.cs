using System.Numerics;
using CafeClues.Engine;

namespace CafeClues.Game.World.Ambient;

/// <summary>Bobs up and down about where it started.</summary>
public sealed class FloatObject : Component
{
    public int offset { get; internal set; }

    public int delta { get; internal set; } = 10;

    public int speed = 1;

    /// <summary>The local position it started at.</summary>
    public Vector3 pos;

    protected override void Start() => pos = transform.localPosition;

    protected override void Update() =>
        transform.localPosition = pos + Vector3.UnitY * MathF.Sin(Time.time * speed + offset) * delta;
}
