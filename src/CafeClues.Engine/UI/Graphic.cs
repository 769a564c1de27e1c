namespace CafeClues.Engine.UI;

/// <summary>Something an interface object shows; it can also catch the pointer.</summary>
public abstract class Graphic : Component
{
    public Color color = Color.white;

    /// <summary>Whether the pointer can hit this graphic.</summary>
    public bool raycastTarget = true;

    /// <summary>Tint applied by a button's state (pressed, disabled).</summary>
    internal Color stateTint = Color.white;
}
