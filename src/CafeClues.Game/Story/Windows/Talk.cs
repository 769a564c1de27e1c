using CafeClues.Engine;
using CafeClues.Engine.Rendering;
using CafeClues.Engine.UI;
using CafeClues.Game.UI;

namespace CafeClues.Game.Story.Windows;

/// <summary>
/// The talk window: one line of dialogue at a time, with the speaker's portrait in its emotion, the name plate on
/// the speaker's side, next (a tap anywhere, or Space) and skip, which answers every further line of the dialogue
/// at once. <see cref="Show"/> (the dialogue's start) resets it hidden; each <see cref="Say"/> brings it back.
/// </summary>
public sealed class Talk : GameWindow
{
    /// <summary>The detective and the companion speak from the left; everyone else from the right.</summary>
    public static readonly string[] LeftSpeakers = ["brannock", "quillane"];

    /// <summary>The edge around the page, in the board frame's colour.</summary>
    public static readonly Color Rim = Color.FromHex("#c9a27e");

    /// <summary>Portraits of those who are not speaking are drawn this much darker.</summary>
    public static readonly Color ListenerTint = new(0.78f, 0.76f, 0.74f, 1);

    public Button? skip { get; private set; }
    public Button? next { get; private set; }

    public Text? nameLeft;
    public Text? nameRight;
    public Text? text { get; private set; }

    /// <summary>One object per character, named by the lower-case id, with a child per lower-case emotion and "default".</summary>
    public GameObject[] characters { get; internal set; } = [];

    public GameObject? nameLeftObject { get; private set; }
    public GameObject? nameRightObject { get; private set; }

    /// <summary>Set by skip: every further line until the next dialogue is answered at once.</summary>
    public bool skipAll { get; private set; }

    public IStoryWindowBoard board { get; internal set; } = new FieldStoryWindowBoard();

    /// <summary>The emotion child shown last for the speaker, or null.</summary>
    public GameObject? shownEmotion { get; private set; }

    private Action? _onDone;

    /// <summary>The frame is scaled by the eased time alone.</summary>
    protected override float windowFactor => 1 / 1.5f;

    protected override float scaleBase => 0;

    /// <summary>The back key does not end a dialogue; next and skip do.</summary>
    protected override bool closesOnEscape => false;

    public override bool holdsBoard => true;

    /// <summary>Twice the time, but never more than fully opaque: the shade behind keeps its own depth.</summary>
    protected override float Opacity(float time) => MathF.Min(1, 2 * time);

    protected override void Awake()
    {
        next?.onClick.Set(PressNext);
        skip?.onClick.Set(PressSkip);
    }

    /// <summary>The start of a dialogue: hidden, no line waiting, no skip, no portrait.</summary>
    public void Show()
    {
        closeWindow = true;
        t = 0;
        gameObject.SetActive(false);
        if (cg != null)
        {
            cg.alpha = 0;
        }
        skipAll = false;
        _onDone = null;
        shownEmotion = null;
        foreach (var portrait in characters)
        {
            if (!portrait.activeSelf)
            {
                continue;
            }
            foreach (var child in portrait.children)
            {
                child.SetActive(false);
            }
            portrait.SetActive(false);
        }
    }

    /// <summary>The end of a dialogue.</summary>
    public override void Close()
    {
        base.Close();
        board.Sfx("btn");
        board.Sfx("window");
    }

    /// <summary>
    /// Shows one line: <paramref name="textKey"/> said by <paramref name="speaker"/> in <paramref name="emotionUid"/>
    /// to <paramref name="collocutorUid"/>. <paramref name="onDone"/> runs once, on next or skip, or at once while
    /// the dialogue is being skipped.
    /// </summary>
    public void Say(CharacterData speaker, string emotionUid, string textKey, string collocutorUid, string nameKey,
        string emotionAnimationUid, Action onDone) =>
        TakeTurn(() => SayNow(speaker, emotionUid, textKey, collocutorUid, nameKey, emotionAnimationUid, onDone));

    public override WindowTurn turn => WindowTurn.Story;

