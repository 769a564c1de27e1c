/*
 * Builds the interface objects of the character windows in code, with shared colours. Node
 * creates, sizes and places an object under its parent; Panel, Picture and Label each put one
 * component on such a node, and Button combines a Panel with a Label. Cover makes its own root,
 * stretched instead of sized. SetText and Show accept null, so callers can pass elements that were
 * not built.
 */
using System.Numerics;
using CafeClues.Engine;
using CafeClues.Engine.Rendering;
using CafeClues.Engine.UI;

namespace CafeClues.Game.Customers;

/// <summary>Small builders for the character windows' interface objects.</summary>
internal static class CustomerUi
{
    public static readonly Color Paper = Color.FromHex("#fbf1e2");
    public static readonly Color Ink = Color.FromHex("#5a3826");
    public static readonly Color Accent = Color.FromHex("#c9824f");

    public static GameObject Node(string name, GameObject parent, float x, float y, float w, float h)
    {
        var go = GameObject.CreateUI(name, parent);
        go.rectTransform!.sizeDelta = new Vector2(w, h);
        go.rectTransform.anchoredPosition = new Vector2(x, y);
        return go;
    }

    public static Image Panel(string name, GameObject parent, float x, float y, float w, float h, Color color, float radius = 24)
    {
        var img = Node(name, parent, x, y, w, h).AddComponent<Image>();
        img.color = color;
        img.cornerRadius = radius;
        return img;
    }

    public static Image Picture(string name, GameObject parent, float x, float y, float w, float h, Sprite? sprite)
    {
        var img = Node(name, parent, x, y, w, h).AddComponent<Image>();
        img.sprite = sprite;
        img.preserveAspect = true;
        // Keeps the picture out of pointer hits, so one laid over a button does not take its
        // clicks.
        img.raycastTarget = false;
        return img;
    }

    public static Text Label(string name, GameObject parent, float x, float y, float w, float h, float size, string text = "")
    {
        var t = Node(name, parent, x, y, w, h).AddComponent<Text>();
        t.fontSize = size;
        t.text = text;
        t.color = Ink;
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

    /// <summary>A full-screen root that dims the board behind a window and catches the pointer.</summary>
    public static GameObject Cover(string name, GameObject parent)
    {
        var root = GameObject.CreateUI(name, parent);
        root.rectTransform!.Stretch();
        // The black image at 45% opacity does both jobs: it darkens what lies behind and gives the
        // root a surface for pointer hits.
        root.AddComponent<Image>().color = new Color(0, 0, 0, 0.45f);
        return root;
    }

    public static void SetText(Text? t, string value)
    {
        if (t != null)
        {
            t.text = value;
        }
    }

    public static void Show(GameObject? go, bool shown) => go?.SetActive(shown);
}
