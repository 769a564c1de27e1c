using System.Numerics;
using CafeClues.Engine;

namespace CafeClues.Game.World.Ambient;

/// <summary>A backdrop that drifts down and to the left at half a unit a second on each axis.</summary>
public sealed class MoveBackPlane : Component
{
    protected override void Update() => transform.position += new Vector3(-0.5f, -0.5f, 0) * Time.deltaTime;
}
