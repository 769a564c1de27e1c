using System.Numerics;
using CafeClues.Engine;
using CafeClues.Engine.UI;

namespace CafeClues.Game.Core;

/// <summary>
/// The one screen shown in place of the game when it cannot start (its data folder cannot be written, another run
/// holds it, its files cannot be read): the reason in words, in the look of the first screens, until the player
/// closes the window or presses Escape or Enter.
/// </summary>
public static class NoticeScene
{
    public const string Name = "notice";

    /// <summary>Opens the screen on <paramref name="runtime"/>; <paramref name="quit"/> is called when the player is done.</summary>
    public static void Show(GameRuntime runtime, string message, Action quit)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.scenes.Register(Name, 0, () => Build(message, quit));
        runtime.scenes.Load(Name);
    }

    private static void Build(string message, Action quit)
    {
        var root = Canvas.Create("Notice").gameObject;
        var background = GameObject.CreateUI("background", root);
        background.rectTransform!.Stretch();
        background.AddComponent<Image>().color = StartScene.Paper;
        StartScene.Label(root, "title", "Café Clues", 110, new Vector2(0, 520), new Vector2(900, 180)).bold = true;
        StartScene.Label(root, "message", message, 46, new Vector2(0, 40), new Vector2(900, 760));
        StartScene.Label(root, "hint", "Press Escape or close the window to quit.", 36, new Vector2(0, -560), new Vector2(900, 100)).color = StartScene.Caramel;
        root.AddComponent<NoticeKeys>().quit = quit;
    }
}
