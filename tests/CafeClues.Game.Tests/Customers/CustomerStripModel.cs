using CafeClues.Game.Customers;

namespace CafeClues.Game.Tests.Customers;

/// <summary>
/// The customer strip as plain data, for the refill's and the ordering's rules without a scene: customers in
/// strip order with their orders. New orders are drawn by an <see cref="OrderDrawer"/> at the player's level and
/// location.
/// </summary>
internal sealed class CustomerStripModel : IRefillStrip
{
    private readonly OrderDrawer _drawer;
    private readonly Random _random;

    public CustomerStripModel(OrderDrawer drawer, Random random, int slotsPerCustomer)
    {
        _drawer = drawer;
        _random = random;
        this.slotsPerCustomer = slotsPerCustomer;
    }

    public int slotsPerCustomer { get; }

    public int playerLevel { get; set; }

    public int location { get; set; }

    public int priceStep { get; set; } = 1;

    public List<CustomerOrders> customers { get; } = new();

    public int count => customers.Count;

    public ICustomerCharacter CharacterAt(int index) => customers[index].character;

    public CustomerOrders Add(ICustomerCharacter character, bool atFront, IReadOnlyList<string?> forcedOrders)
    {
        var c = new CustomerOrders(character, slotsPerCustomer);
        foreach (var forced in forcedOrders)
        {
            _drawer.Draw(c, forced, playerLevel, location, priceStep, _random);
        }
        if (atFront)
        {
            customers.Insert(0, c);
        }
        else
        {
            customers.Add(c);
        }
        return c;
    }

    public void MoveToEnd(int index)
    {
        var c = customers[index];
        customers.RemoveAt(index);
        customers.Add(c);
    }

    public List<SavedCustomer> ToSaved() => customers.ConvertAll(static c => c.ToSaved());
}
