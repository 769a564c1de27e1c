namespace CafeClues.Game.Locations;

/// <summary>The picture a state object shows in one of its states.</summary>
public sealed record LookDefinition(string State, string Picture, int Line);
