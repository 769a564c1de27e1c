namespace CafeClues.Game.Customers;

/// <summary>The customer strip as the refill sees it: customers only, index 0 being the first customer.</summary>
public interface IRefillStrip
{
    int count { get; }

    ICustomerCharacter CharacterAt(int index);

    /// <summary>
    /// Creates a customer at the end (basic) or at the front (collectable) and draws its orders: one per forced
    /// entry, in order, a null entry meaning a random draw. Returns the new customer's orders.
    /// </summary>
    CustomerOrders Add(ICustomerCharacter character, bool atFront, IReadOnlyList<string?> forcedOrders);

    void MoveToEnd(int index);
}
