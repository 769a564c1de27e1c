using System.Collections;
using System.Globalization;
using System.Runtime.CompilerServices;
using CafeClues.Engine;
using CafeClues.Engine.Logging;
using CafeClues.Engine.Rendering;
using CafeClues.Game.Core;
using CafeClues.Game.Customers;
using CafeClues.Game.UI;
using MoonSharp.Interpreter;

namespace CafeClues.Game.Story;

/// <summary>
/// The story host. Owns the Lua interpreter, publishes the story commands as Lua globals and plays the task
/// stacks those commands fill. A Lua function never waits: it runs to its end queuing tasks, and the stack then
/// plays the scene over fixed ticks. One host lives for the whole run; a second copy removes itself.
/// </summary>
/// <remarks>
/// It is also the story's game loop: once the server time is known it fetches the current chapter by name, runs
/// it, prepares its location and plays its opening; each star the player applies plays the scene of the current
/// mission's action and moves the mission on; a finished chapter is followed by the next one. All progress lives
/// in the player store (<see cref="StoryKeys"/>). The customers read the current mission's orders from it.
/// </remarks>
public sealed class ScriptParser : Component, ICustomerStory
{
    /// <summary>The chapters the game plays, in order: the first season.</summary>
    public static readonly IReadOnlyList<string> SeasonChapters = ["chapter11", "chapter12", "chapter13"];

    /// <summary>Chunk name under which the common script's errors are reported.</summary>
    public const string CommonScriptName = "common";

    /// <summary>Where the common script lives in the content folder.</summary>
    public const string CommonScriptPath = "scripts/common.lua";

    /// <summary>The story host of the running game, or null.</summary>
    public static ScriptParser? instance => RunServices.SingleOf<ScriptParser>();

    /// <summary>The common Lua script, run once by <see cref="Init"/>; null reads it from the content folder.</summary>
    public string? commonCode;

    /// <summary>The chapters in play order.</summary>
    public GameChapterScript[] chapters { get; internal set; } = [];

    /// <summary>What one entry into the chapter script may spend; read when an interpreter is created.</summary>
    public ScriptLimits limits { get; internal set; } = new();

    /// <summary>
    /// Set before the host's first frame to take its start out of the frame that builds it: the script bindings,
    /// the interpreter with the common script and a second one kept ready for the chapter are made on a worker
    /// (they touch nothing of the scene) and taken in by a later frame, and once the chapter's text has come its
    /// location is prepared a frame after its script ran. The game sets it, so that none of these shares a frame
    /// with the scene's build or with one another behind the loading screen; a host without it does everything at
    /// once, on frame counts a seeded headless run repeats.
    /// </summary>
    public bool spreadStart;

    public StoryInterpreter? interpreter { get; private set; }

    public Script? script => interpreter?.script;

    public DataFactory? dataFactory { get; private set; }

    /// <summary>Set when the host is disabled or destroyed; ends timed waits at once.</summary>
    public bool destroying;

    /// <summary>Stacks pushed and not yet popped; commands queue onto the last one.</summary>
    public readonly List<GameStack> gameStacks = new();

    /// <summary>Number of stacks being played right now.</summary>
    public int busy { get; private set; }

    public ChapterData? chapterData { get; internal set; }

    public InvestigationData? investigationData { get; internal set; }

    public InteractiveEnvironmentData? interactiveEnvironmentData { get; internal set; }

    /// <summary>False until the current chapter has been requested.</summary>
    public bool chapterStarted;

    /// <summary>True while the chapter's location preparation plays, or waits for its frame in a spread start.</summary>
    public bool preparingLocation { get; internal set; }

    /// <summary>Set by <c>SetupLocation</c>; played after the next location set-up.</summary>
    public Action? postChangeLocation { get; internal set; }

    /// <summary>The stack waiting in a <c>ChangeLocation</c> task.</summary>
    public GameStack? currentStackAfterChangeLocation { get; private set; }

    public IStoryScene scene { get; internal set; } = new LoggingStoryScene();

    public IStoryWindows windows { get; internal set; } = new LoggingStoryWindows();

    public IStoryLocations locations { get; internal set; } = new LoggingStoryLocations();

    public IStoryBoard board { get; internal set; } = new LoggingStoryBoard();

    public IStoryStore store = new PlayerStoryStore();

    /// <summary>Where chapter texts come from: the backend, each text checked before it may run.</summary>
    public IChapterSource chapterSource { get; internal set; } = new BackendChapterSource(ChapterTrust.Shipped());

    /// <summary>The message box of the chapter flow (all chapters played, a chapter that cannot be fetched).</summary>
    public IMessageBox messageBox { get; internal set; } = new LoggingMessageBox();

    /// <summary>
    /// Told, with the chapter id and the function's name, each time the scene of a mission's action has played to
    /// its end after a star (before the next chapter is switched to), for those who follow the story's progress.
    /// </summary>
    public event Action<string, string>? actionPlayed;

    /// <summary>Whether the server time is in hand; chapters start only then.</summary>
    public Func<bool> timeReceived = static () => Backend.timeRecieved;

