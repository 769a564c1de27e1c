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
        Board.GameFieldBuilder.BuildGameScene();
    }
}
