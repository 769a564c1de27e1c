namespace CafeClues.Game.Customers;

/// <summary>One customer of the saved strip: the character's name and up to two order item names.</summary>
public sealed record SavedCustomer(string Name, IReadOnlyList<string> Orders);