    private bool _duplicate;
    // The location that commands being queued now will act in, when a ChangeLocation queued before them leads
    // elsewhere than the location loaded; null while the queue follows the loaded location.
    private string? _queuedLocation;
    // Counts chapter loads, so that the answer to a fetch made for an earlier load is dropped.
    private int _load;
    // Nested stacks being started inside the start of another (a body that starts a body when it plays).
    private int _nestedStarts;

    protected override void Awake()
    {
        // the run's services hold its host: one left behind by a finished runtime does not block this one
        if (!services.Claim(this))
        {
            _duplicate = true;
            GameObject.Destroy(gameObject);
            return;
        }
        // the script bindings are installed by the first interpreter made (Init), not in the frame building the host
        GameObject.DontDestroyOnLoad(gameObject);
        services.Set<ICustomerStory>(this);
    }

    protected override void Start()
    {
        if (!_duplicate && !spreadStart)
        {
            Init();
        }
    }

    protected override void OnSceneLoaded(string sceneName)
    {
        if (!_duplicate && interpreter != null)
        {
            SetupLevel();
        }
    }

    /// <summary>The chapter start check: the current chapter is requested once the server time is in hand.</summary>
    protected override void Update()
    {
        if (!_duplicate && spreadStart && StepSpreadStart())
        {
            return;
        }
        if (!_duplicate && !chapterStarted && interpreter != null && timeReceived())
        {
            chapterStarted = true;
            LoadCurrentChapter();
        }
        if (!_duplicate)
        {
            StepPace();
        }
    }

    private float _sceneWaitSeconds;

    // The interpreters of a spread start being made on a worker (see spreadStart); null before and after.
    private Task? _setUp;
    private StoryInterpreter? _setUpFirst;
    private StoryInterpreter? _setUpReady;
    private bool _setUpDone;
    // An interpreter with the commands and the common script, made ahead for the next chapter's script.
    private StoryInterpreter? _ready;
    // A chapter whose script has run and whose location is prepared in the next frame.
    private string? _preparing;

    /// <summary>One step of a spread start, if one is left for this frame; true when it took the frame.</summary>
    private bool StepSpreadStart()
    {
        if (_preparing != null)
        {
            var id = _preparing;
            _preparing = null;
            PrepareChapterLocation(id);
            return true;
        }
        if (_setUpDone || interpreter != null)
        {
            return false;
        }
        if (_setUp == null)
        {
            commonCode ??= Resources.LoadText(CommonScriptPath);
            var code = commonCode;
            var firstLimits = limits.Clone();
            var readyLimits = limits.Clone();
            _setUp = Task.Run(() =>
            {
                StoryInterpreter.InstallHostBindings();
                _setUpFirst = NewInterpreter(code, firstLimits);
                _setUpReady = NewInterpreter(code, readyLimits);
            });
            return true;
        }
        if (!_setUp.IsCompleted)
        {
            // the frames go on meanwhile; the chapter waits for the interpreter
            return true;
        }
        _setUpDone = true;
        var done = _setUp;
        _setUp = null;
        if (done.IsCompletedSuccessfully && _setUpFirst != null)
        {
            dataFactory = new DataFactory();
            interpreter = _setUpFirst;
            _ready = _setUpReady;
        }
        else
        {
            Log.Error("story: the interpreter could not be made on a worker, it is made here: " + done.Exception?.GetBaseException().Message);
            Init();
        }
        _setUpFirst = null;
        _setUpReady = null;
        return true;
    }

    /// <summary>
    /// The pace of the scene under way: while a scene plays on the location and nothing on screen asks for a tap,
    /// a tap hurries it, and the first such wait shows the hint that says so. The scene's end resets the pace.
    /// </summary>
    private void StepPace()
    {
        var pace = services.Get<StoryPace>();
        if (busy <= 0)
        {
            _sceneWaitSeconds = 0;
            if (pace.hurried || pace.hintVisible)
            {
                pace.SceneOver();
            }
            return;
        }
        if (board.IsPlaying() || AsksForTap())
        {
            // a line, a card or the board has the player's taps; the hint would only be in the way
            _sceneWaitSeconds = 0;
            pace.HideHint();
            return;
        }
        if (Input.GetMouseButtonDown(0))
        {
            if (!pace.hurried)
            {
                Log.Info("story: a tap hurries the scene");
            }
            pace.Hurry();
            return;
        }
        _sceneWaitSeconds += Time.deltaTime;
        if (!pace.hurried && !pace.hintVisible && _sceneWaitSeconds >= StoryPace.HintDelaySeconds
            && store.GetInt(StoryKeys.HurryHintShown, 0) == 0)
        {
            store.SetInt(StoryKeys.HurryHintShown, 1);
            pace.ShowHint();
        }
    }

    /// <summary>Whether a window (a line, a card, the case notes) or a clip is on screen.</summary>
    private bool AsksForTap()
    {
        if (Windows.GameVideoPlayer.Playing)
        {
            return true;
        }
        var open = services.Get<OpenWindows>().windows;
        for (var i = 0; i < open.Count; i++)
        {
            if (open[i].shown && !open[i].closeWindow)
            {
                return true;
            }
        }
        return false;
    }

