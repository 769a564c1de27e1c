namespace CafeClues.Game.Locations;

/// <summary>Passers-by that cross the location from time to time, one every <see cref="DelayMin"/> to <see cref="DelayMax"/> seconds.</summary>
public sealed record PassersDefinition
{
    public required string Name { get; init; }
    public float DelayMin { get; init; }
    public float DelayMax { get; init; }
    public IReadOnlyList<WalkerDefinition> Walkers { get; init; } = [];
    public int Line { get; init; }
}
