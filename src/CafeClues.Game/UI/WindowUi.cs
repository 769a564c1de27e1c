using System.Numerics;
using CafeClues.Engine;
using CafeClues.Engine.Rendering;
using CafeClues.Engine.UI;

namespace CafeClues.Game.UI;

/// <summary>
/// The interface builders and colours every window of the game is made with (the common windows, the story
/// windows, storage and the character windows): cream paper cards with round corners, brown bold lettering, a
/// copper ribbon for the title, green for the button that does the thing and copper for the ones that go back.
/// </summary>
internal static class WindowUi
{
    public static readonly Color Paper = Color.FromHex("#fffaf2");
    public static readonly Color Cream = Color.FromHex("#fbf1e2");
    public static readonly Color Shelf = Color.FromHex("#ecd9bf");
    public static readonly Color Ink = Color.FromHex("#5a3826");
    public static readonly Color Soft = Color.FromHex("#8a6a52");
    public static readonly Color Accent = Color.FromHex("#c9824f");
    public static readonly Color Green = Color.FromHex("#7fb069");
    public static readonly Color Gold = Color.FromHex("#d8b24a");
    public static readonly Color Blue = Color.FromHex("#5b8fd6");
    public static readonly Color Dim = new(0, 0, 0, 0.45f);

    public static GameObject Node(string name, GameObject parent, float x, float y, float w, float h)
    {
        var go = GameObject.CreateUI(name, parent);
        go.rectTransform!.sizeDelta = new Vector2(w, h);
        go.rectTransform.anchoredPosition = new Vector2(x, y);
        return go;
    }

    /// <summary>A rounded rectangle; it catches the pointer only when <paramref name="catches"/>.</summary>
    public static Image Panel(string name, GameObject parent, float x, float y, float w, float h, Color color, float radius,
        bool catches = false)
    {
        var img = Node(name, parent, x, y, w, h).AddComponent<Image>();
        img.color = color;
        img.cornerRadius = radius;
        img.raycastTarget = catches;
        return img;
    }

    /// <summary>A picture from the content folder (or none, for one set later) kept in its proportions.</summary>
    public static Image Picture(string name, GameObject parent, float x, float y, float w, float h, string sprite)
    {
        var img = Node(name, parent, x, y, w, h).AddComponent<Image>();
        img.sprite = sprite.Length > 0 ? Resources.LoadSprite(sprite) : null;
        img.preserveAspect = true;
        img.raycastTarget = false;
        return img;
    }

    /// <summary>A brown label, bold unless told; a non-empty <paramref name="key"/> is localised.</summary>
    public static Text Label(string name, GameObject parent, float x, float y, float w, float h, float size, string key = "",
        bool wrap = false, bool bold = true)
    {
        var t = Node(name, parent, x, y, w, h).AddComponent<Text>();
        t.fontSize = size;
        t.color = Ink;
        t.bold = bold;
        t.wrap = wrap;
        t.raycastTarget = false;
        if (key.Length > 0)
        {
            LocalizedString.Attach(t, key);
        }
        return t;
    }

    /// <summary>A rounded button with a white caption (a localisation key, or none).</summary>
    public static Button TextButton(string name, GameObject parent, float x, float y, float w, float h, string key, Color color,
        float size, bool wrap = false)
    {
        var img = Node(name, parent, x, y, w, h).AddComponent<Image>();
        img.color = color;
        img.cornerRadius = h / 3;
        var b = img.gameObject.AddComponent<Button>();
        b.targetGraphic = img;
        if (key.Length > 0)
        {
            Label("caption", img.gameObject, 0, 0, w, h, size, key, wrap).color = Color.white;
        }
        return b;
    }

    /// <summary>The round copper "X" in a card's top right corner.</summary>
    public static Button CloseButton(GameObject card, float size)
    {
        var b = TextButton("close", card, 0, 0, size, size, "", Accent, size * 0.6f);
        var rt = b.rectTransform!;
        rt.anchorMin = rt.anchorMax = new Vector2(1, 1);
        rt.anchoredPosition = new Vector2(-size * 0.7f, -size * 0.7f);
        b.GetComponent<Image>()!.cornerRadius = size / 2;
        Label("x", b.gameObject, 0, 0, size, size, size * 0.6f, "").text = "X";
        b.GetComponentInChildren<Text>(true)!.color = Color.white;
        return b;
    }

    /// <summary>The copper ribbon across the top of a card, with its title.</summary>
    public static Text Ribbon(GameObject card, float y, float w, float h, string key)
    {
        var ribbon = Panel("ribbon", card, 0, y, w, h, Accent, h / 2);
        var t = Label("title", ribbon.gameObject, 0, 0, w - 20, h, h * 0.55f, key);
        t.color = Color.white;
        return t;
    }

    /// <summary>A full-screen root that dims the board behind a window and catches the pointer; hidden.</summary>
    public static GameObject Cover(string name, GameObject parent) => Cover(name, parent, Dim);

    /// <summary>A full-screen root of a window in a shade of <paramref name="shade"/> that catches the pointer; hidden.</summary>
    public static GameObject Cover(string name, GameObject parent, Color shade)
    {
        var root = GameObject.CreateUI(name, parent);
        root.rectTransform!.Stretch();
        root.AddComponent<Image>().color = shade;
        root.SetActive(false);
        return root;
    }

    /// <summary>An invisible button over the whole of its parent.</summary>
    public static Button Catcher(string name, GameObject parent)
    {
        var go = GameObject.CreateUI(name, parent);
        go.rectTransform!.Stretch();
        go.AddComponent<Image>().color = Color.white.WithAlpha(0);
        return go.AddComponent<Button>();
    }

    /// <summary>
    /// The dimmed background as a button (a tap beside the window), behind everything else of the cover; the
    /// window's card must catch the pointer itself so that taps on it do not reach this.
    /// </summary>
    public static Button BackArea(GameObject cover)
    {
        var b = Catcher("back", cover);
        b.pressedTint = Color.white;
        b.gameObject.SetAsFirstSibling();
        return b;
    }

    public static void SetText(Text? t, string value)
    {
        if (t != null && t.text != value)
        {
            t.text = value;
        }
    }

    public static void Show(GameObject? go, bool shown)
    {
        if (go != null && go.activeSelf != shown)
        {
            go.SetActive(shown);
        }
    }

    /// <summary>Native size, shrunk to fit a square of <paramref name="side"/> units.</summary>
    public static void Fit(Image img, float side)
    {
        if (img.sprite == null || img.rectTransform == null)
        {
            return;
        }
        img.SetNativeSize();
        var s = img.rectTransform.sizeDelta;
        var k = MathF.Min(1, side / MathF.Max(1, MathF.Max(s.X, s.Y)));
        img.rectTransform.sizeDelta = s * k;
    }
}
