using CafeClues.Engine;
using CafeClues.Engine.UI;

namespace CafeClues.Game.Customers;

/// <summary>One entry of the character list.</summary>
public sealed class CharacterSlot : Component
{
    public Image? avatar { get; internal set; }

    public Text? lvl;

    public Text? ordersleft { get; internal set; }

    /// <summary>Shown instead of the picture for a character not yet unlocked.</summary>
    public GameObject? unknown { get; internal set; }

    public Button? button { get; internal set; }
}
