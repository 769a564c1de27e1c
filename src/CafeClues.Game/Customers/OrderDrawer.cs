namespace CafeClues.Game.Customers;

/// <summary>
/// Draws customers' orders from the orderable items. Within each chain the k-th item that the player may order
/// (by level and location, and not already ordered by this customer) costs k × the price step.
/// </summary>
public sealed class OrderDrawer
{
    private readonly IReadOnlyList<IReadOnlyList<OrderableItem>> _chains;

    /// <param name="chains">The chains in catalogue order, each level 1 first.</param>
    public OrderDrawer(IReadOnlyList<IReadOnlyList<OrderableItem>> chains) => _chains = chains;

    public List<OrderCandidate> Candidates(int playerLevel, int location, int step, IReadOnlyCollection<string> alreadyOrdered)
    {
        var result = new List<OrderCandidate>();
        foreach (var chain in _chains)
        {
            var sum = 0;
            foreach (var item in chain)
            {
                if (item.Eligible(playerLevel, location) && !alreadyOrdered.Contains(item.Name))
                {
                    sum += step;
                    result.Add(new OrderCandidate(item.Name, sum));
                }
            }
        }
        return result;
    }

    /// <summary>The rank of an item among the orderable items of its chain; 0 for an unknown name.</summary>
    public int OrderValue(string itemName, int playerLevel, int location)
    {
        foreach (var chain in _chains)
        {
            var count = 0;
            foreach (var item in chain)
            {
                if (item.Eligible(playerLevel, location))
                {
                    count++;
                }
                if (item.Name == itemName)
                {
                    return count;
                }
            }
        }
        return 0;
    }

    public bool IsKnown(string itemName)
    {
        foreach (var chain in _chains)
        {
            foreach (var item in chain)
            {
                if (item.Name == itemName)
                {
                    return true;
                }
            }
        }
        return false;
    }

    /// <summary>
    /// Draws one more order for the customer: the forced item when one is given (an unknown forced name counts
    /// as none), else a uniform draw among the candidates. False when nothing could be drawn.
    /// </summary>
    public bool Draw(CustomerOrders customer, string? forced, int playerLevel, int location, int step, Random random)
    {
        if (forced != null && !IsKnown(forced))
        {
            forced = null;
        }
        var candidates = forced != null
            ? [new OrderCandidate(forced, step * OrderValue(forced, playerLevel, location))]
            : Candidates(playerLevel, location, step, customer.orders);
        if (candidates.Count == 0 || customer.Full)
        {
            return false;
        }
        var pick = candidates[random.Next(candidates.Count)];
        customer.Add(pick.Name, pick.Price);
        return true;
    }
}
