using CafeClues.Engine;
using CafeClues.Engine.UI;

namespace CafeClues.Game.UI.Windows;

/// <summary>One entry of the item information window: the item's picture and level, or a question mark.</summary>
public sealed class ItemInfoSlot : Component
{
    public Image? frame { get; internal set; }
    public Text? lvl;
    public Image? icon { get; internal set; }
    public Image? back { get; internal set; }

    /// <summary>Shown instead of the picture for a kind the player has not found yet.</summary>
    public GameObject? unknown { get; internal set; }
}
