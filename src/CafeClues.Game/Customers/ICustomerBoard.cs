using CafeClues.Engine.Rendering;

namespace CafeClues.Game.Customers;

/// <summary>
/// What the characters and their windows need from the board controller and the services it fronts (catalogue,
/// item grants, effects, bars, localised text, analytics). The board controller implements it; until it is
/// attached through <see cref="CustomerHost"/>, <see cref="DetachedCustomerBoard"/> stands in.
/// </summary>
public interface ICustomerBoard
{
    /// <summary>Put before the board's own player-store keys; empty on the main board.</summary>
    string boardPrefix { get; }

    /// <summary>Put before the board's configuration keys; empty on the main board.</summary>
    string boardConfig { get; }

    /// <summary>All character definitions of the board, in their fixed order.</summary>
    IReadOnlyList<SpriteCharacter> characters { get; }

    /// <summary>Whether the catalogue has an item of that name.</summary>
    bool HasItem(string itemName);

    /// <summary>The picture of a catalogue item, or null for an unknown name.</summary>
    Sprite? ItemPicture(string itemName);

    /// <summary>Queues one item in the inventory.</summary>
    void AddItem(string itemName, bool primary);

    void Sfx(string soundName, float pitch);

    /// <summary>A floating localised message.</summary>
    void Message(string key);

    /// <summary>Shows or hides the board's top bar and bottom bar.</summary>
    void ShowBars(bool shown);

    /// <summary>Lets collectable customers without orders draw one; called when the detail window has closed.</summary>
    void UpdateCollectableCustomersOnBoard();

    /// <summary>The localised text of a key, or the key itself when it is missing.</summary>
    string Localize(string key);

    /// <summary>One analytics event.</summary>
    void Event(string ev, string param, string param2, string param3);
}
