namespace CafeClues.Game.Customers;

/// <summary>One entry of the basic customer script: a character name (may be empty) and an optional forced order.</summary>
public sealed record ScriptedCustomer(string Name, string? ForcedOrder);
