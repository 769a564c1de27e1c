/*
 * Gives the customer rules a character whose answers the test controls: each interface method
 * returns the matching property. The defaults describe an unlocked basic customer who pays plain
 * prices, so a test sets only the values it is about.
 */
using CafeClues.Game.Customers;

namespace CafeClues.Game.Tests.Customers;

/// <summary>A character for the plain customer rules, with its next order and remaining orders set by the test.</summary>
internal sealed class TestCharacter : ICustomerCharacter
{
    public TestCharacter(string name, bool collectable = false, bool legendary = false, string prefix = "")
    {
        this.name = name;
        this.collectable = collectable;
        this.legendary = legendary;
        this.prefix = prefix;
    }

    public string name { get; }
    public bool collectable { get; }
    public bool legendary { get; }
    public string prefix { get; }
    public string currency { get; set; } = "coin";
    public int level { get; set; }
    public float multiplier { get; set; } = 1;
    /// <summary>
    /// The default is in effect an endless supply of orders; a test sets 0 to make the character
    /// spent.
    /// </summary>
    public int remaining { get; set; } = int.MaxValue;
    /// <summary>
    /// Null means that no mission orders are waiting, and a refill then leaves a collectable out.
    /// </summary>
    public IReadOnlyList<string>? nextOrder { get; set; }
    public bool unlocked { get; set; } = true;

    public int GetLvl() => level;
    public float GetRewardMultiplier() => multiplier;
    public int GetRemainingOrders() => remaining;
    public IReadOnlyList<string>? GetNextOrder() => nextOrder;
    public override string ToString() => name;
}
