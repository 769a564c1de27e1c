using System.Numerics;
using CafeClues.Engine;

namespace CafeClues.Game.World.Ambient;

/// <summary>A light that swings ten degrees either way.</summary>
public sealed class Floodlight : Component
{
    public float offset { get; internal set; }

    protected override void Update() =>
        transform.localEulerAngles = new Vector3(0, 0, 10 * MathF.Sin(0.5f * Time.time + offset));
}
