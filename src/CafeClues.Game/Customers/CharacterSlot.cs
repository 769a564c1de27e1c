using CafeClues.Engine;
using CafeClues.Engine.UI;

namespace CafeClues.Game.Customers;

/// <summary>One entry of the character list.</summary>
public sealed class CharacterSlot : Component
{
    public Image? avatar;

    public Text? lvl;

    public Text? ordersleft;

    /// <summary>Shown instead of the picture for a character not yet unlocked.</summary>
    public GameObject? unknown;

    public Button? button;
}