    protected override void OnDisable()
    {
        if (_duplicate)
        {
            return;
        }
        // a chapter finished in a scene the player quits is switched now, so that the next start plays the next one
        CheckNextChapter();
        destroying = true;
    }

    protected override void OnDestroy()
    {
        if (_duplicate)
        {
            return;
        }
        destroying = true;
        if (ReferenceEquals(services.Find<ICustomerStory>(), this))
        {
            services.Set<ICustomerStory>(null);
        }
        services.Release(this);
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (_duplicate || !paused)
        {
            return;
        }
        if (Backend.RemoteGetBool("TestPush", false))
        {
            SendNotifications(true);
        }
        SendNotifications(false);
    }

    /// <summary>Creates the interpreter, registers the commands, creates the factory and runs the common script.</summary>
    public void Init()
    {
        dataFactory = new DataFactory();
        commonCode ??= Resources.LoadText(CommonScriptPath);
        StartInterpreter();
    }

    /// <summary>
    /// Runs a chapter's script text in a new interpreter, after the common script. The interpreter keeps every
    /// text it compiled for as long as it lives, so each chapter gets its own and the previous one, with its
    /// text and its Lua state, is left to be collected (stacks of it that still play finish as they are).
    /// False, with the error logged, when the text fails.
    /// </summary>
    public bool LoadChapterScript(string chapterName, string code)
    {
        StartInterpreter();
        return interpreter!.TryRun(code, chapterName);
    }

    private void StartInterpreter()
    {
        // one made ahead has run nothing but the common script: as good as a new one
        interpreter = _ready ?? NewInterpreter(commonCode, limits.Clone());
        _ready = null;
    }

    /// <summary>An interpreter with the commands and the common script; touches no scene object, so a worker may make it.</summary>
    private StoryInterpreter NewInterpreter(string? common, ScriptLimits with)
    {
        var made = new StoryInterpreter(with, Log.Info, Log.Error) { runCallback = RunCallback };
        new StoryCommands(this).Register(made.script.Globals);
        made.GuardHostFunctions();
        if (!string.IsNullOrEmpty(common))
        {
            made.TryRun(common, CommonScriptName);
        }
        return made;
    }

    public GameStack PushStack(bool parallel)
    {
        var stack = new GameStack(parallel);
        gameStacks.Add(stack);
        return stack;
    }

    /// <summary>Removes the most recently pushed stack, whichever stack has just finished.</summary>
    public void PopStack()
    {
        if (gameStacks.Count > 0)
        {
            gameStacks.RemoveAt(gameStacks.Count - 1);
        }
    }

    /// <summary>Queues a task on the current stack; with no stack pushed the calling Lua code gets an error.</summary>
    public void AddGameTask(Action<GameStack> action)
    {
        if (gameStacks.Count == 0)
        {
            throw new ScriptRuntimeException("story commands can only be called from a function the story host runs, not at the top level of a script");
        }
        var stack = gameStacks[^1];
        stack.Add(new GameTask(stack, action));
    }

    /// <summary>Plays a stack; a stack whose tasks all finish at once ends before this returns.</summary>
    public void RunStack(GameStack stack, Action? actionEnd) => StartRoutine(PlayStack(stack, actionEnd));

    /// <summary>
    /// Calls a global Lua function on a fresh sequential stack and plays what it queued; <paramref name="actionEnd"/>
    /// runs after the stack has been played. The stack is current only while the function fills it, so commands
    /// called later (from a callback) never join it. A Lua error is logged and abandons the call: nothing it
    /// queued runs, its stack is dropped, <paramref name="actionEnd"/> is not called and the result is false.
    /// </summary>
    public bool RunFunc(string functionName, Action? actionEnd = null)
    {
        if (interpreter == null)
        {
            Log.Error($"story: {functionName} called before the story host was initialised");
            return false;
        }
        var stack = PushStack(false);
        var saved = BeginFill();
        DynValue? result;
        try
        {
            result = interpreter.TryCallGlobal(functionName);
        }
        finally
        {
            EndFill(saved);
        }
        if (result == null)
        {
            return false;
        }
        RunStack(stack, actionEnd);
        return true;
    }

    // A Lua function the game calls back (an interactive object's action) while no stack is being filled gets
    // a sequential stack of its own, played like one of RunFunc; called by the host to fill a stack, it fills it.
    private void RunCallback(Action call)
    {
        if (gameStacks.Count > 0)
        {
            call();
            return;
        }
        var stack = PushStack(false);
        var saved = BeginFill();
        var filled = false;
        try
        {
            call();
            filled = true;
        }
        catch (InterpreterException e)
        {
            interpreter?.LogError("a callback", e);
        }
        finally
        {
            EndFill(saved);
        }
        if (filled)
        {
            RunStack(stack, null);
        }
    }

