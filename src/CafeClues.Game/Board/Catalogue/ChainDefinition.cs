namespace CafeClues.Game.Board.Catalogue;

/// <summary>One merge chain: its name (also the localisation key of its display name) and its items, level 1 first.</summary>
public sealed record ChainDefinition(string Name, IReadOnlyList<ItemDefinition> Items);
