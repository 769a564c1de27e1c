/*
 * Runs a real ScriptParser against a scene, windows and a board made for tests, so that Lua story
 * code can be played frame by frame. A test loads code with Lua, starts a function through Play or
 * the parser's RunFunc, and lets the host advance time. The scene and the windows write what they
 * are asked to do into the rig's shared event list, stamped with the time, and tests read it back
 * with Steps and TimeOf. The board keeps counters and lists of its own instead, so its calls do
 * not appear among the events.
 */
using System.Globalization;
using CafeClues.Engine;
using CafeClues.Game.Story;
using CafeClues.TestSupport;

namespace CafeClues.Game.Tests.Story;

/// <summary>
/// The shared rig with a real story host. The scene, windows and board are recording stand-ins whose
/// walks take 2 / speed seconds (through the host's own timed wait) and whose lines finish after sayTime.
/// </summary>
internal sealed class StoryRig : HeadlessRig
{
    /// <summary>
    /// When limits is given it replaces the parser's limits as a whole and instructionBudget is
    /// ignored; the budget is only written into the limits the parser already has.
    /// </summary>
    public StoryRig(string commonCode = "", long instructionBudget = 2_000_000, ScriptLimits? limits = null, bool spreadStart = false)
        : base(tutorialDone: false)
    {
        // The scene and the windows receive the rig before its parser exists, so their
        // constructors may only store it; they reach for the parser later, when a walk or a line
        // needs a timed wait.
        scene = new RecordingScene(this);
        windows = new RecordingWindows(this);
        parser = new GameObject("ScriptParser").AddComponent<ScriptParser>();
        parser.commonCode = commonCode;
        if (limits != null)
        {
            parser.limits = limits;
        }
        else
        {
            parser.limits.instructionBudget = instructionBudget;
        }
        // Until a chapter has started the parser reports itself busy even with no stack playing,
        // which would spoil the idle checks.
        parser.chapterStarted = true;
        parser.spreadStart = spreadStart;
        parser.scene = scene;
        parser.windows = windows;
        parser.board = board;
        parser.store = store;
        host.Frame();
    }

    public readonly ScriptParser parser;
    public readonly RecordingScene scene;
    public readonly RecordingWindows windows;
    public readonly RecordingBoard board = new();
    public readonly MemoryStoryStore store = new();
    public readonly List<string> events = new();

    public double now => Time.timeAsDouble;

    public void Lua(string code) => parser.interpreter!.Run(code, "test");

    /// <summary>
    /// Writes the time with two decimals, a space and the text, as in "1.50 walk mia counter". The
    /// invariant culture keeps the decimal point that TimeOf parses back, and the first space is
    /// where Steps cuts.
    /// </summary>
    public void Record(string what) => events.Add(now.ToString("0.00", CultureInfo.InvariantCulture) + " " + what);

    /// <summary>Event texts without their times.</summary>
    public List<string> Steps() => events.ConvertAll(e => e[(e.IndexOf(' ') + 1)..]);

    /// <summary>The time at which an event was recorded.</summary>
    public double TimeOf(string what)
    {
        // Matches the end of an entry and takes the first hit, so a repeated event gives its
        // earliest time, and a shortened text such as "mia counter" would match the walk before
        // the arrival.
        var e = events.Find(x => x.EndsWith(" " + what, StringComparison.Ordinal))
            ?? throw new InvalidOperationException("no event " + what + " in " + string.Join(" | ", events));
        return double.Parse(e[..e.IndexOf(' ')], CultureInfo.InvariantCulture);
    }

    public List<string> Errors() => log.Errors();

    public List<string> Infos() => log.Infos();

    /// <summary>Runs a script function and frames until its stack has finished; returns the seconds it took.</summary>
    public double Play(string function, double timeoutSeconds = 30)
    {
        var done = false;
        var start = now;
        // The callback can fire before RunFunc returns, when the function holds nothing timed;
        // done is then already true when RunUntil first looks at it.
        Assert.True(parser.RunFunc(function, () => done = true), function + " failed: " + string.Join(" | ", Errors()));
        Assert.True(host.RunUntil(() => done, timeoutSeconds), function + " did not finish");
        return now - start;
    }
}

