using CafeClues.Game.Core;
using CafeClues.Engine;
using CafeClues.Engine.Rendering;
using CafeClues.Game.Analytics;
using CafeClues.Game.Story;
using CafeClues.Game.Story.Windows;
using CafeClues.Game.UI;
using CafeClues.TestSupport;
using MoonSharp.Interpreter;

namespace CafeClues.Game.Tests.Story.Windows;

using Backend = CafeClues.Game.Core.Backend;

/// <summary>
/// The shared headless rig with the shipped content and texts, the real story host on the player store with a small
/// chapter of season 1 number 1 (whose covers ship), and the real story windows on a recording board.
/// </summary>
internal sealed class StoryWindowRig : HeadlessRig
{
    /// <summary>Eight missions: the second has three actions, the third two, the others one.</summary>
    public const string Chapter = """
        function CreateChapter(f)
            return f:Chapter(1, 1, "chapter11_title", {
                f:Character("brannock", "brannock_name"),
                f:Character("quillane", "quillane_name"),
                f:Character("odette", "odette_name"),
                f:Character("rosalind", "rosalind_name"),
            }, {}, {}, nil, {})
        end
        function CreateInvestigation(f)
            local function mission(n, count)
                local actions = {}
                for i = 1, count do actions[i] = f:SimpleAction() end
                return f:Mission(n, "chapter11_m" .. n, {}, actions, count, { "optic_1" }, {})
            end
            return f:Investigation(1, { mission(1, 1), mission(2, 3), mission(3, 2), mission(4, 1),
                mission(5, 1), mission(6, 1), mission(7, 1), mission(8, 1) })
        end
        """;

    public StoryWindowRig(string? chapter = Chapter, string? contentRoot = null)
    {
        if (contentRoot != null)
        {
            services.contentRoot = contentRoot;
        }
        services.Get<GameHooks>().analytics = analytics;
        LocalizationLoader.Create(File.ReadAllText(Path.Combine(Repo.Content, LocalizationLoader.TablePath)));
        parser = Track(new GameObject("ScriptParser")).AddComponent<ScriptParser>();
        parser.commonCode = File.ReadAllText(Path.Combine(Repo.Content, ScriptParser.CommonScriptPath));
        parser.chapterStarted = true;
        windows = StoryWindows.Build();
        Track(windows.gameObject);
        windows.board = board;
        host.Frame();
        if (chapter != null)
        {
            LoadChapter(parser, chapter);
        }
    }

    /// <summary>A story host on the player store, with the chapter's script run and its data made, as a chapter load does.</summary>
    public static ScriptParser Host(HeadlessRig rig, string chapter = Chapter)
    {
        var host = rig.Track(new GameObject("ScriptParser")).AddComponent<ScriptParser>();
        host.commonCode = File.ReadAllText(Path.Combine(Repo.Content, ScriptParser.CommonScriptPath));
        host.chapterStarted = true;
        rig.host.Frame();
        LoadChapter(host, chapter);
        return host;
    }

    private static void LoadChapter(ScriptParser host, string chapter)
    {
        Assert.True(host.LoadChapterScript("chapter11", chapter));
        host.chapterData = Create<ChapterData>(host, "CreateChapter");
        host.investigationData = Create<InvestigationData>(host, "CreateInvestigation");
    }

    public readonly ScriptParser parser;
    public readonly StoryWindows windows;
    public readonly RecordingWindowBoard board = new();
    public readonly RecordingAnalytics analytics = new();

    public Talk talk => windows.talk!;
    public Tasks tasks => windows.tasks!;

    /// <summary>The current mission and its status, as the chapter's progress keys hold them.</summary>
    public void SetMission(int index, int status)
    {
        Backend.SetInt(parser.GetChapterId(), index);
        Backend.SetInt(StoryKeys.MissionStatus(parser.GetChapterId(), index), status);
    }

    /// <summary>Runs Lua text as a story function and plays what it queued; the flag is set when it has played.</summary>
    public Func<bool> Run(string body)
    {
        parser.interpreter!.Run("function TestScene()\n" + body + "\nend", "test");
        var done = false;
        Assert.True(parser.RunFunc("TestScene", () => done = true));
        return () => done;
    }

    private static T Create<T>(ScriptParser host, string function) =>
        host.interpreter!.CallGlobal(function, UserData.Create(host.dataFactory)).ToObject<T>();

    public override void Dispose()
    {
        base.Dispose();
    }
}

/// <summary>The board as the story windows see it: sounds, map presses and coins-window requests are counted.</summary>
internal sealed class RecordingWindowBoard : IStoryWindowBoard
{
    public readonly List<string> sounds = new();
    public int mapPresses;
    public int coinsWindows;

    public string boardPrefix => "";

    public int caseReward { get; set; } = 20;

    public void Sfx(string name) => sounds.Add(name);

    public void PressMap() => mapPresses++;

    public void OpenCoinsWindow() => coinsWindows++;
}

internal sealed class RecordingAnalytics : IAnalyticsService
{
    public readonly List<string> sent = new();

    public void Progression(ProgressionStatus status, string category, string value) => sent.Add($"{status} {category} {value}");
}
