using System.Numerics;
using CafeClues.Engine;
using CafeClues.Engine.UI;

namespace CafeClues.Game;

/// <summary>Registers the game's scenes and opens the first one.</summary>
public static class GameApp
{
    public const int FirstSceneIndex = 0;
    public const int GameSceneIndex = 1;

    /// <summary>What the "game" scene is made of: each builder adds its part, in order.</summary>
    public static readonly List<Action> gameSceneBuilders = new() { Board.GameFieldBuilder.BuildGameScene };

    public static void Start(GameRuntime runtime, GameStartOptions options)
    {
        runtime.scenes.Register("start", FirstSceneIndex, BuildFirstScene);
        runtime.scenes.Register("game", GameSceneIndex, BuildGameScene);
        runtime.scenes.Load(FirstSceneIndex);
    }

    private static void BuildFirstScene()
    {
        var canvas = Canvas.Create("Loading");
        var bg = GameObject.CreateUI("background", canvas.gameObject);
        bg.rectTransform!.Stretch();
        bg.AddComponent<Image>().color = Color.FromHex("#f6e7d2");
        var spinner = GameObject.CreateUI("spinner", canvas.gameObject);
        spinner.rectTransform!.sizeDelta = new Vector2(120, 120);
        spinner.rectTransform.anchoredPosition = new Vector2(0, -400);
        var img = spinner.AddComponent<Image>();
        img.color = Color.FromHex("#8a5a44");
        img.cornerRadius = 24;
        spinner.AddComponent<Spin>();
        var title = GameObject.CreateUI("title", canvas.gameObject);
        title.rectTransform!.sizeDelta = new Vector2(900, 200);
        title.rectTransform.anchoredPosition = new Vector2(0, 300);
        var t = title.AddComponent<Text>();
        t.text = "Café Clues";
        t.fontSize = 120;
        t.color = Color.FromHex("#5a3826");
    }

    private static void BuildGameScene()
    {
        foreach (var build in gameSceneBuilders)
        {
            build();
        }
    }

    private sealed class Spin : Component
    {
        protected override void Update() => transform.localEulerAngles = new Vector3(0, 0, transform.localEulerAngles.Z - 180 * Time.deltaTime);
    }
}