internal sealed class RecordingScene : IStoryScene
{
    private readonly StoryRig _rig;

    public RecordingScene(StoryRig rig) => _rig = rig;

    /// <summary>Actors the scene has.</summary>
    public readonly HashSet<string> actors = ["brannock", "mia", "leo"];

    /// <summary>Move points and their isometric x and y.</summary>
    public readonly Dictionary<string, (float x, float y)> points = new()
    {
        ["door"] = (12.5f, -4f),
        ["counter"] = (3f, 2f),
        ["counter_front"] = (3f, 1f),
        ["entrance"] = (0f, 0f),
        ["kitchen_door"] = (8f, 6f),
        ["kitchen_door_side"] = (9f, 6f),
        ["stall"] = (1f, 1f),
        ["market_gate"] = (0f, 5f),
    };

    /// <summary>Animator state lengths, by entity and state.</summary>
    public readonly Dictionary<string, float> stateLengths = new();

    /// <summary>
    /// An unknown point leaves p at its default, so the coordinates come out as 0, 0. That is also
    /// where "entrance" lies, so only the returned value tells the two apart.
    /// </summary>
    public bool TryGetWalkTarget(string characterUid, string toPointUid, out string entityName, out float isoX, out float isoY)
    {
        entityName = characterUid;
        var found = points.TryGetValue(toPointUid, out var p);
        (isoX, isoY) = p;
        return found && actors.Contains(characterUid);
    }

    public void Walk(string characterUid, string toPointUid, float speedMultiply, bool isPlayAnimation, Action onArrived)
    {
        _rig.Record($"walk {characterUid} {toPointUid}");
        // An unknown actor or point arrives inside the call, leaving a "walk" event with no
        // "arrive" after it, so the script is not held up.
        if (!actors.Contains(characterUid) || !points.ContainsKey(toPointUid))
        {
            onArrived();
            return;
        }
        // A speed of 2 takes 1 second and a speed of 0.5 takes 4.
        _rig.parser.waitThenCallback(2 / speedMultiply, () =>
        {
            _rig.Record($"arrive {characterUid} {toPointUid}");
            onArrived();
        });
    }

    /// <summary>An entity whose placing fails with an exception, as a faulty scene would.</summary>
    public string? failingEntity;

    public void PlaceOnPoint(string entityName, string pointUid)
    {
        // Throws before recording, so a failed placing leaves no event behind.
        if (entityName == failingEntity)
        {
            throw new InvalidOperationException("the scene lost " + entityName);
        }
        _rig.Record($"place {entityName} {pointUid}");
    }

    public void SetupAnim(string entityName, string animationUid) => _rig.Record($"anim {entityName} {animationUid}");

    public void ResetAnim(string characterUid) => _rig.Record($"reset {characterUid}");

    public void SetActive(string viewName, bool value) => _rig.Record($"active {viewName} {value}");

    public bool Play(string entityName, string animationUid, out float stateLength)
    {
        _rig.Record($"play {entityName} {animationUid}");
        // Lengths are looked up by "entity/state", as in "mia/wave". Without an entry the result
        // is false and the length 0, which is the case for all states until a test adds one.
        return stateLengths.TryGetValue(entityName + "/" + animationUid, out stateLength);
    }

    /// <summary>
    /// The request is recorded whether or not the view is a known actor; only the result differs.
    /// </summary>
    public bool SetState(string viewName, string stateName)
    {
        _rig.Record($"face {viewName} {stateName}");
        return actors.Contains(viewName);
    }

    /// <summary>
    /// Ignores the times and zoom and arrives within the call. CameraTo records the same text, so
    /// the events do not show which of the two was used.
    /// </summary>
    public void MoveCamera(string entityName, float timeSeconds, float zoom, float zoomTimeSeconds, bool zoomWithEasing, Action onArrived)
    {
        _rig.Record($"camera {entityName}");
        onArrived();
    }

