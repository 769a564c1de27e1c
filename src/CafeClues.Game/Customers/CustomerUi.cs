using CafeClues.Engine;
using CafeClues.Engine.Rendering;
using CafeClues.Engine.UI;
using CafeClues.Game.UI;

namespace CafeClues.Game.Customers;

/// <summary>
/// What the character windows build differently from the other windows (see <see cref="WindowUi"/>, which builds the
/// rest): their panels catch the pointer, their labels take texts already localised, plain and wrapping.
/// </summary>
internal static class CustomerUi
{
    public static Image Panel(string name, GameObject parent, float x, float y, float w, float h, Color color, float radius = 24) =>
        WindowUi.Panel(name, parent, x, y, w, h, color, radius, catches: true);

    public static Text Label(string name, GameObject parent, float x, float y, float w, float h, float size, string text = "")
    {
        var t = WindowUi.Label(name, parent, x, y, w, h, size, wrap: true, bold: false);
        t.text = text;
        return t;
    }

    public static Button Button(string name, GameObject parent, float x, float y, float w, float h, string caption, Color color)
    {
        // The button component shares the panel's object, so the returned button's game object is
        // also the coloured background and the caption's parent.
        var img = Panel(name, parent, x, y, w, h, color, 20);
        var b = img.gameObject.AddComponent<Button>();
        // An empty caption creates no text child, which leaves the face free for other content.
        if (caption.Length > 0)
        {
            // The font size is half the height, capped at 48: a height of 80 gives 40, and 96 or
            // more gives 48.
            var t = Label("caption", img.gameObject, 0, 0, w, h, MathF.Min(48, h * 0.5f), caption);
            // Replaces the Ink colour that Label has just set.
            t.color = Color.white;
            t.bold = true;
        }
        return b;
    }
}
