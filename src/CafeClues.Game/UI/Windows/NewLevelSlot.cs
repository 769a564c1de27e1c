using CafeClues.Engine;
using CafeClues.Engine.UI;

namespace CafeClues.Game.UI.Windows;

/// <summary>One reward of the level window: a place with the item's picture.</summary>
public sealed class NewLevelSlot : Component
{
    public Image? icon { get; internal set; }
}