    public void CameraTo(string entityName, float speedMultiply, float zoom, bool zoomWithEasing, Action onArrived)
    {
        _rig.Record($"camera {entityName}");
        onArrived();
    }

    public void RebuildRegistries() => _rig.Record("rebuild");

    public void RestoreActive(string entityName, bool active) => _rig.Record($"restore {entityName} {active}");

    /// <summary>
    /// Formatted with the invariant culture so that expected texts hold on any machine, for example
    /// "restore mia at 12.5,-4".
    /// </summary>
    public void RestorePosition(string entityName, float isoX, float isoY) =>
        _rig.Record(string.Create(CultureInfo.InvariantCulture, $"restore {entityName} at {isoX},{isoY}"));
}

internal sealed class RecordingWindows : IStoryWindows
{
    private readonly StoryRig _rig;

    public RecordingWindows(StoryRig rig) => _rig = rig;

    /// <summary>Seconds a dialogue line stays before "next" is pressed; negative holds it until <see cref="PressNext"/>.</summary>
    public float sayTime;

    private readonly Queue<Action> _held = new();

    public int heldLines => _held.Count;

    /// <summary>
    /// Finishes the line held longest. It is taken off the queue before its callback runs, so a
    /// line said by that callback joins the end; with no line held, Dequeue throws.
    /// </summary>
    public void PressNext() => _held.Dequeue()();

    public void ShowNewTask(Action onClosed) => Instant("new task", onClosed);

    public void PlayVideo(string clipName, Action onEnded) => Instant("video " + clipName, onEnded);

    public void ShowChapterBegin(string textKey, Action onClosing) => Instant("chapter text " + textKey, onClosing);

    public void OpenTalk() => _rig.Record("talk open");

    public void CloseTalk() => _rig.Record("talk close");

    public void Say(string characterUid, string emotionUid, string textKey, string collocutorUid, string nameKey,
        string collocutorEmotionUid, string emotionAnimationUid, bool isPlayAnimation, bool isShowCloud, Action onNext)
    {
        _rig.Record($"say {characterUid} {textKey}");
        if (sayTime < 0)
        {
            _held.Enqueue(onNext);
        }
        else
        {
            _rig.parser.waitThenCallback(sayTime, onNext);
        }
    }

    public void ShowInvestigationCompleted(Action onClosed) => Instant("case complete", onClosed);

    public void ShowChapterTitle(string header, string title, Action onClosed) => Instant($"title {header} {title}", onClosed);

    public void ShowLocationCaption(string locationCaptionKey, string timeKey, Action onClosed) =>
        Instant($"caption {locationCaptionKey} {timeKey}", onClosed);

    /// <summary>
    /// Records before calling back, so events caused by the callback come after this one. The
    /// callback runs inside the call, and the window therefore takes no story time.
    /// </summary>
    private void Instant(string what, Action done)
    {
        _rig.Record(what);
        done();
    }
}

internal sealed class RecordingBoard : IStoryBoard
{
    /// <summary>
    /// Play sets this and Map clears it; a test may also set it directly, since IsPlaying only
    /// reports it.
    /// </summary>
    public bool playing;

    public int plays;

    /// <summary>Times the location view was asked for, chapters started and missions ended.</summary>
    public int maps;
    public int inits;
    public int missionsOver;
    public int actionsOver;
    public int actionsSkipped;

    public readonly List<string> unlocked = new();

    public readonly List<(int id, int seconds, string title, string text)> reminders = new();

    public void Play()
    {
        plays++;
        playing = true;
    }

    public bool IsPlaying() => playing;

    public void Map()
    {
        maps++;
        playing = false;
    }

    public void InitCustomers() => inits++;

    public void MissionOver() => missionsOver++;

    public void ActionOver() => actionsOver++;

    public void ActionSkipped() => actionsSkipped++;

    public void UnlockCharacters(IReadOnlyList<string> uids) => unlocked.AddRange(uids);

    public void SendReturningNotification(int id, int seconds, string titleKey, string textKey) =>
        reminders.Add((id, seconds, titleKey, textKey));
}
