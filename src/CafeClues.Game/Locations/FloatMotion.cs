namespace CafeClues.Game.Locations;

/// <summary>A gentle up-and-down bob: height = sin(time × speed + offset) × delta, delta in picture pixels.</summary>
public sealed record FloatMotion(float Offset, float Delta, float Speed);
