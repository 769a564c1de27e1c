using System.Numerics;
using CafeClues.Engine;
using CafeClues.Engine.Rendering;
using CafeClues.Engine.UI;
using CafeClues.Game.UI;

namespace CafeClues.Game.Story.Windows;

/// <summary>Small builders for the story windows' interface objects, in the colours of the game's other windows.</summary>
internal static class StoryUi
{
    public static readonly Color Paper = Color.FromHex("#fffaf2");
    public static readonly Color Cream = Color.FromHex("#fbf1e2");
    public static readonly Color Shelf = Color.FromHex("#ecd9bf");
    public static readonly Color Ink = Color.FromHex("#5a3826");
    public static readonly Color Caramel = Color.FromHex("#8a5a44");
    public static readonly Color Accent = Color.FromHex("#c9824f");
    public static readonly Color Green = Color.FromHex("#7fb069");
    public static readonly Color Gold = Color.FromHex("#d8b24a");
    public static readonly Color Cocoa = Color.FromHex("#3b2619");

    public static GameObject Node(string name, GameObject parent, float x, float y, float w, float h)
    {
        var go = GameObject.CreateUI(name, parent);
        go.rectTransform!.sizeDelta = new Vector2(w, h);
        go.rectTransform.anchoredPosition = new Vector2(x, y);
        return go;
    }

    /// <summary>A rounded, filled rectangle that does not catch the pointer.</summary>
    public static Image Panel(string name, GameObject parent, float x, float y, float w, float h, Color color, float radius)
    {
        var img = Node(name, parent, x, y, w, h).AddComponent<Image>();
        img.color = color;
        img.cornerRadius = radius;
        img.raycastTarget = false;
        return img;
    }

    public static Image Picture(string name, GameObject parent, float x, float y, float w, float h, string sprite)
    {
        var img = Node(name, parent, x, y, w, h).AddComponent<Image>();
        img.sprite = sprite.Length > 0 ? Resources.LoadSprite(sprite) : null;
        img.preserveAspect = true;
        img.raycastTarget = false;
        return img;
    }

    /// <summary>A label; a non-empty <paramref name="key"/> is localised when it is built.</summary>
    public static Text Label(string name, GameObject parent, float x, float y, float w, float h, float size, string key = "",
        bool bold = true)
    {
        var t = Node(name, parent, x, y, w, h).AddComponent<Text>();
        t.fontSize = size;
        t.color = Ink;
        t.bold = bold;
        t.raycastTarget = false;
        if (key.Length > 0)
        {
            LocalizedString.Attach(t, key);
        }
        return t;
    }

    /// <summary>A rounded button with a white caption from the text table (none when the key is empty).</summary>
    public static Button TextButton(string name, GameObject parent, float x, float y, float w, float h, string key, Color color,
        float size)
    {
        var img = Node(name, parent, x, y, w, h).AddComponent<Image>();
        img.color = color;
        img.cornerRadius = h / 3;
        if (key.Length > 0)
        {
            Label("caption", img.gameObject, 0, 0, w, h, size, key).color = Color.white;
        }
        return img.gameObject.AddComponent<Button>();
    }

    /// <summary>The round close button of a panel's top right corner.</summary>
    public static Button CloseButton(GameObject parent, float x, float y, float size)
    {
        var b = TextButton("close", parent, x, y, size, size, "", Accent, 0);
        b.GetComponent<Image>()!.cornerRadius = size / 2;
        Label("x", b.gameObject, 0, 0, size, size, size * 0.55f).text = "X";
        b.gameObject.FindChild("x")!.GetComponent<Text>()!.color = Color.white;
        return b;
    }

    /// <summary>An invisible button over the whole of its parent.</summary>
    public static Button Catcher(string name, GameObject parent)
    {
        var go = GameObject.CreateUI(name, parent);
        go.rectTransform!.Stretch();
        go.AddComponent<Image>().color = Color.white.WithAlpha(0);
        return go.AddComponent<Button>();
    }

    /// <summary>A full-screen root of a window: a shade of <paramref name="shade"/> that catches the pointer.</summary>
    public static GameObject Cover(string name, GameObject parent, Color shade)
    {
        var root = GameObject.CreateUI(name, parent);
        root.rectTransform!.Stretch();
        root.AddComponent<Image>().color = shade;
        root.SetActive(false);
        return root;
    }

    /// <summary>
    /// A body laid out in screen units inside a frame that the window scales by <paramref name="restScale"/> at rest:
    /// the frame carries the animation, the body undoes its resting size.
    /// </summary>
    public static GameObject ScaledBody(GameObject frame, float restScale, float w, float h)
    {
        var body = Node("body", frame, 0, 0, w, h);
        body.transform.localScale = new Vector3(1 / restScale, 1 / restScale, 1);
        return body;
    }

    public static void SetText(Text? t, string value)
    {
        if (t != null)
        {
            t.text = value;
        }
    }

    /// <summary>A plain bar filled to <paramref name="fraction"/> of <paramref name="fullWidth"/> from its left end.</summary>
    public static void SetBar(Image? bar, float fullWidth, float fraction)
    {
        if (bar?.rectTransform is not { } rt)
        {
            return;
        }
        var f = Math.Clamp(fraction, 0, 1);
        bar.fillAmount = f;
        rt.sizeDelta = new Vector2(fullWidth * f, rt.sizeDelta.Y);
        bar.enabled = fullWidth * f > 0.5f;
    }
}
