namespace CafeClues.Game.Customers;

/// <summary>
/// The orders of one customer of the strip: the ordered item names in drawing order, the summed order prices
/// and which orders a board item currently fulfils. Never holds more orders than it has order visuals.
/// </summary>
public sealed class CustomerOrders
{
    private readonly bool[] _checks;

    public CustomerOrders(ICustomerCharacter character, int slots)
    {
        if (slots < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(slots), "a customer cannot have fewer than 0 order visuals");
        }
        this.character = character;
        this.slots = slots;
        _checks = new bool[slots];
    }

    public ICustomerCharacter character { get; }

    /// <summary>The number of order visuals, which caps the orders.</summary>
    public int slots { get; }

    public List<string> orders { get; } = new();

    /// <summary>The sum of the prices of every order drawn for this customer.</summary>
    public int reward { get; set; }

    public bool IsChecked(int index) => _checks[index];

    /// <summary>The reward shown and paid: the summed prices times the character's multiplier, truncated.</summary>
    public int GetReward() => (int)(reward * character.GetRewardMultiplier());

    public bool Full => orders.Count >= slots;

    public void Add(string itemName, int price)
    {
        if (Full)
        {
            throw new InvalidOperationException($"{character.name} has no order visual left for {itemName}");
        }
        orders.Add(itemName);
        _checks[orders.Count - 1] = false;
        reward += price;
    }

    /// <summary>Whether the board item could fulfil one of the orders; an item in a bubble never does.</summary>
    public bool CanServe(string itemName, bool inBubble) => !inBubble && orders.Contains(itemName);

    /// <summary>
    /// Checks the first not yet checked order of that item. One board item checks one order of a customer, so an
    /// order of two equal items needs two of them on the board.
    /// </summary>
    public bool Serve(string itemName)
    {
        for (var i = 0; i < orders.Count; i++)
        {
            if (!_checks[i] && orders[i] == itemName)
            {
                _checks[i] = true;
                return true;
            }
        }
        return false;
    }

    public void ClearChecks() => Array.Clear(_checks);

    /// <summary>Every order is checked; false for a customer without orders.</summary>
    public bool AllChecked()
    {
        if (orders.Count == 0)
        {
            return false;
        }
        for (var i = 0; i < orders.Count; i++)
        {
            if (!_checks[i])
            {
                return false;
            }
        }
        return true;
    }

    public void RemoveOrders()
    {
        orders.Clear();
        ClearChecks();
        reward = 0;
    }

    public SavedCustomer ToSaved() => new(character.name, orders.ToArray());
}
