using CafeClues.Engine;
using CafeClues.Engine.Animation;
using CafeClues.Engine.World;
using CafeClues.Game.Story;
using CafeClues.Game.Tests.World;
using CafeClues.Game.World;
using CafeClues.TestSupport;

namespace CafeClues.Game.Tests.Story;

/// <summary>
/// A small location (a world with a camera and a navigation grid) and a real story host whose scene commands act on
/// it through <see cref="LocationStoryScene"/>; windows and board record what they are asked.
/// </summary>
internal sealed class SceneRig : IDisposable
{
    private readonly LogCapture _log = new();

    public SceneRig(string[]? map = null)
    {
        world = new WorldRig(map ?? OpenFloor(12, 12));
        host = world.host;
        var o = new GameObject("ScriptParser");
        parser = o.AddComponent<ScriptParser>();
        parser.commonCode = "";
        parser.timeReceived = static () => false;
        parser.chapterStarted = true;
        parser.store = store;
        parser.board = board;
        parser.windows = windows;
        scene = new LocationStoryScene(parser);
        parser.scene = scene;
        host.Frame();
    }

    public readonly WorldRig world;
    public readonly Engine.Hosting.HeadlessHost host;
    public readonly ScriptParser parser;
    public readonly LocationStoryScene scene;
    public readonly MemoryStoryStore store = new();
    public readonly SceneBoard board = new();
    public readonly SceneWindows windows = new();

    public static string[] OpenFloor(int w, int h) => Enumerable.Repeat(new string('.', w), h).ToArray();

    public double now => Time.timeAsDouble;

    public List<string> Infos() => _log.Infos();

    public List<string> Errors() => _log.Errors();

    /// <summary>Collects what the location holds, as the host's set-up does after a location is loaded.</summary>
    public void Rebuild() => scene.RebuildRegistries();

    public void Lua(string code) => parser.interpreter!.Run(code, "test");

    /// <summary>Starts a script function; false when it failed.</summary>
    public bool Start(string function, Action? done = null) => parser.RunFunc(function, done);

    /// <summary>Runs a script function and frames until its stack has finished; returns the seconds it took.</summary>
    public double Play(string function, double timeoutSeconds = 60)
    {
        var done = false;
        var start = now;
        Assert.True(parser.RunFunc(function, () => done = true), function + " failed: " + string.Join(" | ", Errors()));
        Assert.True(host.RunUntil(() => done, timeoutSeconds), function + " did not finish");
        return now - start;
    }

    /// <summary>An iso view whose animator has one state of the given length.</summary>
    public IsoView IsoView(string name, string state, float length)
    {
        var o = world.Thing(name, new System.Numerics.Vector3(6, 6, 0), new System.Numerics.Vector3(1, 1, 1));
        var a = o.FindChild("picture")!.AddComponent<Animator>();
        a.AddState(new AnimatorState("Idle", 1));
        a.AddState(new AnimatorState(state, length, loop: false));
        a.Play("Idle");
        return o.AddComponent<IsoView>();
    }

    public View View(string name, bool animate, float x = 3, float y = 3)
    {
        var o = world.Thing(name, new System.Numerics.Vector3(x, y, 0), new System.Numerics.Vector3(1, 1, 0.5f));
        var v = o.AddComponent<View>();
        v.animate = animate;
        return v;
    }

    public void Dispose()
    {
        world.Dispose();
        _log.Dispose();
    }
}

internal sealed class SceneBoard : IStoryBoard
{
    public bool playing;

    public void Play() => playing = true;

    public bool IsPlaying() => playing;

    public void Map() => playing = false;

    public void InitCustomers()
    {
    }

    public void MissionOver()
    {
    }

    public void UnlockCharacters(IReadOnlyList<string> uids)
    {
    }

    public void SendReturningNotification(int id, int seconds, string titleKey, string textKey)
    {
    }
}

/// <summary>Windows that answer at once and record the lines said, with the game time.</summary>
internal sealed class SceneWindows : IStoryWindows
{
    public readonly List<(double at, string key)> lines = new();

    public void ShowNewTask(Action onClosed) => onClosed();

    public void PlayVideo(string clipName, Action onEnded) => onEnded();

    public void ShowChapterBegin(string textKey, Action onClosing) => onClosing();

    public void OpenTalk()
    {
    }

    public void CloseTalk()
    {
    }

    public void Say(string characterUid, string emotionUid, string textKey, string collocutorUid, string nameKey,
        string collocutorEmotionUid, string emotionAnimationUid, bool isPlayAnimation, bool isShowCloud, Action onNext)
    {
        lines.Add((Time.timeAsDouble, textKey));
        onNext();
    }

    public void ShowInvestigationCompleted(Action onClosed) => onClosed();

    public void ShowChapterTitle(string header, string title, Action onClosed) => onClosed();

    public void ShowLocationCaption(string locationCaptionKey, string timeKey, Action onClosed) => onClosed();
}
