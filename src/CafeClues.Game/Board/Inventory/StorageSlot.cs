using CafeClues.Engine;
using CafeClues.Engine.UI;

namespace CafeClues.Game.Board.Inventory;

/// <summary>One place of the storage window: a stored item, an empty place, or a place to buy.</summary>
public sealed class StorageSlot : Component
{
    public Image? icon { get; internal set; }

    /// <summary>Opens the item information of the stored item.</summary>
    public Button? info { get; internal set; }

    /// <summary>Puts the stored item back onto the board.</summary>
    public Button? place { get; internal set; }

    public Text? price { get; internal set; }

    public Button? buy { get; internal set; }
}
