using System.Numerics;
using CafeClues.Engine;
using CafeClues.Engine.UI;

namespace CafeClues.Desktop;

/// <summary>
/// The one screen shown when the game cannot start (its data folder cannot be written, another run holds it, its
/// files cannot be read): the reason in words, until the player closes the window or presses Escape or Enter.
/// </summary>
internal static class NoticeScene
{
    public const string Name = "notice";

    private static readonly Color Paper = Color.FromHex("#f6e7d2");
    private static readonly Color Cocoa = Color.FromHex("#5a3826");
    private static readonly Color Caramel = Color.FromHex("#8a5a44");

    /// <summary>Opens the screen on <paramref name="runtime"/>; <paramref name="quit"/> is called when the player is done.</summary>
    public static void Show(GameRuntime runtime, string message, Action quit)
    {
        runtime.scenes.Register(Name, 0, () => Build(message, quit));
        runtime.scenes.Load(Name);
    }

    private static void Build(string message, Action quit)
    {
        var root = Canvas.Create("Notice").gameObject;
        var background = GameObject.CreateUI("background", root);
        background.rectTransform!.Stretch();
        background.AddComponent<Image>().color = Paper;
        Label(root, "title", "Café Clues", 110, new Vector2(0, 520), new Vector2(900, 180), Cocoa).bold = true;
        Label(root, "message", message, 46, new Vector2(0, 40), new Vector2(900, 760), Cocoa);
        Label(root, "hint", "Press Escape or close the window to quit.", 36, new Vector2(0, -560), new Vector2(900, 100), Caramel);
        root.AddComponent<NoticeKeys>().quit = quit;
    }

    private static Text Label(GameObject parent, string name, string text, float size, Vector2 position, Vector2 box, Color color)
    {
        var go = GameObject.CreateUI(name, parent);
        go.rectTransform!.sizeDelta = box;
        go.rectTransform.anchoredPosition = position;
        var t = go.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = color;
        return t;
    }
}