    // A stack filled by a call of its own queues in the location loaded when it is filled, whatever an enclosing
    // fill had queued a change to; the enclosing fill's location comes back when this one is done.
    private string? BeginFill()
    {
        var saved = _queuedLocation;
        _queuedLocation = null;
        return saved;
    }

    private void EndFill(string? saved)
    {
        _queuedLocation = saved;
        PopStack();
    }

    /// <summary>True while a stack plays or before the current chapter has been started.</summary>
    public bool IsBusy() => busy > 0 || !chapterStarted || _preparing != null;

    /// <summary>
    /// A scene plays and nothing on screen asks the player for anything: no line, card or clip, not the board, not
    /// the hint that a tap hurries the scene. The player can only watch.
    /// </summary>
    public bool KeepsPlayerWaiting() =>
        busy > 0 && !board.IsPlaying() && !AsksForTap() && !services.Get<StoryPace>().hintVisible;

    /// <summary>
    /// The player is kept waiting (<see cref="KeepsPlayerWaiting"/>) and nothing the story moves is under way: no
    /// walk, no move of the view - the screen stands still but for its idle animations. Look once a frame.
    /// </summary>
    public bool KeepsPlayerWaitingOnStillScene()
    {
        var moves = scene.Moves();
        return !moves && KeepsPlayerWaiting();
    }

    /// <summary>Invokes the callback after the given seconds of fixed ticks (at once for 0 or less, or when destroying).</summary>
    public void waitThenCallback(float seconds, Action callback) => StartRoutine(WaitThenCallback(seconds, callback));

    public string GetChapterId() =>
        chapterData == null
            ? "none"
            : "chapter" + chapterData.season.ToString(CultureInfo.InvariantCulture) + chapterData.num.ToString(CultureInfo.InvariantCulture);

    public string GetChapterIdWithScene() => chapterData == null ? "chapter100100" : GetChapterId();

    /// <summary>The current chapter's season, 0 without a chapter.</summary>
    public int GetSeason() => chapterData?.season ?? 0;

    /// <summary>The current chapter's number, 0 without a chapter.</summary>
    public int GetChapter() => chapterData?.num ?? 0;

    /// <summary>Whether every chapter of the game has been played.</summary>
    public bool ChaptersFinished() => store.GetInt(StoryKeys.CurrentChapter, 0) >= chapters.Length;

    /// <summary>The index of the current mission of the chapter, from 0.</summary>
    public int GetCurrentMission() => store.GetInt(GetChapterId(), 0);

    /// <summary>The current mission's status: k while action k is worked on, 100 + k while its star waits.</summary>
    public int GetCurrentMissionStatus() => store.GetInt(StoryKeys.MissionStatus(GetChapterId(), GetCurrentMission()), 0);

    /// <summary>How many missions the chapter has.</summary>
    public int GetMaxMissions() => investigationData?.missions?.Length ?? 0;

    /// <summary>The current mission, or null without missions or past the last one.</summary>
    public MissionData? GetCurrentMissionData()
    {
        var missions = investigationData?.missions;
        var m = GetCurrentMission();
        return missions == null || m < 0 || m >= missions.Length ? null : missions[m];
    }

    /// <summary>The title key of the current mission; empty without missions or past the last one.</summary>
    public string GetCurrentMissionTask() => GetCurrentMissionData()?.localizedTitleKey ?? "";

    /// <summary>The number of actions of the current mission; 0 without missions.</summary>
    public int GetCurrentMissionActionCount() => GetCurrentMissionData()?.actionCount ?? 0;

    /// <summary>
    /// The items the current action's customer orders; null without missions, past the last one, or once the
    /// action is done and its star waits.
    /// </summary>
    public string[]? GetCurrentMissionActionCost()
    {
        var mission = GetCurrentMissionData();
        return mission == null || GetCurrentMissionStatus() >= 100 ? null : mission.actionCost;
    }

    /// <summary>The current action is done (its customer was served): its star now waits to be applied.</summary>
    public void CompleteMission()
    {
        if (chapterData == null)
        {
            Log.Info("story: a mission step was completed before a chapter was loaded");
            return;
        }
        var status = GetCurrentMissionStatus();
        if (status < 100)
        {
            store.SetInt(StoryKeys.MissionStatus(GetChapterId(), GetCurrentMission()), status + 100);
        }
    }

