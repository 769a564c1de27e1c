using CafeClues.Engine;
using CafeClues.Engine.UI;
using CafeClues.Game.Board;

namespace CafeClues.Game.Story.Windows;

/// <summary>
/// The story's windows on a canvas of their own above the board, and the story host's way into them: each story
/// command opens its window and the host's task waits for the window's callback. One set lives for the whole run,
/// across scene loads; a second copy removes itself. The set joins the story host as soon as both exist.
/// </summary>
public sealed class StoryWindows : Component, IStoryWindows
{
    /// <summary>Above the board's canvas, below the loading screen.</summary>
    public const int SortingOrder = 500;

    public Talk? talk { get; private set; }
    public Tasks? tasks { get; private set; }
    public NewTask? newTask { get; private set; }
    public ChapterTitle? chapterTitle { get; private set; }
    public ChapterBegin? chapterBegin { get; private set; }
    public InvestigationComplete? investigationComplete { get; private set; }
    public GameVideoPlayer? videoPlayer { get; private set; }
    public LocationCaption? locationCaption { get; private set; }
    public HurryHint? hurryHint { get; private set; }

    private IStoryWindowBoard _board = new FieldStoryWindowBoard();
    private bool _duplicate;

    /// <summary>The story windows of the running game, or null.</summary>
    public static StoryWindows? instance => RunServices.SingleOf<StoryWindows>();

    /// <summary>The board every window plays its sounds on and asks for the map and the coins window.</summary>
    public IStoryWindowBoard board
    {
        get => _board;
        set
        {
            _board = value;
            talk?.board = value;
            tasks?.board = value;
            newTask?.board = value;
            chapterTitle?.board = value;
            chapterBegin?.board = value;
            investigationComplete?.board = value;
            locationCaption?.board = value;
        }
    }

    protected override void Awake()
    {
        if (!services.Claim(this))
        {
            _duplicate = true;
            GameObject.Destroy(gameObject);
            return;
        }
        GameObject.DontDestroyOnLoad(gameObject);
        // the board opens the mission list through the run's services
        if (tasks != null)
        {
            services.Set<IMissionList>(tasks);
        }
    }

    protected override void Start() => Join();

    // the story host may be created after the windows (or again, by a later run of the start-up)
    protected override void Update() => Join();

    private void Join()
    {
        if (!_duplicate && ScriptParser.instance is { } host && host.windows is LoggingStoryWindows)
        {
            host.windows = this;
        }
    }

    protected override void OnDestroy()
    {
        if (_duplicate)
        {
            return;
        }
        if (ScriptParser.instance is { } host && host.windows == this)
        {
            host.windows = new LoggingStoryWindows();
        }
        if (services.Find<IMissionList>() == tasks)
        {
            services.Set<IMissionList>(null);
        }
        services.Release(this);
    }

    public void ShowNewTask(Action onClosed)
    {
        if (newTask == null)
        {
            onClosed();
            return;
        }
        newTask.Show(onClosed);
    }

    public void PlayVideo(string clipName, Action onEnded)
    {
        if (videoPlayer == null)
        {
            onEnded();
            return;
        }
        videoPlayer.Play(clipName, onEnded);
    }

    public void ShowChapterBegin(string textKey, Action onClosing)
    {
        if (chapterBegin == null)
        {
            onClosing();
            return;
        }
        chapterBegin.Show(textKey, onClosing);
    }

    public void OpenTalk() => talk?.Show();

    public void CloseTalk() => talk?.Close();

    /// <summary>
    /// A line of the chapter's character <paramref name="characterUid"/> (the id exactly as the chapter lists it);
    /// a speaker the chapter does not list says nothing and the line is done at once.
    /// </summary>
    public void Say(string characterUid, string emotionUid, string textKey, string collocutorUid, string nameKey,
        string collocutorEmotionUid, string emotionAnimationUid, bool isPlayAnimation, bool isShowCloud, Action onNext)
    {
        var speaker = FindCharacter(characterUid);
        if (talk == null || speaker == null)
        {
            onNext();
            return;
        }
        talk.Say(speaker, emotionUid, textKey, collocutorUid, nameKey, emotionAnimationUid, onNext);
    }

    private static CharacterData? FindCharacter(string uid)
    {
        var cast = ScriptParser.instance?.chapterData?.characters;
        if (cast == null)
        {
            return null;
        }
        foreach (var c in cast)
        {
            if (c != null && string.Equals(c.uid, uid, StringComparison.Ordinal))
            {
                return c;
            }
        }
        return null;
    }

    public void ShowInvestigationCompleted(Action onClosed)
    {
        if (investigationComplete == null)
        {
            onClosed();
            return;
        }
        investigationComplete.Show(_board.caseReward, onClosed);
    }

    public void ShowChapterTitle(string header, string title, Action onClosed)
    {
        if (chapterTitle == null)
        {
            onClosed();
            return;
        }
        chapterTitle.Show(header, title, onClosed);
    }

    public void ShowLocationCaption(string locationCaptionKey, string timeKey, Action onClosed)
    {
        if (locationCaption == null)
        {
            onClosed();
            return;
        }
        locationCaption.Show(locationCaptionKey, timeKey, onClosed);
    }

    /// <summary>
    /// Builds the story's windows on their own canvas. The canvas lives for the whole run; a build while one is
    /// up removes itself and the live set is returned.
    /// </summary>
    public static StoryWindows Build()
    {
        if (instance is { } live)
        {
            return live;
        }
        var canvas = Canvas.Create(nameof(StoryWindows), SortingOrder);
        var root = canvas.gameObject;
        root.SetActive(false);
        var w = root.AddComponent<StoryWindows>();
        // back to front: the hint and the banner under the cards, the clip above everything
        w.hurryHint = HurryHint.Create(root);
        w.newTask = NewTask.Create(root);
        w.talk = Talk.Create(root);
        w.tasks = Tasks.Create(root);
        w.chapterBegin = ChapterBegin.Create(root);
        w.investigationComplete = InvestigationComplete.Create(root);
        w.locationCaption = LocationCaption.Create(root);
        w.chapterTitle = ChapterTitle.Create(root);
        w.videoPlayer = GameVideoPlayer.Create(root);
        root.SetActive(true);
        return w;
    }
}
