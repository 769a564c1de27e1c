using System.Numerics;
using CafeClues.Engine;
using CafeClues.Engine.Rendering;
using CafeClues.Engine.UI;
using CafeClues.Game.UI;

namespace CafeClues.Game.Story.Windows;

/// <summary>
/// The chapter-begin card: the chapter's opening words on a page. It closes by itself once its words have had
/// their reading time (<see cref="ReadingSeconds"/>, never longer than <see cref="maxTime"/>), or at a tap or the
/// back key; the story goes on as soon as it starts fading. The story music is silent while it shows.
/// </summary>
public sealed class ChapterBegin : GameWindow
{
    public const float DefaultMaxTime = 3;

    /// <summary>The longest a page is shown when the player does not tap it away; a bar counts it down.</summary>
    public const float PageTime = 8;

    /// <summary>Characters a second a player reads a page at.</summary>
    public const float ReadingCharsPerSecond = 25;

    public const float TimerWidth = 760;

    public Button? back { get; internal set; }

    public Text? chapterTitle { get; private set; }

    /// <summary>Seconds the card stays.</summary>
    public float maxTime = DefaultMaxTime;

    /// <summary>The time left, as a bar that runs out.</summary>
    public Image? timer { get; private set; }

    public IStoryWindowBoard board { get; internal set; } = new FieldStoryWindowBoard();

    /// <summary>Seconds since the card was shown.</summary>
    public float elapsed { get; private set; }

    /// <summary>Seconds the page on screen stays: its reading time, at most <see cref="maxTime"/>.</summary>
    public float pageSeconds { get; private set; }

    private Action? _onDone;

    public static ChapterBegin? instance => StoryWindows.instance?.chapterBegin;

    /// <summary>Whether the card is on screen.</summary>
    public static bool IsVisible() => instance?.gameObject.activeSelf ?? false;

    protected override bool scalesFrame => false;

    public override bool holdsBoard => true;

    /// <summary>Twice the time, but never more than fully opaque: the shade behind keeps its own depth.</summary>
    protected override float Opacity(float time) => MathF.Min(1, 2 * time);

    protected override void Awake() => back?.onClick.Set(() =>
    {
        if (!closeWindow)
        {
            board.Sfx("btn");
            board.Sfx("window");
            Close();
        }
    });

    public override WindowTurn turn => WindowTurn.Story;

    /// <summary>Shows the card in its turn; <paramref name="onDone"/> runs when it starts closing.</summary>
    public void Show(string textKey, Action onDone) => TakeTurn(() => ShowNow(textKey, onDone));

    private void ShowNow(string textKey, Action onDone)
    {
        var words = LocalizedString.Localize(textKey);
        WindowUi.SetText(chapterTitle, words);
        pageSeconds = MathF.Min(maxTime, ReadingSeconds(words));
        elapsed = 0;
        var earlier = _onDone;
        _onDone = onDone;
        Open();
        earlier?.Invoke();
    }

    protected override void OnBack()
    {
        board.Sfx("window");
        Close();
    }

    protected override void Update()
    {
        elapsed += Time.deltaTime;
        if (closeWindow || elapsed > pageSeconds)
        {
            closeWindow = true;
            var done = _onDone;
            _onDone = null;
            done?.Invoke();
        }
        StoryUi.SetBar(timer, TimerWidth, pageSeconds > 0 ? 1 - elapsed / pageSeconds : 0);
        base.Update();
    }

    /// <summary>
    /// How long a page of <paramref name="words"/> takes to read: half a second to take it in and then
    /// <see cref="ReadingCharsPerSecond"/>, but never less than <see cref="DefaultMaxTime"/>.
    /// </summary>
    public static float ReadingSeconds(string words) => MathF.Max(DefaultMaxTime, 0.5f + words.Length / ReadingCharsPerSecond);

    /// <summary>Builds the card, hidden, under <paramref name="parent"/>.</summary>
    public static ChapterBegin Create(GameObject parent)
    {
        var root = WindowUi.Cover(nameof(ChapterBegin), parent, new Color(0.1f, 0.06f, 0.04f, 0.6f));
        var w = root.AddComponent<ChapterBegin>();
        w.maxTime = PageTime;
        w.cg = root.AddComponent<CanvasGroup>();
        var frame = WindowUi.Node("frame", root, 0, 0, 940, 820);
        w.frame = frame;
        WindowUi.Panel("shadow", frame, 0, -14, 940, 820, new Color(0, 0, 0, 0.25f), 56);
        var page = WindowUi.Panel("page", frame, 0, 0, 940, 820, WindowUi.Paper, 56).gameObject;
        WindowUi.Picture("magnifier", page, 0, 300, 120, 120, "ui/magnifier");
        WindowUi.Panel("rule", page, 0, 215, 300, 5, WindowUi.Gold, 2);
        w.chapterTitle = StoryUi.Label("chapterTitle", page, 0, -60, 800, 480, 48, bold: false);
        var barBack = WindowUi.Panel("timerBack", page, 0, -350, TimerWidth, 16, WindowUi.Shelf, 8);
        var bar = WindowUi.Panel("timer", barBack.gameObject, -TimerWidth / 2, 0, TimerWidth, 16, WindowUi.Accent, 8);
        var rt = bar.rectTransform!;
        rt.pivot = new Vector2(0, 0.5f);
        w.timer = bar;
        w.back = WindowUi.Catcher("back", root);
        return w;
    }
}
