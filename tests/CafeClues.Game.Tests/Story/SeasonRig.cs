using CafeClues.Engine.Rendering;
using CafeClues.Game.Story;
using MoonSharp.Interpreter;

namespace CafeClues.Game.Tests.Story;

/// <summary>
/// A shipped chapter of content/backend/chapters in the real story host, with stand-ins that know every actor and
/// point (walks take half a second), load a location a tick after it is asked for, and record what the chapter
/// shows: its lines, cards and the names it sends to the scene.
/// </summary>
internal sealed class SeasonRig : IDisposable
{
    public const string ChapterFolder = "backend/chapters";

    public SeasonRig(string chapterId)
    {
        var common = Resources.LoadText(ScriptParser.CommonScriptPath);
        Assert.NotNull(common);
        rig = new StoryRig(common);
        scene = new SeasonScene(rig.parser);
        windows = new SeasonWindows();
        locations = new SeasonLocations(rig.parser);
        rig.parser.scene = scene;
        rig.parser.windows = windows;
        rig.parser.locations = locations;
        rig.parser.board = board;
        var text = Resources.LoadText(ChapterFolder + "/" + chapterId + ".lua");
        Assert.NotNull(text);
        Assert.True(rig.parser.LoadChapterScript(chapterId, text), string.Join(" | ", rig.Errors()));
        chapter = Create<ChapterData>("CreateChapter");
        investigation = Create<InvestigationData>("CreateInvestigation");
        environment = Create<InteractiveEnvironmentData>("CreateInteractiveEnvironment");
        rig.parser.chapterData = chapter;
        rig.parser.investigationData = investigation;
        rig.parser.interactiveEnvironmentData = environment;
    }

    public readonly StoryRig rig;
    public readonly SeasonScene scene;
    public readonly SeasonWindows windows;
    public readonly SeasonLocations locations;
    public readonly SeasonBoard board = new();
    public readonly ChapterData chapter;
    public readonly InvestigationData investigation;
    public readonly InteractiveEnvironmentData environment;

    /// <summary>The chapters the game ships, by id, in play order.</summary>
    public static IEnumerable<string> ChapterIds() =>
        Directory.GetFiles(Path.Combine(Resources.contentRoot, ChapterFolder), "*.lua")
            .Select(f => Path.GetFileNameWithoutExtension(f)!)
            .Order(StringComparer.Ordinal);

    /// <summary>The mission function names the host will call, in play order.</summary>
    public IEnumerable<string> MissionFunctions() =>
        investigation.missions!.SelectMany((m, i) =>
            Enumerable.Range(0, m.actionCount).Select(k => "ApplyMission" + (i + 1) + "Action" + k));

    /// <summary>Every "ApplyMission..." global the chapter defines.</summary>
    public IEnumerable<string> DefinedMissionFunctions() =>
        rig.parser.script!.Globals.Keys.Select(k => k.CastToString())
            .Where(k => k != null && k.StartsWith("ApplyMission", StringComparison.Ordinal))!;

    /// <summary>The chapter from its location preparation, through its opening and a later start, to its end.</summary>
    public void PlayWholeChapter()
    {
        rig.parser.preparingLocation = true;
        rig.Play("PrepareLocation");
        rig.parser.preparingLocation = false;
        // It runs at every start: a state record written here would be appended after the scenes' own records
        // at each start and undo what they showed or moved.
        Assert.Equal(0, rig.store.GetInt(StoryKeys.StateCount(rig.parser.GetChapterIdWithScene()), 0));
        rig.Play("StartInvestigation");
        rig.Play("InvestigationStarted");
        foreach (var f in MissionFunctions())
        {
            rig.Play(f);
        }
    }

    private T Create<T>(string function) =>
        rig.parser.interpreter!.CallGlobal(function, UserData.Create(rig.parser.dataFactory)).ToObject<T>();

    public void Dispose() => rig.Dispose();
}

internal sealed class SeasonScene : IStoryScene
{
    private readonly ScriptParser _host;

    public SeasonScene(ScriptParser host) => _host = host;

    /// <summary>Names used as actors (walked, placed, turned), as points, and as shown or hidden things.</summary>
    public readonly SortedSet<string> actors = new(StringComparer.Ordinal);
    public readonly SortedSet<string> points = new(StringComparer.Ordinal);
    public readonly SortedSet<string> shown = new(StringComparer.Ordinal);
    public readonly SortedSet<string> cameraTargets = new(StringComparer.Ordinal);

    public bool TryGetWalkTarget(string characterUid, string toPointUid, out string entityName, out float isoX, out float isoY)
    {
        entityName = characterUid;
        isoX = (toPointUid.Length % 7) + 0.5f;
        isoY = (toPointUid.Length % 5) + 0.5f;
        return true;
    }

    public void Walk(string characterUid, string toPointUid, float speedMultiply, bool isPlayAnimation, Action onArrived)
    {
        actors.Add(characterUid);
        points.Add(toPointUid);
        Assert.True(speedMultiply > 0, $"{characterUid} walks to {toPointUid} at speed {speedMultiply}");
        _host.waitThenCallback(0.5f / speedMultiply, onArrived);
    }