    /// <summary>The Lua function of the current action: "ApplyMission" (mission + 1) "Action" k.</summary>
    public string GetCurrentMissionFnc()
    {
        var status = GetCurrentMissionStatus();
        var k = status < 100 ? status : status - 100;
        return "ApplyMission" + (GetCurrentMission() + 1).ToString(CultureInfo.InvariantCulture) + "Action"
            + k.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Applies a star: plays the scene of the current action and moves on to the next action or mission. After
    /// the scene the next chapter starts when this one is complete; otherwise the new task is announced.
    /// </summary>
    public void NextMission()
    {
        if (chapterData == null || investigationData?.missions == null)
        {
            Log.Warn("story: a star was applied before a chapter was loaded; nothing to play");
            return;
        }
        if (ReturnToStoryPlace(NextMission))
        {
            return;
        }
        var id = GetChapterId();
        var name = GetCurrentMissionFnc();
        if (NextMissionNow())
        {
            store.SetInt(StoryKeys.ChapterComplete, 1);
        }
        RunFunc(name, () =>
        {
            actionPlayed?.Invoke(id, name);
            if (CheckNextChapter())
            {
                chapterStarted = false;
            }
            else
            {
                windows.ShowNewTask(static () => { });
            }
        });
    }

    /// <summary>
    /// Moves the progress on by one applied star, to the next action of the mission or to the next mission after
    /// its last action; true when that was the chapter's last action. A star spent before the action's customer
    /// was served (a spare star from the board) moves on the same way: it never ends a mission early, so every
    /// action's scene plays.
    /// </summary>
    public bool NextMissionNow()
    {
        var id = GetChapterId();
        var m = GetCurrentMission();
        var s = GetCurrentMissionStatus();
        var served = s >= 100;
        var k = served ? s - 100 : s;
        if (k + 1 < GetCurrentMissionActionCount())
        {
            store.SetInt(StoryKeys.MissionStatus(id, m), k + 1);
            if (served)
            {
                // the served customer has left; without a refill here the next action's customer would wait for
                // some other customer to be served, and a player who has only story customers would have none
                board.ActionOver();
            }
            else
            {
                // the customer still waits with the skipped action's order: it leaves, and the next action's comes
                board.ActionSkipped();
            }
            return false;
        }
        var finished = m >= GetMaxMissions() - 1;
        if (!finished)
        {
            store.SetInt(id, m + 1);
        }
        board.MissionOver();
        return finished;
    }

    /// <summary>
    /// When the player has shown another location than the one the story is in (the list of locations), the
    /// story's own place is loaded again before <paramref name="then"/> plays there; true when that has begun.
    /// </summary>
    private bool ReturnToStoryPlace(Action then)
    {
        var place = store.GetString(StoryKeys.OverrideLocation, "");
        if (place.Length == 0 || _afterReturn != null
            || locations.activeSceneName.Contains(place, StringComparison.OrdinalIgnoreCase)
            || !locations.LoadLocation(place))
        {
            return false;
        }
        Log.Info($"story: back to {place} for the next scene");
        _afterReturn = then;
        return true;
    }

    private Action? _afterReturn;

    /// <summary>
    /// A location has been built in the view outside the story's changes (the player chose it): the scene's
    /// registries are built again and the story's records for that location restored.
    /// </summary>
    public void RefreshScene()
    {
        scene.RebuildRegistries();
        RestoreStates();
    }

    /// <summary>Switches to the next chapter when the current one is complete; true when it did.</summary>
    public bool CheckNextChapter()
    {
        if (store.GetInt(StoryKeys.ChapterComplete, 0) != 1)
        {
            return false;
        }
        store.DeleteKey(StoryKeys.OverrideLocation);
        store.SetInt(StoryKeys.CurrentChapter, store.GetInt(StoryKeys.CurrentChapter, 0) + 1);
        store.DeleteKey(StoryKeys.ChapterComplete);
        return true;
    }

    /// <summary>The title of the box shown when the current chapter cannot be had.</summary>
    public const string ChapterErrorTitle = "chapter_error_header";

    /// <summary>The caption of that box's button, which fetches the chapter again.</summary>
    public const string RetryKey = "retry";

    /// <summary>The text of that box for each cause.</summary>
    public static string ChapterErrorText(EntryFailure failure) => failure switch
    {
        EntryFailure.Refused => "chapter_refused_text",
        EntryFailure.Missing => "chapter_missing_text",
        _ => "purchaseerror",
    };

    /// <summary>
    /// Requests the current chapter's text; once it has arrived and passed its check the chapter runs. A chapter
    /// still marked complete (the game ended during its last scene) is switched to the next one first. After the
    /// last chapter the player is told that every chapter has been played.
    /// </summary>
    public void LoadCurrentChapter()
    {
        var load = ++_load;
        // a chapter finished in a scene the player left (quit, killed, a power cut) is switched before anything
        // of it is loaded again: its last star is spent and its end state recorded, so the next one follows
        if (CheckNextChapter())
        {
            Log.Info($"story: the chapter finished in the last run is over; chapter {store.GetInt(StoryKeys.CurrentChapter, 0) + 1} follows");
        }
        var i = store.GetInt(StoryKeys.CurrentChapter, 0);
        if (i < 0)
        {
            Log.Warn($"story: the current chapter index {i} is not a chapter; the first one is played");
            i = 0;
            store.SetInt(StoryKeys.CurrentChapter, 0);
        }
        if (i < chapters.Length)
        {
            var name = chapters[i].chapterName;
            Log.Info($"story: fetching chapter {name}");
            chapterSource.Fetch(name, (text, failure) =>
            {
                if (load == _load && !destroyed)
                {
                    OnChapterText(name, text, failure);
                }
            });
            return;
        }
        board.InitCustomers();
        store.SetInt(StoryKeys.CurrentChapter, chapters.Length);
        messageBox.Show("chapter_complete_header", "chapter_complete_text", NewVersion.GoToStore);
    }

    private void OnChapterText(string name, string? text, EntryFailure failure)
    {
        if (text == null)
        {
            // the player is told why, and the box's button fetches the chapter again
            messageBox.ShowRequired(ChapterErrorTitle, ChapterErrorText(failure), RetryKey, () =>
            {
                if (!destroyed)
                {
                    LoadCurrentChapter();
                }
            });
            return;
        }
        if (!StartChapter(name, text))
        {
            return;
        }
        var id = GetChapterId();
        if (spreadStart)
        {
            _preparing = id;
            preparingLocation = true;
            return;
        }
        PrepareChapterLocation(id);
    }

    /// <summary>The started chapter's location prepared, then its investigation started or resumed.</summary>
    private void PrepareChapterLocation(string id)
    {
        preparingLocation = true;
        RunFunc("PrepareLocation", () =>
        {
            preparingLocation = false;
            var tutorialDone = store.GetInt(StoreKeys.Tutorial, 0) == TutorialStep.Complete;
            if (store.GetInt(StoryKeys.Started(id), 0) != 0 && tutorialDone)
            {
                RunFunc("InvestigationStarted");
            }
            else if (!tutorialDone && store.HasSeen(Backend.OpeningSeenMark(id)))
            {
                ResumeTutorial(id);
            }
            else
            {
                board.Map();
                RunFunc("StartInvestigation", () => store.SetInt(StoryKeys.Started(id), 1));
            }
        });
    }

    /// <summary>
    /// A player who saw the chapter's opening through to the board and left during the board tutorial starts
    /// again with a fresh store, but not with the opening: its script is run only for the end state it records
    /// (who stands where, what is hidden), none of it is played, and the board is handed over at once.
    /// </summary>
    private void ResumeTutorial(string id)
    {
        Log.Info($"story: the opening of {id} was seen on this device; the board tutorial resumes without it");
        PushStack(false);
        var saved = BeginFill();
        try
        {
            // an error is logged there; the records written before it stay, as when the opening plays
            interpreter?.TryCallGlobal("StartInvestigation");
        }
        finally
        {
            EndFill(saved);
        }
        // what the opening queued is dropped with its stack, none of it played: only its state records are kept
        RestoreStates();
        var handOver = PushStack(false);
        handOver.Add(new GameTask(handOver, PlayLevelTask));
        PopStack();
        RunStack(handOver, () => store.SetInt(StoryKeys.Started(id), 1));
    }

    /// <summary>
    /// Runs a chapter's text and builds its data: the chapter, its missions and its interactive environment; the
    /// characters it brings in are unlocked and the customers are refreshed. False, with the error logged, when
    /// the text or one of its functions fails.
    /// </summary>
    public bool StartChapter(string name, string text)
    {
        chapterData = null;
        investigationData = null;
        interactiveEnvironmentData = null;
        if (!LoadChapterScript(name, text))
        {
            return false;
        }
        var chapter = Create<ChapterData>("CreateChapter");
        if (chapter == null)
        {
            return false;
        }
        chapterData = chapter;
        investigationData = Create<InvestigationData>("CreateInvestigation");
        if (investigationData == null)
        {
            return false;
        }
        interactiveEnvironmentData = Create<InteractiveEnvironmentData>("CreateInteractiveEnvironment");
        if (interactiveEnvironmentData == null)
        {
            return false;
        }
        Log.Info($"story: chapter {GetChapterId()} ({name}) started at mission {GetCurrentMission() + 1} of {GetMaxMissions()}");
        if (chapter.characters != null)
        {
            var uids = new List<string>();
            foreach (var c in chapter.characters)
            {
                if (c?.uid is { Length: > 0 } uid)
                {
                    uids.Add(uid);
                }
            }
            board.UnlockCharacters(uids);
        }
        board.InitCustomers();
        return true;
    }

    // One of the chapter's data functions, called with the factory; null, with the error logged, when it fails
    // or gives something else.
    private T? Create<T>(string function) where T : class
    {
        var result = interpreter!.TryCallGlobal(function, UserData.Create(dataFactory));
        if (result == null)
        {
            return null;
        }
        if (result.Type == DataType.UserData && result.UserData.Object is T data)
        {
            return data;
        }
        Log.Error($"story: {function} gave {result.Type.ToLuaTypeString()} instead of {typeof(T).Name}; the chapter is not started");
        return null;
    }

    /// <summary>
    /// Asks for the returning reminders of the chapter's key point reached: one, two and seven days away (one in
    /// 20 seconds for a test), each time with the next of the key point's texts.
    /// </summary>
    public void SendNotifications(bool test)
    {
        var list = chapterData?.notifications;
        if (list == null || list.Length == 0 || GetMaxMissions() == 0)
        {
            return;
        }
        var m = GetCurrentMission();
        ReturningNotificationsKeyPointData? point = null;
        foreach (var p in list)
        {
            if (p != null && p.dependency <= m)
            {
                point = p;
            }
        }
        if (point?.notifications is not { Length: > 0 } entries)
        {
            return;
        }
        var key = StoryKeys.KeyPoint(GetChapterId(), point.dependency);
        var c = store.GetInt(key, 0);
        store.SetInt(key, c + 1);
        var n = entries[(int)((uint)c % (uint)entries.Length)];
        if (n == null)
        {
            return;
        }
        var title = n.localizedTitleKey ?? "";
        var text = n.localizedDescKey ?? "";
        if (test)
        {
            board.SendReturningNotification(1, 20, title, text);
            return;
        }
        board.SendReturningNotification(1, 86400, title, text);
        board.SendReturningNotification(2, 172800, title, text);
        board.SendReturningNotification(3, 604800, title, text);
    }

    // ---- what the customers ask of the story ----

    string ICustomerStory.currentChapterId => chapterData == null ? "" : GetChapterId();

    IReadOnlyList<string>? ICustomerStory.CurrentActionCost() => GetCurrentMissionActionCost();

    string ICustomerStory.CurrentMissionTitleKey() => GetCurrentMissionTask();

    // ---- scene state records ----

    /// <summary>The location that commands queued now will act in.</summary>
    internal string queueLocation => _queuedLocation ?? locations.activeSceneName;

    /// <summary>
    /// A <c>ChangeLocation</c> is queued: the commands queued after it act in that location (the chapter's
    /// preparation goes where the player last was).
    /// </summary>
    internal void NoteQueuedLocation(string locationUid)
    {
        var target = locationUid;
        if (preparingLocation)
        {
            var over = store.GetString(StoryKeys.OverrideLocation, "");
            if (over.Length > 0)
            {
                target = over;
            }
        }
        _queuedLocation = target;
    }

    /// <summary>
    /// Finds where a walk being queued ends: in the loaded location, or, after a queued location change, in the
    /// location it leads to.
    /// </summary>
    internal bool TryGetWalkTarget(string characterUid, string toPointUid, out string entityName, out float isoX, out float isoY)
    {
        var at = _queuedLocation;
        if (at == null || string.Equals(at, locations.activeSceneName, StringComparison.OrdinalIgnoreCase))
        {
            return scene.TryGetWalkTarget(characterUid, toPointUid, out entityName, out isoX, out isoY);
        }
        return locations.TryFindWalkTarget(at, characterUid, toPointUid, out entityName, out isoX, out isoY);
    }

    /// <summary>
    /// Appends a scene state record of the current chapter, so the scene's end state survives a restart; the record
    /// keeps the location it was made for.
    /// </summary>
    public void AddState(string entity, string state) => AddState(entity, state, queueLocation);

    /// <summary>Appends a scene state record for a location (none: it applies wherever the chapter is).</summary>
    public void AddState(string entity, string state, string location)
    {
        var prefix = GetChapterIdWithScene();
        var n = store.GetInt(StoryKeys.StateCount(prefix), 0);
        store.SetString(StoryKeys.State(prefix, n), entity + "=" + state);
        if (location.Length > 0)
        {
            store.SetString(StoryKeys.StateLocation(prefix, n), location);
        }
        store.SetInt(StoryKeys.StateCount(prefix), n + 1);
    }

    /// <summary>
    /// Applies the chapter's state records of the loaded location in order; a later record for an entity wins.
    /// Records of another location are left out, and records that name no location apply everywhere.
    /// </summary>
    public void RestoreStates()
    {
        if (chapterData == null)
        {
            return;
        }
        var prefix = GetChapterIdWithScene();
        var here = locations.activeSceneName;
        var count = store.GetInt(StoryKeys.StateCount(prefix), 0);
        for (var n = 0; n < count; n++)
        {
            var parts = store.GetString(StoryKeys.State(prefix, n), "")
                .Split('=', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length < 2)
            {
                continue;
            }
            var at = store.GetString(StoryKeys.StateLocation(prefix, n), "");
            if (at.Length > 0 && !string.Equals(at, here, StringComparison.OrdinalIgnoreCase))
            {
                continue;
            }
            if (parts[1] == "enable" || parts[1] == "disable")
            {
                scene.RestoreActive(parts[0], parts[1] == "enable");
            }
            else if (parts[1] == "move" && parts.Length > 2)
            {
                var xy = parts[2].Split(',', StringSplitOptions.RemoveEmptyEntries);
                if (xy.Length >= 2
                    && int.TryParse(xy[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var x)
                    && int.TryParse(xy[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var y))
                {
                    scene.RestorePosition(parts[0], x / 10f, y / 10f);
                }
            }
        }
    }

    /// <summary>
    /// The location set-up, after every scene load and after a location change that needed no load: plays the
    /// stored post-change function, lets the script that asked for the change go on, and restores scene states.
    /// </summary>
    public void SetupLevel()
    {
        scene.RebuildRegistries();
        if (postChangeLocation != null)
        {
            // Cleared before the call, so a SetupLocation queued by it is kept for the next change.
            var fn = postChangeLocation;
            postChangeLocation = null;
            var stack = PushStack(false);
            var saved = BeginFill();
            bool filled;
            try
            {
                filled = TryFill(fn, "the post-location-change function");
            }
            finally
            {
                EndFill(saved);
            }
            if (filled)
            {
                RunStack(stack, null);
            }
        }
        if (currentStackAfterChangeLocation != null)
        {
            // Cleared before Next(), which may start the next ChangeLocation of the same script.
            var waiting = currentStackAfterChangeLocation;
            currentStackAfterChangeLocation = null;
            store.SetString(StoryKeys.OverrideLocation, locations.activeSceneName);
            waiting.Next();
        }
        RestoreStates();
        if (_afterReturn is { } resume)
        {
            _afterReturn = null;
            resume();
        }
    }

    internal void ChangeLocationTask(GameStack stack, string locationUid)
    {
        currentStackAfterChangeLocation = stack;
        var target = locationUid;
        if (preparingLocation)
        {
            var over = store.GetString(StoryKeys.OverrideLocation, "");
            if (over.Length > 0)
            {
                target = over;
                store.DeleteKey(StoryKeys.OverrideLocation);
            }
        }
        if (!locations.LoadLocation(target))
        {
            SetupLevel();
        }
    }

    /// <summary>
    /// <c>Parallel</c> and <c>Sequence</c>: the body runs once now (its queue-time effects stay, its tasks are
    /// dropped) and again when the queued task's turn comes, filling the nested stack that is then played.
    /// </summary>
    internal void QueueNested(bool parallel, Action? fn, string command)
    {
        if (fn == null)
        {
            throw new ScriptRuntimeException(command + " needs a function");
        }
        PushStack(parallel);
        try
        {
            fn();
        }
        finally
        {
            PopStack();
        }
        AddGameTask(outer =>
        {
            // A body that queues a body that queues a body... while the scene plays starts each inside the start
            // of the one before, on the thread's stack; past the nesting limit that branch is dropped.
            if (_nestedStarts >= limits.nestingLimit || !RuntimeHelpers.TryEnsureSufficientExecutionStack())
            {
                Log.Error($"story: {command} started more than {limits.nestingLimit} nested stacks at once while the scene played; that branch is dropped");
                outer.Next();
                return;
            }
            _nestedStarts++;
            try
            {
                var inner = PushStack(parallel);
                var saved = BeginFill();
                bool filled;
                try
                {
                    filled = TryFill(fn, command);
                }
                finally
                {
                    EndFill(saved);
                }
                if (filled)
                {
                    RunStack(inner, outer.Next);
                }
                else
                {
                    outer.Next();
                }
            }
            finally
            {
                _nestedStarts--;
            }
        });
    }

    internal void PlayLevelTask(GameStack stack)
    {
        if (chapterData != null && store.GetInt(StoreKeys.Tutorial, 0) != TutorialStep.Complete)
        {
            // the board takes over from the chapter's opening: a player who leaves during the tutorial that
            // follows comes back to the tutorial, not to the opening
            store.MarkSeen(Backend.OpeningSeenMark(GetChapterId()));
        }
        board.Play();
        StartRoutine(WaitForBoardLeft(stack));
    }

    // An error while a stack already plays would otherwise stop that stack for good (and keep the host busy);
    // the failing branch is logged and dropped instead, and the scene goes on.
    private bool TryFill(Action fn, string what)
    {
        try
        {
            fn();
            return true;
        }
        catch (InterpreterException e)
        {
            if (interpreter != null)
            {
                interpreter.LogError(what, e);
            }
            else
            {
                Log.Error($"Lua error in {what}: {e.DecoratedMessage ?? e.Message}");
            }
            return false;
        }
        catch (Exception e)
        {
            Log.Error($"story: {what} failed; that branch is dropped", e);
            return false;
        }
    }

    private IEnumerator PlayStack(GameStack stack, Action? actionEnd)
    {
        busy++;
        try
        {
            stack.Run();
            while (stack.Running())
            {
                yield return Wait.FixedStep;
            }
            actionEnd?.Invoke();
        }
        finally
        {
            busy--;
        }
    }

    private IEnumerator WaitThenCallback(float seconds, Action callback)
    {
        var remaining = seconds;
        while (remaining > 0 && !destroying)
        {
            yield return Wait.FixedStep;
            remaining -= Time.deltaTime;
        }
        callback();
    }

    /// <summary>A wait of the scene itself (a delay, an animation's length): a hurried scene shortens it.</summary>
    public void waitSceneThenCallback(float seconds, Action callback) => StartRoutine(WaitSceneThenCallback(seconds, callback));

    private IEnumerator WaitSceneThenCallback(float seconds, Action callback)
    {
        var remaining = seconds;
        var pace = services.Get<StoryPace>();
        while (remaining > 0 && !destroying)
        {
            yield return Wait.FixedStep;
            remaining -= Time.deltaTime * pace.factor;
        }
        callback();
    }

    private IEnumerator WaitForBoardLeft(GameStack stack)
    {
        do
        {
            yield return Wait.FixedStep;
        }
        while (board.IsPlaying() && !destroying);
        stack.Next();
    }
}
