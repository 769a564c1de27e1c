using System.Numerics;

namespace CafeClues.Game.Locations;

/// <summary>One passer-by: crosses from one floor point to another in <see cref="Time"/> seconds, its frames cycling.</summary>
public sealed record WalkerDefinition
{
    public const float DefaultTime = 10f;
    public const int DefaultFps = 24;

    public Vector3 From { get; init; }
    public Vector3 To { get; init; }
    public float Time { get; init; } = DefaultTime;
    public int Fps { get; init; } = DefaultFps;
    public IReadOnlyList<string> Frames { get; init; } = [];
    public bool Flip { get; init; }
    public int Line { get; init; }
}
