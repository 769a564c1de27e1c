using System.Globalization;
using System.Numerics;
using CafeClues.Engine;
using CafeClues.Engine.Rendering;
using CafeClues.Engine.UI;
using CafeClues.Game.Analytics;
using CafeClues.Game.UI;

namespace CafeClues.Game.Story.Windows;

/// <summary>
/// The new-task banner: the current mission's cover and title slide in from the right edge, stay, and slide back
/// out, 4.5 seconds in all and without a button; the callback runs when the banner has left.
/// </summary>
public sealed class NewTask : GameWindow
{
    /// <summary>The banner's time runs to this before it turns back.</summary>
    public const float StayUntil = 4;

    /// <summary>The banner is gone and done when its time falls below this.</summary>
    public const float GoneBelow = -1;

    /// <summary>Interface units per unit of the slide curve max(100 − 300 t, −250).</summary>
    public const float SlideUnit = 2.8f;

    public Text? missionTask { get; private set; }

    public Image? missionCover { get; private set; }

    public IStoryWindowBoard board { get; internal set; } = new FieldStoryWindowBoard();

    private Action? _onDone;

    public static NewTask? instance => StoryWindows.instance?.newTask;

    /// <summary>Whether the banner is on screen.</summary>
    public static bool IsVisible() => instance?.gameObject.activeSelf ?? false;

    /// <summary>The banner's place on the slide curve at time <paramref name="time"/>.</summary>
    public static float SlideX(float time) => SlideUnit * MathF.Max(100 - 300 * time, -250);

    public override WindowTurn turn => WindowTurn.Story;

    /// <summary>Slides the banner in, in its turn; <paramref name="onDone"/> runs when it has left.</summary>
    public void Show(Action? onDone) => TakeTurn(() => ShowNow(onDone));

    private void ShowNow(Action? onDone)
    {
        board.Sfx("window");
        var story = ScriptParser.instance;
        var season = story?.GetSeason() ?? 0;
        var num = story?.GetChapter() ?? 0;
        var index = story?.GetCurrentMission() ?? 0;
        ChapterArt.Apply(missionCover, ChapterArt.MissionCover(season, num, index));
        var task = story?.GetCurrentMissionTask() ?? "";
        WindowUi.SetText(missionTask, task.Length > 0 ? LocalizedString.Localize(task) : "");
        GameEvents.Event("levelstart", Number(num + 1) + "_" + Number(index + 1), "", "");
        // a banner still on screen hands its wait on to the new one
        var earlier = _onDone;
        _onDone = onDone;
        Open();
        Place();
        earlier?.Invoke();
    }

    protected override void Update()
    {
        var dt = Time.deltaTime;
        if (!closeWindow)
        {
            t += 2 * dt;
            if (t >= StayUntil)
            {
                closeWindow = true;
            }
        }
        else
        {
            t -= 2 * dt;
            if (t < GoneBelow)
            {
                gameObject.SetActive(false);
                var done = _onDone;
                _onDone = null;
                done?.Invoke();
                return;
            }
        }
        Place();
    }

    private void Place()
    {
        if (frame?.rectTransform is { } rt)
        {
            rt.anchoredPosition = new Vector2(SlideX(t), rt.anchoredPosition.Y);
        }
    }

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>Builds the banner, hidden, under <paramref name="parent"/>: it sits against the right edge, below the top bar.</summary>
    public static NewTask Create(GameObject parent)
    {
        var root = GameObject.CreateUI(nameof(NewTask), parent);
        root.rectTransform!.Stretch();
        root.SetActive(false);
        var w = root.AddComponent<NewTask>();
        var frame = WindowUi.Node("frame", root, SlideX(0), 560, 760, 230);
        var rt = frame.rectTransform!;
        rt.anchorMin = rt.anchorMax = new Vector2(1, 0.5f);
        rt.pivot = new Vector2(0, 0.5f);
        w.frame = frame;
        var panel = WindowUi.Panel("panel", frame, 0, 0, 760, 230, WindowUi.Paper, 44).gameObject;
        WindowUi.Panel("stripe", panel, -372, 0, 16, 170, WindowUi.Gold, 8);
        var coverBack = WindowUi.Panel("coverFrame", panel, -250, 0, 186, 186, WindowUi.Shelf, 30);
        w.missionCover = WindowUi.Picture("missionCover", coverBack.gameObject, 0, 0, 172, 172, "");
        var header = StoryUi.Label("header", panel, 80, 62, 440, 50, 34, "newtask_header");
        header.color = WindowUi.Accent;
        header.alignment = TextAlignment.Left;
        w.missionTask = StoryUi.Label("missionTask", panel, 80, -24, 440, 120, 40);
        w.missionTask.alignment = TextAlignment.TopLeft;
        return w;
    }
}
