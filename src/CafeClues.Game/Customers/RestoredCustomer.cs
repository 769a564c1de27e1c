namespace CafeClues.Game.Customers;

/// <summary>A customer to recreate from the saved strip and its order requests (null = a random draw).</summary>
public sealed record RestoredCustomer(ICustomerCharacter Character, IReadOnlyList<string?> Orders);
