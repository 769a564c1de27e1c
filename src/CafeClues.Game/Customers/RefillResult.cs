namespace CafeClues.Game.Customers;

/// <summary>What a refill did: the customers it added, in the order they came, and the script index to store.</summary>
public sealed record RefillResult(IReadOnlyList<CustomerOrders> Added, int ScriptIndex, bool ScriptIndexChanged);
