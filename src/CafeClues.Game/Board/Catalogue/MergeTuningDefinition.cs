namespace CafeClues.Game.Board.Catalogue;

/// <summary>The board's authored merge rewards; item lists are item names.</summary>
public sealed record MergeTuningDefinition
{
    public IReadOnlyList<string> OnMergeRandomTile { get; init; } = [];
    /// <summary>Percent, 0..100.</summary>
    public int OnMergeRandomChance { get; init; }
    public IReadOnlyList<string> ContainerOnMergeMax { get; init; } = [];
    public bool DisableCardFromBubble { get; init; }
}
