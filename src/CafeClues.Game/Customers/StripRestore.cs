namespace CafeClues.Game.Customers;

/// <summary>
/// Rebuilding the strip from the saved text at board load. Collectable customers are not restored (the refill
/// recreates them with the story's current orders); unknown names give a random character or a random order.
/// </summary>
public static class StripRestore
{
    public static List<RestoredCustomer> Plan(
        IReadOnlyList<SavedCustomer> saved,
        CustomerRefill refill,
        Func<string, bool> itemExists,
        Func<ICustomerCharacter, bool> availableHere)
    {
        var result = new List<RestoredCustomer>();
        foreach (var entry in saved)
        {
            var character = refill.FindCharacter(entry.Name);
            if (character == null || character.collectable)
            {
                continue;
            }
            var orders = new List<string?>();
            var hasOrders = character.GetRemainingOrders() > 0;
            if (entry.Orders.Count == 0)
            {
                if (hasOrders && availableHere(character))
                {
                    orders.Add(null);
                }
            }
            else if (hasOrders)
            {
                foreach (var o in entry.Orders)
                {
                    orders.Add(itemExists(o) ? o : null);
                }
            }
            result.Add(new RestoredCustomer(character, orders));
        }
        return result;
    }
}
