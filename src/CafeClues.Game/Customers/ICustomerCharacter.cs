namespace CafeClues.Game.Customers;

/// <summary>What the customer rules need to know of a character; <see cref="SpriteCharacter"/> is the real one.</summary>
public interface ICustomerCharacter
{
    string name { get; }

    bool collectable { get; }

    bool legendary { get; }

    string prefix { get; }

    string currency { get; }

    /// <summary>Whether the story has brought the character in (always, for a character without a story).</summary>
    bool unlocked => true;

    int GetLvl();

    float GetRewardMultiplier();

    int GetRemainingOrders();

    /// <summary>The item names of the next order of a collectable character; null when it has none.</summary>
    IReadOnlyList<string>? GetNextOrder();
}