    private void SayNow(CharacterData speaker, string emotionUid, string textKey, string collocutorUid, string nameKey,
        string emotionAnimationUid, Action onDone)
    {
        // a skipped dialogue shows no further line: the window stays on its way out
        if (skipAll)
        {
            onDone();
            return;
        }
        closeWindow = false;
        gameObject.SetActive(true);
        var uid = (speaker.uid ?? "").ToLowerInvariant();
        var collocutor = collocutorUid.ToLowerInvariant();
        var left = IsLeft(uid);
        var emotion = emotionUid.Replace("spec:", "", StringComparison.Ordinal);
        // a line said over a waiting one (two lines of a parallel block) takes its place: that one is done
        var earlier = _onDone;
        _onDone = onDone;
        board.Sfx("window");
        WindowUi.SetText(text, LocalizedString.Localize(textKey));
        var name = LocalizedString.Localize(nameKey.Length > 0 ? nameKey : speaker.localizedNameKey ?? "");
        WindowUi.SetText(nameLeft, name);
        WindowUi.SetText(nameRight, name);
        nameLeftObject?.SetActive(left);
        nameRightObject?.SetActive(!left);
        // a speaker takes the place of whoever was shown on the same side
        foreach (var portrait in characters)
        {
            if (portrait.name != uid && portrait.name != collocutor && IsLeft(portrait.name) == left)
            {
                portrait.SetActive(false);
            }
        }
        var wanted = (emotionAnimationUid.Length > 0 ? emotionAnimationUid : emotion).ToLowerInvariant();
        shownEmotion = null;
        foreach (var portrait in characters)
        {
            if (portrait.name != uid && portrait.name != collocutor)
            {
                Tint(portrait, ListenerTint);
                continue;
            }
            portrait.SetActive(true);
            GameObject? last = null;
            foreach (var child in portrait.children)
            {
                var match = child.name == wanted;
                child.SetActive(match);
                if (match)
                {
                    last = child;
                }
            }
            if (last == null)
            {
                last = portrait.FindChild("default");
                last?.SetActive(true);
            }
            Tint(portrait, portrait.name == uid ? Color.white : ListenerTint);
            if (portrait.name == uid)
            {
                shownEmotion = last;
            }
        }
        earlier?.Invoke();
    }

    public static bool IsLeft(string uid) => Array.IndexOf(LeftSpeakers, uid) >= 0;

    /// <summary>Next: the line is done.</summary>
    public void PressNext()
    {
        closeWindow = true;
        Done();
    }

    /// <summary>Skip: this line and every further line of the dialogue are done.</summary>
    public void PressSkip()
    {
        skipAll = true;
        closeWindow = true;
        Done();
    }

    private void Done()
    {
        var done = _onDone;
        _onDone = null;
        done?.Invoke();
    }

    protected override void Update()
    {
        if (Input.GetKey(Key.Space) && _onDone != null)
        {
            PressNext();
        }
        base.Update();
    }

    private static void Tint(GameObject portrait, Color tint)
    {
        foreach (var child in portrait.children)
        {
            if (child.GetComponent<Image>() is { } img)
            {
                img.color = tint;
            }
        }
    }

    /// <summary>Builds the window, hidden, under <paramref name="parent"/>, with a portrait for every picture of <paramref name="portraitFolder"/>.</summary>
    public static Talk Create(GameObject parent, string portraitFolder = TalkPortraits.Folder)
    {
        var root = GameObject.CreateUI(nameof(Talk), parent);
        root.rectTransform!.Stretch();
        root.SetActive(false);
        var w = root.AddComponent<Talk>();
        w.cg = root.AddComponent<CanvasGroup>();
        // a tap anywhere is next; the scene behind is dimmed a little so the page stands out
        w.next = WindowUi.Catcher("next", root);
        w.next.GetComponent<Image>()!.color = new Color(0, 0, 0, 0.22f);

        var frame = WindowUi.Node("frame", root, 0, -600, 1040, 720);
        w.frame = frame;
        var portraits = WindowUi.Node("characters", frame, 0, 0, 1040, 720);
        w.characters = TalkPortraits.Build(portraits, portraitFolder, -275, 275, 300, 470);

        WindowUi.Panel("rim", frame, 0, -100, 1016, 436, Rim, 52);
        var panel = WindowUi.Panel("panel", frame, 0, -100, 1000, 420, WindowUi.Paper, 46).gameObject;
        w.text = StoryUi.Label("text", panel, 0, 40, 900, 250, 42, bold: false);
        w.text.alignment = TextAlignment.TopLeft;

        w.nameLeftObject = NamePlate(frame, "nameLeftObject", -280, out w.nameLeft);
        w.nameRightObject = NamePlate(frame, "nameRightObject", 280, out w.nameRight);

        var hint = WindowUi.Panel("nextHint", panel, 390, -160, 170, 64, WindowUi.Green, 32);
        StoryUi.Label("caption", hint.gameObject, 0, 0, 170, 64, 32, "talk_next").color = Color.white;
        w.skip = StoryUi.TextButton("skip", panel, -390, -160, 170, 64, "talk_skip", WindowUi.Accent, 32);
        return w;
    }

    private static GameObject NamePlate(GameObject frame, string name, float x, out Text? label)
    {
        var plate = WindowUi.Panel(name, frame, x, 110, 420, 84, WindowUi.Accent, 42);
        label = StoryUi.Label(name == "nameLeftObject" ? "nameLeft" : "nameRight", plate.gameObject, 0, 0, 390, 84, 40);
        label.color = Color.white;
        label.wrap = false;
        return plate.gameObject;
    }
}
