using System.Numerics;

namespace CafeClues.Engine;

/// <summary>One finger on the screen (screen pixels, origin bottom left, y up).</summary>
public readonly record struct Touch(int fingerId, Vector2 position, TouchPhase phase);
