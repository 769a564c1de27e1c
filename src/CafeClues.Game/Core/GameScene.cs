using System.Numerics;
using CafeClues.Engine;
using CafeClues.Engine.UI;

namespace CafeClues.Game.Core;

/// <summary>The main scene ("game", build index 1), opened once the first server time has arrived.</summary>
public static class GameScene
{
    public const string Name = "game";

    public static void Build()
    {
        var canvas = Canvas.Create("Game");
        var bg = GameObject.CreateUI("background", canvas.gameObject);
        bg.rectTransform!.Stretch();
        bg.AddComponent<Image>().color = Color.FromHex("#fbf3e8");
        var title = GameObject.CreateUI("title", canvas.gameObject);
        title.rectTransform!.sizeDelta = new Vector2(900, 200);
        title.rectTransform.anchoredPosition = new Vector2(0, 700);
        var t = title.AddComponent<Text>();
        t.text = "Café Clues";
        t.fontSize = 110;
        t.bold = true;
        t.color = Color.FromHex("#5a3826");
    }
}
