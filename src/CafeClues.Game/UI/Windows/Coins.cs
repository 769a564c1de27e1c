using CafeClues.Engine;
using CafeClues.Engine.UI;
using CafeClues.Game.Board;
using CafeClues.Game.Core;

namespace CafeClues.Game.UI.Windows;

/// <summary>
/// The coins window, shown when the player has no stars to spend: it tells where stars come from (serving the
/// customers on the board) and its play button goes to the board. Opened by the star button with no stars, by
/// the mission list (<see cref="GameField.ShowCoinsWindow"/>), by renovation and by the shop.
/// </summary>
public sealed class Coins : BoardWindow
{
    public const string TutorialRenovationPlay = "TutorialRenovationPlay";

    public Button? close { get; private set; }
    public Button? back { get; private set; }
    public Button? play { get; private set; }


    protected override float windowFactor => 0.6f;

    protected override void Awake()
    {
        close?.onClick.Set(CloseByButton);
        back?.onClick.Set(CloseByButton);
        play?.onClick.Set(PlayBoard);
    }

    public void Show(GameField field)
    {
        board = field;
        Backend.SetInt(TutorialRenovationPlay, 1);
        field.Sfx("window", 1);
        foreach (var tip in gameObject.GetComponentsInChildren<ScaleTooltip>(true))
        {
            tip.ResetTooltip();
        }
        Open();
    }

    /// <summary>To the board, where the customers pay their stars.</summary>
    public void PlayBoard()
    {
        if (closeWindow)
        {
            return;
        }
        board?.Play();
        Close();
    }



    /// <summary>Builds the window, hidden, under <paramref name="parent"/>.</summary>
    public static Coins Create(GameObject parent)
    {
        var root = WindowUi.Cover(nameof(Coins), parent);
        var w = root.AddComponent<Coins>();
        w.cg = root.AddComponent<CanvasGroup>();
        w.back = WindowUi.BackArea(root);
        var frame = WindowUi.Panel("window", root, 0, 60, 600, 760, WindowUi.Paper, 44, catches: true);
        var f = frame.gameObject;
        w.frame = f;
        WindowUi.Ribbon(f, 330, 420, 84, "nostars");
        w.close = WindowUi.CloseButton(f, 64);
        WindowUi.Panel("glow", f, 0, 170, 210, 210, WindowUi.Gold.WithAlpha(0.3f), 105);
        WindowUi.Picture("star", f, 0, 170, 180, 180, "ui/star");

        // how stars are earned and spent, popping in one after the other
        string[] tips = ["coinstip1", "coinstip2", "coinstip3"];
        string[] icons = ["ui/checkmark", "ui/star", "ui/magnifier"];
        for (var i = 0; i < tips.Length; i++)
        {
            var row = WindowUi.Panel("tip" + (i + 1), f, 0, 24 - i * 116, 540, 104, WindowUi.Cream, 30).gameObject;
            WindowUi.Picture("icon", row, -212, 0, 76, 76, icons[i]);
            var text = WindowUi.Label("text", row, 46, 0, 420, 96, 26, tips[i], wrap: true);
            text.alignment = CafeClues.Engine.Rendering.TextAlignment.Left;
            var tip = row.AddComponent<ScaleTooltip>();
            tip.delay = 0.3f + 0.25f * i;
        }
        w.play = WindowUi.TextButton("play", f, 0, -318, 340, 96, "play", WindowUi.Green, 44);
        return w;
    }
}
