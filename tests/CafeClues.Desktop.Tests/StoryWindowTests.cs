using System.Text.Json;
using CafeClues.Engine;
using CafeClues.Engine.Hosting;
using CafeClues.Engine.Rendering;
using CafeClues.Game;
using CafeClues.Game.Board;
using CafeClues.Game.Core;
using CafeClues.Game.Story;
using CafeClues.Game.Story.Windows;
using CafeClues.TestSupport;
using MoonSharp.Interpreter;
using Xunit.Abstractions;

namespace CafeClues.Desktop.Tests;

using Backend = CafeClues.Game.Core.Backend;

/// <summary>
/// The story's windows in the real game and a real window: the season's opening (clip, title, chapter card,
/// dialogue) is played by the story host over the board, then a star is spent in the mission list on the second
/// mission, whose scene plays, the list is looked at again, and a case is closed. A script taps through it and
/// photographs each window; set CAFECLUES_TEST_SHOTS to a folder to keep the pictures. Every few frames, what was
/// drawn again only in part is compared with the whole list drawn afresh.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class StoryWindowTests
{
    private readonly ITestOutputHelper _output;

    public StoryWindowTests(ITestOutputHelper output) => _output = output;

    private const string Script = """
        wait 4.5
        shot 01-clip.png
        wait 1
        tap StoryWindows/GameVideoPlayer/skip
        wait 4.3
        shot 02-chapter-title.png
        tap StoryWindows/ChapterTitle/back
        wait 1.2
        shot 03-chapter-begin.png
        tap StoryWindows/ChapterBegin/back
        wait 1.2
        shot 04-dialogue-quillane.png
        tap StoryWindows/Talk/next
        wait 0.8
        shot 05-dialogue-brannock.png
        tap StoryWindows/Talk/next
        wait 0.5
        tap StoryWindows/Talk/next
        wait 0.8
        shot 06-dialogue-odette.png
        tap StoryWindows/Talk/frame/panel/skip
        wait 1.5
        shot 07-tasks-before-star.png
        tap StoryWindows/Tasks/window/body/panel/ok
        wait 0.3
        shot 08-star-flying.png
        wait 1.5
        tap StoryWindows/Talk/next
        wait 0.5
        tap StoryWindows/Talk/next
        wait 2
        shot 09-new-task.png
        wait 3
        shot 10-tasks-after-star.png
        tap StoryWindows/Tasks/window/body/panel/close
        wait 1.5
        shot 11-case-complete.png
        tap StoryWindows/InvestigationComplete/window/body/panel/play
        wait 1
        shot 12-board.png
        """;

    [DisplayFact]
    public void The_opening_a_star_spent_on_a_mission_and_a_closed_case_in_the_real_game()
    {
        using var temp = new TempFolder();
        var data = temp.File("data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "settings.json"), "{\"Tutorial\": -1, \"Gems\": 10}");
        var play = PlayScript.Parse(Script.Replace("shot ", "shot " + temp.Path + "/", StringComparison.Ordinal));
        var options = new DesktopOptions { dataDir = data, exitAfter = 42 };
        var redraws = new RedrawCheck(every: 8, keep: temp.File("redraw"));
        using (var session = new DesktopSession(options, play, (runtime, start) =>
        {
            GameApp.Start(runtime, start);
            var driver = new GameObject(nameof(StoryDriver));
            GameObject.DontDestroyOnLoad(driver);
            driver.AddComponent<StoryDriver>();
        }) { afterDraw = redraws.After })
        {
            Assert.Equal(0, session.Run());
        }
        Keep(temp);
        var log = Path.Combine(data, "cafeclues.log");
        if (File.Exists(log))
        {
            _output.WriteLine(string.Join("\n", File.ReadAllLines(log).Where(l => l.Contains("story", StringComparison.OrdinalIgnoreCase)
                || l.Contains("ERROR", StringComparison.Ordinal) || l.Contains("WARN", StringComparison.Ordinal))));
        }

        var s = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "settings.json"))).RootElement;
        Assert.Equal(0, s.GetProperty("Coins").GetInt32());
        Assert.Equal(1, s.GetProperty("TutorialStars").GetInt32());
        Assert.Equal(30, s.GetProperty("Gems").GetInt32());
        Assert.Equal(1, s.GetProperty("chapter11_status_1").GetInt32());
        foreach (var shot in Directory.GetFiles(temp.Path, "*.png"))
        {
            Assert.True(new PngCheck(shot).DistinctColours() > 20, shot + " is nearly one colour");
        }
        Assert.Equal(12, Directory.GetFiles(temp.Path, "*.png").Length);
        // the windows opening, sliding and fading over the moving location, drawn a part at a time, look as drawn whole
        Assert.True(redraws.compared > 50, $"only {redraws.compared} partial frames compared");
        Assert.True(redraws.faults.Count == 0, string.Join("\n", redraws.faults));
    }

    private void Keep(TempFolder temp)
    {
        var keep = Environment.GetEnvironmentVariable("CAFECLUES_TEST_SHOTS");
        if (string.IsNullOrEmpty(keep))
        {
            return;
        }
        keep = Path.Combine(Repo.Root, keep);
        Directory.CreateDirectory(keep);
        foreach (var shot in Directory.GetFiles(temp.Path, "*.png", SearchOption.AllDirectories))
        {
            File.Copy(shot, Path.Combine(keep, Path.GetFileName(shot)), true);
        }
        _output.WriteLine("screenshots kept in " + keep);
    }

    /// <summary>
    /// Stands in for the chapter flow, which is not part of the game yet: once the board runs it gives the game a
    /// story host with the season's first chapter on its second mission, a star waiting, plays the opening, and
    /// then opens the mission list whose star plays the mission's scene, as applying a star will.
    /// </summary>
    private sealed class StoryDriver : Component
    {
        private int _step;
        private ScriptParser? _host;

        protected override void Update()
        {
            switch (_step)
            {
                case 0 when GameField.instance != null && StoryWindows.instance != null && Backend.timeRecieved:
                    _step = 1;
                    Begin();
                    break;
                case 3 when !Tasks.IsVisible() && !NewTask.IsVisible():
                    _step = 4;
                    _host!.interpreter!.Run("function CloseCase() InvestigationCompleted() end", "test");
                    _host.RunFunc("CloseCase");
                    break;
            }
        }

        private void Begin()
        {
            var go = new GameObject(nameof(ScriptParser));
            _host = go.AddComponent<ScriptParser>();
            _host.chapterStarted = true;
            StartRoutine(Opening());
        }

        private System.Collections.IEnumerator Opening()
        {
            var host = _host!;
            while (host.dataFactory == null)
            {
                yield return null;
            }
            var text = Resources.LoadText("backend/chapters/chapter11.lua")!;
            Assert.True(host.LoadChapterScript("chapter11", text));
            host.chapterData = Create<ChapterData>(host, "CreateChapter");
            host.investigationData = Create<InvestigationData>(host, "CreateInvestigation");
            Backend.SetInt("Coins", 1);
            Backend.SetInt("chapter11", 1);
            Backend.SetInt("chapter11_status_1", 100);
            // a chapter's opening plays in the location view
            GameField.instance!.Map();
            host.RunFunc("StartInvestigation", () =>
            {
                _step = 2;
                StoryWindows.instance!.tasks!.Show(ApplyStar);
            });
        }

        // what spending the star will do: the mission's scene, its next action, the new-task banner, and here the
        // list opened once more to show it
        private void ApplyStar()
        {
            var host = _host!;
            host.RunFunc("ApplyMission2Action0", () =>
            {
                Backend.SetInt("chapter11_status_1", 1);
                host.windows.ShowNewTask(() =>
                {
                    StoryWindows.instance!.tasks!.Show(null);
                    _step = 3;
                });
            });
        }

        private static T Create<T>(ScriptParser host, string function) =>
            host.interpreter!.CallGlobal(function, UserData.Create(host.dataFactory)).ToObject<T>();
    }
}
