using System.Collections;
using System.Globalization;
using System.Runtime.CompilerServices;
using CafeClues.Engine;
using CafeClues.Engine.Logging;
using CafeClues.Engine.Rendering;
using MoonSharp.Interpreter;

namespace CafeClues.Game.Story;

/// <summary>
/// The story host. Owns the Lua interpreter, publishes the story commands as Lua globals and plays the task
/// stacks those commands fill. A Lua function never waits: it runs to its end queuing tasks, and the stack then
/// plays the scene over fixed ticks. One host lives for the whole run; a second copy removes itself.
/// </summary>
public sealed class ScriptParser : Component
{
    /// <summary>Chunk name under which the common script's errors are reported.</summary>
    public const string CommonScriptName = "common";

    /// <summary>Where the common script lives in the content folder.</summary>
    public const string CommonScriptPath = "scripts/common.lua";

    /// <summary>The story host of the running game, or null.</summary>
    public static ScriptParser? instance => RunServices.SingleOf<ScriptParser>();

    /// <summary>The common Lua script, run once by <see cref="Init"/>; null reads it from the content folder.</summary>
    public string? commonCode;

    /// <summary>The chapters in play order.</summary>
    public GameChapterScript[] chapters = [];

    /// <summary>What one entry into the chapter script may spend; read when an interpreter is created.</summary>
    public ScriptLimits limits = new();

    public StoryInterpreter? interpreter { get; private set; }

    public Script? script => interpreter?.script;

    public DataFactory? dataFactory { get; private set; }

    /// <summary>Set when the host is disabled or destroyed; ends timed waits at once.</summary>
    public bool destroying;

    /// <summary>Stacks pushed and not yet popped; commands queue onto the last one.</summary>
    public readonly List<GameStack> gameStacks = new();

    /// <summary>Number of stacks being played right now.</summary>
    public int busy;

    public ChapterData? chapterData;

    public InvestigationData? investigationData;

    public InteractiveEnvironmentData? interactiveEnvironmentData;

    /// <summary>False until the current chapter has been requested.</summary>
    public bool chapterStarted;

    /// <summary>True while the chapter's location preparation plays.</summary>
    public bool preparingLocation;

    /// <summary>Set by <c>SetupLocation</c>; played after the next location set-up.</summary>
    public Action? postChangeLocation;

    /// <summary>The stack waiting in a <c>ChangeLocation</c> task.</summary>
    public GameStack? currentStackAfterChangeLocation;

    public IStoryScene scene = new LoggingStoryScene();

    public IStoryWindows windows = new LoggingStoryWindows();

    public IStoryLocations locations = new LoggingStoryLocations();

    public IStoryBoard board = new LoggingStoryBoard();

    public IStoryStore store = new PlayerStoryStore();

    private bool _duplicate;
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
        StoryInterpreter.InstallHostBindings();
        GameObject.DontDestroyOnLoad(gameObject);
    }

    protected override void Start()
    {
        if (!_duplicate)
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

    protected override void OnDisable()
    {
        if (!_duplicate)
        {
            destroying = true;
        }
    }

    protected override void OnDestroy()
    {
        if (_duplicate)
        {
            return;
        }
        destroying = true;
        services.Release(this);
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
        interpreter = new StoryInterpreter(limits.Clone(), Log.Info, Log.Error) { runCallback = RunCallback };
        new StoryCommands(this).Register(interpreter.script.Globals);
        interpreter.GuardHostFunctions();
        if (!string.IsNullOrEmpty(commonCode))
        {
            interpreter.TryRun(commonCode, CommonScriptName);
        }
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
        DynValue? result;
        try
        {
            result = interpreter.TryCallGlobal(functionName);
        }
        finally
        {
            PopStack();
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
            PopStack();
        }
        if (filled)
        {
            RunStack(stack, null);
        }
    }

    /// <summary>True while a stack plays or before the current chapter has been started.</summary>
    public bool IsBusy() => busy > 0 || !chapterStarted;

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

    /// <summary>Appends a scene state record of the current chapter, so the scene's end state survives a restart.</summary>
    public void AddState(string entity, string state)
    {
        var prefix = GetChapterIdWithScene();
        var n = store.GetInt(StoryKeys.StateCount(prefix), 0);
        store.SetString(StoryKeys.State(prefix, n), entity + "=" + state);
        store.SetInt(StoryKeys.StateCount(prefix), n + 1);
    }

    /// <summary>Applies the chapter's state records in order; a later record for an entity wins.</summary>
    public void RestoreStates()
    {
        if (chapterData == null)
        {
            return;
        }
        var prefix = GetChapterIdWithScene();
        var count = store.GetInt(StoryKeys.StateCount(prefix), 0);
        for (var n = 0; n < count; n++)
        {
            var parts = store.GetString(StoryKeys.State(prefix, n), "")
                .Split('=', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length < 2)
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
            bool filled;
            try
            {
                filled = TryFill(fn, "the post-location-change function");
            }
            finally
            {
                PopStack();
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
                bool filled;
                try
                {
                    filled = TryFill(fn, command);
                }
                finally
                {
                    PopStack();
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
