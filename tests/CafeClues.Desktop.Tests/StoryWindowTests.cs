using System.Text.Json;
using CafeClues.Engine;
using CafeClues.Engine.Hosting;
using CafeClues.Game;
using CafeClues.Game.Board;
using CafeClues.Game.Customers;
using CafeClues.Game.Locations;
using CafeClues.Engine.Rendering;
using CafeClues.Engine.UI;
using CafeClues.Engine.World;
using CafeClues.TestSupport;
using Xunit.Abstractions;

namespace CafeClues.Desktop.Tests;

/// <summary>
/// The story in the real game and a real window. A new data folder past the board tutorial, with two pairs of
/// glasses on the board: the season's opening plays in the café (clip, title, chapter card, dialogue) and ends on
/// the board; the mission's customer orders lenses, the glasses are merged and served, its star flies into the
/// mission list, spending it plays the first mission's scene in the café, and the new task is announced. A second
/// start on the same folder names the place and the time of day over the level reached in the first, and once the
/// caption is tapped away and the level's reward collected comes back to the end of that scene. A script taps through it and photographs each
/// step; set CAFECLUES_TEST_SHOTS to a folder to keep the pictures. Every few frames, what was drawn again only in
/// part is compared with the whole list drawn afresh.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class StoryWindowTests
{
    private readonly ITestOutputHelper _output;

    public StoryWindowTests(ITestOutputHelper output) => _output = output;

    private const string FirstRun = """
        wait 4.5
        shot 01-opening-clip.png
        tap StoryWindows/GameVideoPlayer/skip
        wait 4.3
        shot 02-chapter-title.png
        tap StoryWindows/ChapterTitle/back
        wait 1.2
        shot 03-chapter-begin.png
        tap StoryWindows/ChapterBegin/back
        wait 2
        shot 04-opening-in-the-cafe.png
        wait 14
        shot 05-opening-dialogue.png
        tap StoryWindows/Talk/next
        wait 0.8
        tap StoryWindows/Talk/next
        wait 0.8
        tap StoryWindows/Talk/next
        wait 2.5
        shot 06-opening-odette.png
        tap StoryWindows/Talk/frame/panel/skip
        wait 3
        shot 07-board-story-customer.png
        drag 23 24 0.6
        wait 1.5
        shot 08-order-ready.png
        tap storyCustomer/completeOrder
        wait 0.4
        shot 09-serving.png
        wait 3.5
        shot 10-mission-list.png
        tap StoryWindows/Tasks/window/body/panel/ok
        wait 0.5
        shot 11-star-flying.png
        wait 9.5
        shot 12-mission-scene.png
        tap StoryWindows/Talk/next
        wait 0.8
        tap StoryWindows/Talk/next
        wait 0.8
        tap StoryWindows/Talk/next
        wait 14
        shot 13-flour-prints.png
        tap StoryWindows/Talk/next
        wait 0.8
        tap StoryWindows/Talk/next
        wait 1.5
        shot 14-new-task.png
        wait 4
        """;

    // the caption and the level-up reached in the first run are due together: the caption first, the level-up
    // in its turn; its reward is the first grant ever, whose tip asks to tap the inventory before the map
    private const string SecondRun = """
        wait 5
        shot 15-location-caption.png
        tap StoryWindows/LocationCaption/back
        wait 1.5
        shot 16-level-up-after-the-caption.png
        tap getReward
        wait 1.5
        shot 17-back-on-the-board.png
        tap inventory
        wait 1
        tap map
        wait 2
        shot 18-back-in-the-cafe.png
        wait 1
        """;

    [DisplayFact]
    public void The_opening_a_story_customer_served_a_star_spent_and_its_scene_and_a_restart_that_comes_back_to_it()
    {
        using var temp = new TempFolder();
        var data = temp.File("data");
        Directory.CreateDirectory(data);
        var settings = new Dictionary<string, object> { ["Tutorial"] = -1, ["Gems"] = 10, ["Board"] = Board };
        File.WriteAllText(Path.Combine(data, "settings.json"), JsonSerializer.Serialize(settings));

        Assert.Equal(0, Play(temp, data, FirstRun, minCompared: 40));
        var s = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "settings.json"))).RootElement;
        Assert.Equal(1, s.GetProperty("chapter11_start").GetInt32());
        Assert.Equal(1, s.GetProperty("chapter11").GetInt32());
        Assert.Equal(0, s.GetProperty("Coins").GetInt32());
        Assert.Equal(1, s.GetProperty("TutorialStars").GetInt32());
        Assert.Equal("cafe", s.GetProperty("OverrideLocation").GetString());
        var records = s.GetProperty("chapter11_state_count").GetInt32();
        Assert.True(records > 5, "state records: " + records);

        var probe = new LocationProbe();
        Assert.Equal(0, Play(temp, data, SecondRun, minCompared: 7, probe));
        s = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "settings.json"))).RootElement;
        Assert.Equal(1, s.GetProperty("chapter11").GetInt32());
        Assert.Equal(records, s.GetProperty("chapter11_state_count").GetInt32());
        // the map button answered: the run ends in the location view with the café's things drawn, not the board
        Assert.Equal(1, probe.mode);
        Assert.True(probe.showing, "the location view is not showing");
        Assert.True(probe.drawn > 20, $"only {probe.drawn} of the location's pictures drawn");
        Assert.Equal(0, probe.boardCells);
        Keep(temp);
        foreach (var shot in Directory.GetFiles(temp.Path, "*.png"))
        {
            Assert.True(new PngCheck(shot).DistinctColours() > 20, shot + " is nearly one colour");
        }
        Assert.Equal(18, Directory.GetFiles(temp.Path, "*.png").Length);
    }

    private int Play(TempFolder temp, string data, string script, int minCompared, LocationProbe? probe = null)
    {
        var play = PlayScript.Parse(script.Replace("shot ", "shot " + temp.Path + "/", StringComparison.Ordinal));
        var options = new DesktopOptions { dataDir = data, speed = GameProcess.Speed, exitWhenScriptEnds = true, exitAfter = GameProcess.CapSeconds };
        var redraws = new RedrawCheck(every: 1, keep: temp.File("redraw"));
        int code;
        using (var session = new DesktopSession(options, play, (runtime, start) =>
        {
            GameApp.Start(runtime, start);
            var marker = new GameObject(nameof(StoryCustomerMarker));
            GameObject.DontDestroyOnLoad(marker);
            marker.AddComponent<StoryCustomerMarker>();
        }) { afterDraw = (renderer, list) =>
        {
            redraws.After(renderer, list);
            probe?.Look(list);
        } })
        {
            code = session.Run();
        }
        // the windows opening, sliding and fading over the moving location, drawn a part at a time, look as drawn whole
        Assert.True(redraws.compared >= minCompared, $"only {redraws.compared} partial frames compared");
        Assert.True(redraws.faults.Count == 0, string.Join("\n", redraws.faults));
        var log = Path.Combine(data, "cafeclues.log");
        if (File.Exists(log))
        {
            _output.WriteLine(string.Join("\n", File.ReadAllLines(log).Where(l => l.Contains("story", StringComparison.OrdinalIgnoreCase)
                || l.Contains("ERROR", StringComparison.Ordinal) || l.Contains("WARN", StringComparison.Ordinal))));
        }
        return code;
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
        foreach (var shot in Directory.GetFiles(temp.Path, "*.png"))
        {
            File.Copy(shot, Path.Combine(keep, Path.GetFileName(shot)), true);
        }
        _output.WriteLine("screenshots kept in " + keep);
    }

    /// <summary>
    /// What the last frame drawn showed: the board's view, whether the location view is up, how many of the
    /// location's own pictures were drawn and how many of the board's cells.
    /// </summary>
    private sealed class LocationProbe
    {
        public int mode = -1;
        public bool showing;
        public int drawn;
        public int boardCells;
        private LocationScene? _scene;
        private readonly HashSet<Sprite> _pictures = new();

        public void Look(DrawList list)
        {
            var board = GameField.instance;
            var view = LocationView.instance;
            mode = board?.mode ?? -1;
            showing = view?.showing ?? false;
            if (view?.scene != _scene)
            {
                _scene = view?.scene;
                _pictures.Clear();
                foreach (var r in _scene?.gameObject.GetComponentsInChildren<SpriteRenderer>() ?? [])
                {
                    if (r.sprite != null)
                    {
                        _pictures.Add(r.sprite);
                    }
                }
            }
            var cells = new HashSet<Sprite>();
            foreach (var c in board?.field ?? [])
            {
                if (c.item?.GetComponent<Image>()?.sprite is { } picture)
                {
                    cells.Add(picture);
                }
            }
            drawn = 0;
            boardCells = 0;
            foreach (ref readonly var c in list.commands)
            {
                if (c.sprite == null)
                {
                    continue;
                }
                if (_pictures.Contains(c.sprite))
                {
                    drawn++;
                }
                else if (cells.Contains(c.sprite))
                {
                    boardCells++;
                }
            }
        }
    }

    /// <summary>
    /// Names the mission's customer on the strip "storyCustomer", so that the script can tap it whichever of the
    /// collectable characters came.
    /// </summary>
    private sealed class StoryCustomerMarker : Component
    {
        protected override void Update()
        {
            var area = GameField.instance?.customersArea;
            for (var i = 0; area != null && i < area.childCount; i++)
            {
                var o = area.GetChild(i);
                if (o.GetComponent<CustomerSlot>() is { character.collectable: true } && o.name != "storyCustomer")
                {
                    o.name = "storyCustomer";
                }
            }
        }
    }

    // The board of a player past the tutorial: crates all round, and two pairs of glasses side by side in the
    // cells 23 and 24, which merge into the goggles the first mission's customer orders.
    private const string Board = "0,0,crate_1,0,0,;1,0,crate_1,0,0,;2,0,crate_1,0,0,;3,0,crate_1,0,0,;4,0,crate_1,0,0,;5,0,crate_1,0,0,;6,0,crate_1,0,0,;0,1,crate_1,0,0,;1,1,crate_1,0,0,;2,1,crate_1,0,0,;3,1,crate_1,0,0,;4,1,crate_1,0,0,;5,1,crate_1,0,0,;6,1,crate_1,0,0,;0,2,crate_1,0,0,;1,2,crate_1,0,0,;2,2,crate_1,0,0,;4,2,crate_1,0,0,;5,2,crate_1,0,0,;6,2,crate_1,0,0,;0,3,crate_1,0,0,;1,3,crate_1,0,0,;2,3,optic_2,0,0,;3,3,optic_2,0,0,;5,3,crate_1,0,0,;6,3,crate_1,0,0,;0,4,crate_1,0,0,;1,4,crate_1,0,0,;5,4,crate_1,0,0,;6,4,crate_1,0,0,;0,5,crate_1,0,0,;1,5,crate_1,0,0,;5,5,crate_1,0,0,;6,5,crate_1,0,0,;0,6,crate_1,0,0,;1,6,crate_1,0,0,;2,6,crate_1,0,0,;4,6,crate_1,0,0,;5,6,crate_1,0,0,;6,6,crate_1,0,0,;0,7,crate_1,0,0,;1,7,crate_1,0,0,;2,7,crate_1,0,0,;3,7,crate_1,0,0,;4,7,crate_1,0,0,;5,7,crate_1,0,0,;6,7,crate_1,0,0,;0,8,crate_1,0,0,;1,8,crate_1,0,0,;2,8,crate_1,0,0,;3,8,crate_1,0,0,;4,8,crate_1,0,0,;5,8,crate_1,0,0,;6,8,crate_1,0,0,;";
}
