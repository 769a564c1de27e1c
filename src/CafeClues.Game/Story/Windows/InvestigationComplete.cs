using System.Globalization;
using CafeClues.Engine;
using CafeClues.Engine.Rendering;
using CafeClues.Engine.UI;
using CafeClues.Game.Core;
using CafeClues.Game.UI;

namespace CafeClues.Game.Story.Windows;

/// <summary>
/// The case-complete window: the case is solved, a reward box bounces in and its gems are paid at once. Play
/// closes it and lets the story go on.
/// </summary>
public sealed class InvestigationComplete : GameWindow
{
    /// <summary>The window's own factor on the shared swell.</summary>
    public const float Factor = 0.6f;

    public Button? play { get; private set; }

    public Text? reward { get; internal set; }

    public BoxAnimation? animBox { get; private set; }

    public IStoryWindowBoard board { get; internal set; } = new FieldStoryWindowBoard();

    private Action? _onDone;

    public static InvestigationComplete? instance => StoryWindows.instance?.investigationComplete;

    protected override float windowFactor => Factor;

    /// <summary>The reward waits for play; the back key does not dismiss it.</summary>
    protected override bool closesOnEscape => false;

    public override bool holdsBoard => true;

    /// <summary>Twice the time, but never more than fully opaque: the shade behind keeps its own depth.</summary>
    protected override float Opacity(float time) => MathF.Min(1, 2 * time);

    protected override void Awake() => play?.onClick.Set(Play);

    public override WindowTurn turn => WindowTurn.Story;

    /// <summary>Shows the window in its turn and adds <paramref name="gems"/> to the player's gems as it opens.</summary>
    public void Show(int gems, Action onDone) => TakeTurn(() => ShowNow(gems, onDone));

    private void ShowNow(int gems, Action onDone)
    {
        board.Sfx("window");
        WindowUi.SetText(reward, "+" + gems.ToString(CultureInfo.InvariantCulture));
        Backend.SetInt(StoreKeys.Gems, Backend.GetInt(StoreKeys.Gems, 0) + gems);
        var earlier = _onDone;
        _onDone = onDone;
        Open();
        animBox?.Restart();
        earlier?.Invoke();
    }

    /// <summary>Play: the story goes on while the window closes.</summary>
    public void Play()
    {
        if (closeWindow)
        {
            return;
        }
        board.Sfx("btn");
        board.Sfx("window");
        var done = _onDone;
        _onDone = null;
        done?.Invoke();
        Close();
    }

    /// <summary>Builds the window, hidden, under <paramref name="parent"/>.</summary>
    public static InvestigationComplete Create(GameObject parent)
    {
        var root = WindowUi.Cover(nameof(InvestigationComplete), parent, new Color(0, 0, 0, 0.5f));
        var w = root.AddComponent<InvestigationComplete>();
        w.cg = root.AddComponent<CanvasGroup>();
        var frame = WindowUi.Node("window", root, 0, 40, 10, 10);
        w.frame = frame;
        var body = StoryUi.ScaledBody(frame, Factor * (1.1f + 1.5f), 900, 1080);
        var panel = WindowUi.Panel("panel", body, 0, 0, 900, 1000, WindowUi.Paper, 56).gameObject;
        var ribbon = WindowUi.Panel("ribbon", body, 0, 470, 760, 140, WindowUi.Gold, 48).gameObject;
        StoryUi.Label("title", ribbon, 0, 0, 720, 120, 64, "casecomplete_title").color = Color.white;
        StoryUi.Label("text", panel, 0, 300, 780, 150, 38, "casecomplete_text", bold: false);

        var box = WindowUi.Node("animBox", panel, 0, 30, 420, 420);
        var glow = WindowUi.Panel("glow", box, 0, 0, 420, 420, WindowUi.Gold.WithAlpha(0.3f), 210).gameObject;
        var chest = WindowUi.Picture("box", box, 0, 0, 340, 340, "items/treasurechest").gameObject;
        var anim = box.AddComponent<BoxAnimation>();
        anim.box = chest;
        anim.glow = glow;
        w.animBox = anim;

        var pill = WindowUi.Panel("rewardFrame", panel, 0, -250, 360, 110, WindowUi.Cream, 55).gameObject;
        WindowUi.Picture("gem", pill, -90, 0, 80, 80, "ui/gem");
        w.reward = StoryUi.Label("reward", pill, 40, 0, 200, 100, 60);
        w.play = StoryUi.TextButton("play", panel, 0, -400, 520, 130, "continue", WindowUi.Green, 52);
        return w;
    }
}
