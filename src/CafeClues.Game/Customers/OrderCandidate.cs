namespace CafeClues.Game.Customers;

/// <summary>An item a customer may order and what it adds to the customer's reward.</summary>
public readonly record struct OrderCandidate(string Name, int Price);
