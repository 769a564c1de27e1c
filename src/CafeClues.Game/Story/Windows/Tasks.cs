using System.Globalization;
using System.Numerics;
using CafeClues.Engine;
using CafeClues.Engine.Rendering;
using CafeClues.Engine.UI;
using CafeClues.Game.Analytics;
using CafeClues.Game.Board;
using CafeClues.Game.Core;
using CafeClues.Game.UI;

namespace CafeClues.Game.Story.Windows;

/// <summary>
/// The mission list: the chapter's number, title, cover and progress, the current mission with its cover and a
/// box per action, and the stars the player holds. Spending one (ok) flies a star onto the mission, switches to
/// the location view and runs the apply action, which plays the mission's next scene. Until the first star is
/// spent the list cannot be closed by its buttons.
/// </summary>
public sealed class Tasks : GameWindow, IMissionList
{
    /// <summary>The body's resting scale: the eased time × 1.5 + 1.1.</summary>
    public const float RestScale = 2.6f;

    public const float ProgressWidth = 700;

    public Button? close { get; private set; }
    public Button? back { get; private set; }
    public Button? ok { get; private set; }

    public Text? missionTask { get; private set; }
    public Text? chapterNumber { get; private set; }
    public Text? chapterTitle { get; private set; }
    public Text? chapterProgress { get; private set; }
    public Text? coins { get; private set; }

    public Image? chapterCover { get; private set; }
    public Image? missionCover { get; private set; }
    public Image? investigationProgress { get; private set; }

    /// <summary>A box per action, and the tick inside each.</summary>
    public GameObject[] checkboxBg { get; private set; } = [];
    public GameObject[] checkbox { get; private set; } = [];

    /// <summary>Points at ok until the first star has been spent.</summary>
    public GameObject? hand { get; internal set; }

    /// <summary>The star that is copied and flown to <see cref="starTo"/> when one is spent.</summary>
    public GameObject? star { get; private set; }
    public GameObject? starTo { get; private set; }

    /// <summary>The star counter, drawn over the board's own so that it stays lit above the shade.</summary>
    public GameObject? topUI { get; internal set; }

    /// <summary>Shown instead of the mission while the story has none to offer.</summary>
    public GameObject? noMission { get; private set; }

    /// <summary>The cover's frame, the progress line and the parts of the mission card, hidden when they have nothing to show.</summary>
    public GameObject? coverFrame { get; private set; }
    public GameObject? progress { get; private set; }
    public GameObject[] missionParts { get; private set; } = [];

    public IStoryWindowBoard board { get; internal set; } = new FieldStoryWindowBoard();

    private Action? _onApply;
    private GameObject? _flying;
    private float _handTime;
    private Vector2 _handRest;

    /// <summary>True while the star of a spend is on its way.</summary>
    public bool applying => _flying != null;

    public static Tasks? instance => StoryWindows.instance?.tasks;

    /// <summary>Whether the mission list is on screen.</summary>
    public static bool IsVisible() => instance?.gameObject.activeSelf ?? false;

    public override bool holdsBoard => true;

    /// <summary>
    /// The level-up waits while the list is on screen: it would open under the list, and its reward goes back to the
    /// board while the star spent here is on its way to start the mission's scene in the location.
    /// </summary>
    public override bool defersLevelUp => true;

    /// <summary>Twice the time, but never more than fully opaque: the shade behind keeps its own depth.</summary>
    protected override float Opacity(float time) => MathF.Min(1, 2 * time);

    protected override void Awake()
    {
        close?.onClick.Set(CloseByButton);
        back?.onClick.Set(CloseByButton);
        ok?.onClick.Set(Apply);
        if (hand?.rectTransform is { } rt)
        {
            _handRest = rt.anchoredPosition;
        }
    }

