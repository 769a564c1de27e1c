namespace CafeClues.Game.Locations;

/// <summary>A breathing scale of 1 + amplitude × sin(t × speed); only growing unless <see cref="Negative"/>.</summary>
public sealed record PulseMotion(float Speed, float Amplitude, bool Negative);
