/*
 * Holds one parsed script line; a null point tells the player to look the object up by name
 * instead.
 */
using System.Numerics;

namespace CafeClues.Engine.Hosting;

/// <summary>One line of an input script.</summary>
public sealed record PlayCommand(int line, PlayCommandKind kind)
{
    public double seconds { get; init; }
    public string? name { get; init; }
    public string? name2 { get; init; }
    public Vector2? point { get; init; }
    public Vector2? point2 { get; init; }
    public Key key { get; init; }
}