    /// <summary>
    /// Opens the list for the story's current mission; ok runs <paramref name="onApply"/> once a star has been
    /// spent, or only closes the list when it is null.
    /// </summary>
    public void Show(Action? onApply) => TakeTurn(() => ShowNow(onApply), once: true);

    public override WindowTurn turn => WindowTurn.Story;

    private void ShowNow(Action? onApply)
    {
        if (applying)
        {
            return;
        }
        var story = ScriptParser.instance;
        var chapter = story?.chapterData;
        var mission = story?.GetCurrentMissionData();
        var stars = Backend.GetInt(BoardKeys.Coins(board.boardPrefix), 0);
        WindowUi.SetText(coins, Number(stars));
        // until the first star is spent the list is left only by spending it, unless there is nothing to spend on
        var firstStar = Backend.GetInt(StoryKeys.TutorialStars, 0) == 0 && mission != null;
        if (back != null)
        {
            back.interactable = !firstStar;
        }
        close?.gameObject.SetActive(!firstStar);
        hand?.SetActive(firstStar);
        board.Sfx("window");

        var season = story?.GetSeason() ?? 0;
        var num = story?.GetChapter() ?? 0;
        var index = story?.GetCurrentMission() ?? 0;
        ChapterArt.Apply(chapterCover, ChapterArt.Cover(season, num));
        ChapterArt.Apply(missionCover, ChapterArt.MissionCover(season, num, index));
        coverFrame?.SetActive(chapter != null && chapterCover?.sprite != null);

        var missions = story?.GetMaxMissions() ?? 0;
        var p = missions > 0 ? index * 100 / missions : 0;
        StoryUi.SetBar(investigationProgress, ProgressWidth, p / 100f);
        WindowUi.SetText(chapterProgress, Number(p) + "%");
        progress?.SetActive(chapter != null);

        // the chapter number as the player counts it: chapter 1 of a season is num 1
        WindowUi.SetText(chapterNumber, chapter != null ? StoryUi.ChapterNumber(num) : "");
        WindowUi.SetText(chapterTitle, LocalizedString.Localize(chapter?.localizedTitleKey ?? "tasks"));
        WindowUi.SetText(missionTask, mission?.localizedTitleKey is { } task ? LocalizedString.Localize(task) : "");
        foreach (var part in missionParts)
        {
            part.SetActive(mission != null);
        }
        noMission?.SetActive(mission == null);

        foreach (var box in checkboxBg)
        {
            box.SetActive(false);
        }
        var actions = story?.GetCurrentMissionActionCount() ?? 0;
        if (actions > 1)
        {
            var done = ActionsDone(story!.GetCurrentMissionStatus());
            for (var i = 0; i < actions && i < checkboxBg.Length; i++)
            {
                checkboxBg[i].SetActive(true);
                if (i < checkbox.Length)
                {
                    checkbox[i].SetActive(i < done);
                }
            }
        }

        _onApply = onApply;
        // with nothing to spend a star on there is no ok to press; only looking, ok closes the list
        ok?.gameObject.SetActive(mission != null || onApply == null);
        if (ok != null)
        {
            ok.interactable = true;
        }
        _handTime = 0;
        Open();
    }

    /// <summary>
    /// The ticked boxes of a mission in <paramref name="status"/>: the actions whose star has been spent, k for
    /// both k (action k worked on) and 100 + k (action k done, its star waiting).
    /// </summary>
    public static int ActionsDone(int status) => status >= 100 ? status - 100 : Math.Max(0, status);