    public void PlaceOnPoint(string entityName, string pointUid)
    {
        actors.Add(entityName);
        points.Add(pointUid);
    }

    public void SetupAnim(string entityName, string animationUid) => actors.Add(entityName);

    public void ResetAnim(string characterUid)
    {
    }

    public void SetActive(string viewName, bool value) => shown.Add(viewName);

    public bool Play(string entityName, string animationUid, out float stateLength)
    {
        stateLength = 1;
        return true;
    }

    public bool SetState(string viewName, string stateName)
    {
        actors.Add(viewName);
        // The actors know two facings by name.
        Assert.Contains(stateName, new[] { "idle", "right" });
        return true;
    }

    public void MoveCamera(string entityName, float timeSeconds, float zoom, float zoomTimeSeconds, bool zoomWithEasing, Action onArrived)
    {
        cameraTargets.Add(entityName);
        _host.waitThenCallback(timeSeconds, onArrived);
    }

    public void CameraTo(string entityName, float speedMultiply, float zoom, bool zoomWithEasing, Action onArrived)
    {
        cameraTargets.Add(entityName);
        _host.waitThenCallback(speedMultiply, onArrived);
    }

    public void RebuildRegistries()
    {
    }

    public void RestoreActive(string entityName, bool active)
    {
    }

    public void RestorePosition(string entityName, float isoX, float isoY)
    {
    }
}

internal sealed class SeasonWindows : IStoryWindows
{
    /// <summary>Every line said: speaker, emotion, text key.</summary>
    public readonly List<(string who, string emotion, string key)> lines = new();

    /// <summary>Every text key a card, caption or title was given.</summary>
    public readonly List<string> keys = new();

    public int videos;

    /// <summary>The clip names the chapter's videos asked for.</summary>
    public readonly List<string> clips = new();
    public int casesCompleted;
    public bool talkOpen;

    public void ShowNewTask(Action onClosed) => onClosed();

    public void PlayVideo(string clipName, Action onEnded)
    {
        videos++;
        clips.Add(clipName);
        onEnded();
    }

    public void ShowChapterBegin(string textKey, Action onClosing)
    {
        keys.Add(textKey);
        onClosing();
    }

    public void OpenTalk() => talkOpen = true;

    public void CloseTalk() => talkOpen = false;

    public void Say(string characterUid, string emotionUid, string textKey, string collocutorUid, string nameKey,
        string collocutorEmotionUid, string emotionAnimationUid, bool isPlayAnimation, bool isShowCloud, Action onNext)
    {
        Assert.True(talkOpen, $"{characterUid} says {textKey} outside a dialogue");
        lines.Add((characterUid, emotionUid, textKey));
        onNext();
    }

    public void ShowInvestigationCompleted(Action onClosed)
    {
        casesCompleted++;
        onClosed();
    }

    public void ShowChapterTitle(string header, string title, Action onClosed)
    {
        keys.Add(header);
        keys.Add(title);
        onClosed();
    }

    public void ShowLocationCaption(string locationCaptionKey, string timeKey, Action onClosed)
    {
        keys.Add(locationCaptionKey);
        keys.Add(timeKey);
        onClosed();
    }
}

/// <summary>Loads a location a fixed tick after it is asked for, as the real loader does after its short wait.</summary>
internal sealed class SeasonLocations : IStoryLocations
{
    private readonly ScriptParser _host;

    public SeasonLocations(ScriptParser host) => _host = host;

    public readonly List<string> loaded = new();

    public string activeSceneName { get; private set; } = "";

    public bool LoadLocation(string sceneName)
    {
        if (activeSceneName == sceneName)
        {
            return false;
        }
        activeSceneName = sceneName;
        loaded.Add(sceneName);
        _host.waitThenCallback(0.1f, _host.SetupLevel);
        return true;
    }

    public bool TryFindWalkTarget(string location, string characterUid, string toPointUid, out string entityName, out float isoX, out float isoY)
    {
        entityName = characterUid;
        isoX = (toPointUid.Length % 7) + 0.5f;
        isoY = (toPointUid.Length % 5) + 0.5f;
        return true;
    }
}

/// <summary>The board: the player leaves it again at once.</summary>
internal sealed class SeasonBoard : IStoryBoard
{
    public int plays;

    public void Play() => plays++;

    public bool IsPlaying() => false;

    public void Map()
    {
    }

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

/// <summary>The built-in text table's English texts.</summary>
internal static class BuiltInTexts
{
    private static readonly Lazy<Dictionary<string, string>> English = new(() =>
    {
        var maps = CafeClues.Game.UI.LocalizationTable.CreateMaps();
        CafeClues.Game.UI.LocalizationTable.AddBuiltIn(maps, Resources.LoadText(CafeClues.Game.UI.LocalizationLoader.TablePath));
        return maps[0];
    });

    public static bool Has(string key) => English.Value.ContainsKey(key);

    public static string Describe(IEnumerable<string> missing) =>
        string.Join(", ", missing.Distinct().Order(StringComparer.Ordinal));
}
