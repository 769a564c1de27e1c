namespace CafeClues.Game.Customers;

/// <summary>Moves within the customer strip (customers only, index 0 being the first customer).</summary>
public static class StripOrdering
{
    /// <summary>
    /// After loading: collectable customers without remaining orders go to the end, then the legendary ones among
    /// them go to the end again, both in the order taken at the start. Basic customers are not moved.
    /// </summary>
    public static void SortCustomers(IRefillStrip strip)
    {
        var collectables = new List<ICustomerCharacter>();
        for (var i = 0; i < strip.count; i++)
        {
            if (strip.CharacterAt(i).collectable)
            {
                collectables.Add(strip.CharacterAt(i));
            }
        }
        foreach (var c in collectables)
        {
            if (c.GetRemainingOrders() <= 0)
            {
                strip.MoveToEnd(IndexOf(strip, c));
            }
        }
        foreach (var c in collectables)
        {
            if (c.legendary && c.GetRemainingOrders() <= 0)
            {
                strip.MoveToEnd(IndexOf(strip, c));
            }
        }
    }

    /// <summary>Where a fulfilled customer goes: right behind the other collectable customers.</summary>
    public static int FulfilledIndex(IRefillStrip strip, int index)
    {
        var others = 0;
        for (var i = 0; i < strip.count; i++)
        {
            if (i != index && strip.CharacterAt(i).collectable)
            {
                others++;
            }
        }
        return others;
    }

    private static int IndexOf(IRefillStrip strip, ICustomerCharacter c)
    {
        for (var i = 0; i < strip.count; i++)
        {
            if (ReferenceEquals(strip.CharacterAt(i), c))
            {
                return i;
            }
        }
        throw new InvalidOperationException($"{c.name} left the strip while it was sorted");
    }
}
