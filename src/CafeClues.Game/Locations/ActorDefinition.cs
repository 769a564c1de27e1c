using System.Numerics;

namespace CafeClues.Game.Locations;

/// <summary>
/// A character of a location that scripts walk, turn and animate. Its animator has the states "Idle" and "Walk"
/// (authored, or made from <see cref="Picture"/>) and the bool "Walk".
/// </summary>
public sealed record ActorDefinition
{
    public const float DefaultSpeed = 1f;
    public static readonly Vector3 DefaultSize = new(0.5f, 0.5f, 2.5f);

    public required string Name { get; init; }
    public required string Picture { get; init; }
    public Vector3 Position { get; init; }
    public Vector3 Size { get; init; } = DefaultSize;

    /// <summary>Facing key at start; empty for the default facing.</summary>
    public string Face { get; init; } = "";
    public float Speed { get; init; } = DefaultSpeed;
    public Vector2 Offset { get; init; }

    /// <summary>Out of the scene until a script brings it in (shows it).</summary>
    public bool Hidden { get; init; }
    public IReadOnlyList<AnimDefinition> Anims { get; init; } = [];

    public const float DefaultPauseMin = 2;
    public const float DefaultPauseMax = 6;

    /// <summary>The move points the actor strolls between while no scene directs it; may be empty.</summary>
    public IReadOnlyList<string> Stroll { get; init; } = [];

    /// <summary>Seconds it idles between two walks of its stroll, at random within these bounds.</summary>
    public float PauseMin { get; init; } = DefaultPauseMin;
    public float PauseMax { get; init; } = DefaultPauseMax;
    public int StrollLine { get; init; }
    public int Line { get; init; }
}