    /// <summary>Ok: spends a star on the mission, or, without one to spend, offers stars instead.</summary>
    public void Apply()
    {
        if (closeWindow || applying)
        {
            return;
        }
        board.Sfx("btn");
        if (_onApply == null)
        {
            Close();
            return;
        }
        var key = BoardKeys.Coins(board.boardPrefix);
        var stars = Backend.GetInt(key, 0);
        if (stars <= 0)
        {
            Close();
            board.OpenCoinsWindow();
            return;
        }
        if (ok != null)
        {
            ok.interactable = false;
        }
        var story = ScriptParser.instance;
        GameEvents.Event("levelcomplete", Number((story?.GetChapter() ?? 0) + 1) + "_" + Number((story?.GetCurrentMission() ?? 0) + 1), "", "");
        Backend.SetInt(key, stars - 1);
        WindowUi.SetText(coins, Number(stars - 1));
        board.Sfx("missionapply");
        board.PressMap();
        hand?.SetActive(false);
        if (star == null || starTo == null)
        {
            Landed(null);
            return;
        }
        var copy = GameObject.Instantiate(star, star.parent);
        copy.name = "flyingStar";
        copy.transform.localScale = star.transform.localScale;
        copy.transform.localPosition = star.transform.localPosition;
        copy.FindChild("fx")?.SetActive(true);
        copy.SetParent(gameObject, true);
        _flying = copy;
        var move = copy.AddComponent<TileMove>();
        move.Move(starTo.transform.position, () => Landed(copy), 2);
    }

    private void Landed(GameObject? copy)
    {
        _flying = null;
        var apply = _onApply;
        _onApply = null;
        apply?.Invoke();
        Close();
        Backend.SetInt(StoryKeys.TutorialStars, 1);
        if (copy != null)
        {
            GameObject.Destroy(copy);
        }
    }

    private void CloseByButton()
    {
        if (applying)
        {
            return;
        }
        board.Sfx("btn");
        Close();
    }

    /// <summary>The back key closes the list, but not while a spent star is on its way.</summary>
    protected override void OnBack()
    {
        if (!applying)
        {
            Close();
        }
    }

    public override void Close()
    {
        if (!closeWindow)
        {
            board.Sfx("window");
        }
        base.Close();
    }

