namespace CafeClues.Game.Locations;

/// <summary>One stop of an actor's everyday round: the move point and how long to stay there, in seconds.</summary>
public sealed record RouteStop(string Point, float Wait);
