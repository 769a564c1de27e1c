using System.Numerics;

namespace CafeClues.Game.Locations;

/// <summary>
/// A placed thing of a location: a box in isometric tiles (position of its corner nearest the origin, and
/// size) with a picture standing on it. Kind-specific parts are empty for the other kinds.
/// </summary>
public sealed record PropDefinition
{
    public required string Name { get; init; }
    public PropKind Kind { get; init; }

    /// <summary>Picture path below content/art without extension; the first look's picture for a state object.</summary>
    public required string Picture { get; init; }
    public Vector3 Position { get; init; }
    public Vector3 Size { get; init; }

    /// <summary>Blocks the navigation nodes under its footprint.</summary>
    public bool Solid { get; init; }
    public bool Flip { get; init; }

    /// <summary>Extra shift of the picture in picture pixels (x right, y up).</summary>
    public Vector2 Offset { get; init; }
    public FloatMotion? Float { get; init; }

    /// <summary>Swinging light: the phase offset of its sway, when it sways.</summary>
    public float? Swing { get; init; }
    public PulseMotion? Pulse { get; init; }

    /// <summary>View: show and hide with the pop animation.</summary>
    public bool Animate { get; init; }

    /// <summary>View: hidden until a script shows it.</summary>
    public bool Hidden { get; init; }

    /// <summary>Iso view: its animator states, the first one playing at start.</summary>
    public IReadOnlyList<AnimDefinition> Anims { get; init; } = [];

    /// <summary>State object: its states in order, each with its picture.</summary>
    public IReadOnlyList<LookDefinition> Looks { get; init; } = [];

    /// <summary>State object: the state it starts in.</summary>
    public string CurrentState { get; init; } = "";
    public int Line { get; init; }
}
