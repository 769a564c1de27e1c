using System.Numerics;

namespace CafeClues.Game.Board.Catalogue;

/// <summary>
/// One item kind as authored in the catalogue files: the template fields of a board item, with the
/// item lists given as item names. The board builds its item templates from these.
/// </summary>
public sealed record ItemDefinition
{
    public required string Name { get; init; }
    public string TileName { get; init; } = "";
    public bool AvailableForOrder { get; init; }
    public int MaxEnergy { get; init; }
    public int CurrentEnergy { get; init; }
    /// <summary>Minutes; 0 means the generator never recharges.</summary>
    public int RechargeTimer { get; init; }
    public int MinLvlForOrder { get; init; }
    public int MinLocation { get; init; }
    public bool Energy { get; init; }
    public bool DisableDrag { get; init; }
    public bool Locked { get; init; }
    public Vector3 Offset { get; init; }
    public string Desc { get; init; } = "";
    public string DescNoEnergy { get; init; } = "";
    public string RechargeEnd { get; init; } = "";
    public string Script { get; init; } = "";
    public bool Determinatated { get; init; }
    public IReadOnlyList<string> Container { get; init; } = [];
    public bool ContainerLocked { get; init; }
    public bool DisableSell { get; init; }
    public IReadOnlyList<string> ContainerOnEndEnergy { get; init; } = [];
    public IReadOnlyList<string> SpecialEnergy { get; init; } = [];
    /// <summary>Picture path relative to the content art folder, e.g. "items/bag_5.png".</summary>
    public required string Picture { get; init; }
    /// <summary>File and line of the item's "item" statement, for messages about it.</summary>
    public string SourceFile { get; init; } = "";
    public int SourceLine { get; init; }
}