    protected override void Update()
    {
        if (hand != null && hand.activeSelf && hand.rectTransform is { } rt)
        {
            _handTime += Time.deltaTime;
            rt.anchoredPosition = _handRest + new Vector2(0, 18 * MathF.Abs(MathF.Sin(_handTime * 4)));
        }
        base.Update();
    }

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>Builds the window, hidden, under <paramref name="parent"/>.</summary>
    public static Tasks Create(GameObject parent)
    {
        var root = WindowUi.Cover(nameof(Tasks), parent, new Color(0, 0, 0, 0.45f));
        var w = root.AddComponent<Tasks>();
        w.cg = root.AddComponent<CanvasGroup>();
        var frame = WindowUi.Node("window", root, 0, -20, 10, 10);
        w.frame = frame;
        var body = StoryUi.ScaledBody(frame, RestScale, 980, 1420);
        var f = WindowUi.Panel("panel", body, 0, 0, 980, 1460, WindowUi.Paper, 52).gameObject;

        w.chapterNumber = StoryUi.Label("chapterNumber", f, 0, 668, 700, 60, 38);
        w.chapterNumber.color = WindowUi.Accent;
        w.chapterTitle = StoryUi.Label("chapterTitle", f, 0, 606, 800, 76, 54);
        w.chapterTitle.wrap = false;
        w.close = StoryUi.CloseButton(f, 420, 668, 92);

        var coverFrame = WindowUi.Panel("coverFrame", f, 0, 330, 916, 466, WindowUi.Shelf, 40);
        w.chapterCover = WindowUi.Picture("chapterCover", coverFrame.gameObject, 0, 0, 900, 450, "");
        w.coverFrame = coverFrame.gameObject;

        var line = WindowUi.Node("progress", f, 0, 30, 916, 120);
        w.progress = line;
        StoryUi.Label("progressCaption", line, -80, 30, ProgressWidth, 44, 32, "tasks_progress").alignment = TextAlignment.Left;
        var barBack = WindowUi.Panel("progressBar", line, -80, -24, ProgressWidth, 40, WindowUi.Shelf, 20);
        var fill = WindowUi.Panel("investigationProgress", barBack.gameObject, 0, 0, ProgressWidth, 40, WindowUi.Green, 20);
        var frt = fill.rectTransform!;
        frt.anchorMin = frt.anchorMax = new Vector2(0, 0.5f);
        frt.pivot = new Vector2(0, 0.5f);
        frt.anchoredPosition = Vector2.Zero;
        w.investigationProgress = fill;
        w.chapterProgress = StoryUi.Label("chapterProgress", line, 360, -24, 160, 60, 44);

        var card = WindowUi.Panel("mission", f, 0, -300, 916, 470, WindowUi.Cream, 40).gameObject;
        var caption = StoryUi.Label("missionCaption", card, 150, 180, 500, 50, 32, "tasks_current");
        caption.alignment = TextAlignment.Left;
        var coverBack = WindowUi.Panel("missionCoverFrame", card, -270, -10, 330, 330, WindowUi.Shelf, 36);
        w.missionCover = WindowUi.Picture("missionCover", coverBack.gameObject, 0, 0, 310, 310, "");
        w.starTo = WindowUi.Node("starTo", coverBack.gameObject, 0, 0, 10, 10);
        w.missionTask = StoryUi.Label("missionTask", card, 150, 40, 500, 220, 46);
        w.missionTask.alignment = TextAlignment.TopLeft;
        w.missionParts = [caption.gameObject, coverBack.gameObject, w.missionTask.gameObject];
        var none = WindowUi.Node("noMission", card, 0, 0, 880, 440);
        WindowUi.Picture("magnifier", none, 0, 110, 150, 150, "ui/magnifier");
        StoryUi.Label("text", none, 0, -70, 800, 200, 44, "tasks_none");
        w.noMission = none;
        const int boxes = 5;
        w.checkboxBg = new GameObject[boxes];
        w.checkbox = new GameObject[boxes];
        for (var i = 0; i < boxes; i++)
        {
            var bg = WindowUi.Panel("checkboxBg" + Number(i), card, -40 + i * 100, -150, 84, 84, WindowUi.Paper, 24).gameObject;
            WindowUi.Panel("rim", bg, 0, 0, 72, 72, WindowUi.Shelf, 20);
            var tick = WindowUi.Picture("checkbox", bg, 0, 4, 72, 72, "ui/checkmark").gameObject;
            tick.SetActive(false);
            bg.SetActive(false);
            w.checkboxBg[i] = bg;
            w.checkbox[i] = tick;
        }

        w.ok = StoryUi.TextButton("ok", f, 0, -630, 600, 130, "", WindowUi.Green, 0);
        StoryUi.Label("caption", w.ok.gameObject, 50, 0, 420, 130, 48, "tasks_apply").color = Color.white;
        var starBack = WindowUi.Node("starPlace", w.ok.gameObject, -220, 0, 100, 100);
        var starImage = WindowUi.Picture("star", starBack, 0, 0, 96, 96, "ui/star");
        var fx = WindowUi.Panel("fx", starImage.gameObject, 0, 0, 110, 110, WindowUi.Gold.WithAlpha(0.3f), 55);
        fx.gameObject.SetAsFirstSibling();
        fx.gameObject.SetActive(false);
        w.star = starImage.gameObject;

        w.hand = WindowUi.Picture("hand", f, 250, -710, 130, 130, "ui/hand").gameObject;
        w.hand.SetActive(false);

        // where the board's star counter stands in the top bar
        var top = WindowUi.Panel("topUI", root, -130, 778, 240, 96, WindowUi.Paper, 40).gameObject;
        WindowUi.Picture("icon", top, -88, 0, 84, 84, "ui/star");
        w.coins = StoryUi.Label("coins", top, 30, 0, 150, 70, 46);
        w.topUI = top;

        w.back = StoryUi.TextButton("back", root, 0, -845, 400, 120, "back", WindowUi.Accent, 48);
        return w;
    }
}
