using CafeClues.Engine.Rendering;

namespace CafeClues.Engine.UI;

/// <summary>A text label drawn inside its rectangle.</summary>
public sealed class Text : Graphic
{
    public Text()
    {
        color = Color.black;
        raycastTarget = false;
    }

    public string text = "";

    /// <summary>Size in interface units.</summary>
    public float fontSize = 40;

    public TextAlignment alignment = TextAlignment.Center;

    public bool wrap = true;

    public bool bold;
}
