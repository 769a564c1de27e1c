using System.Text.RegularExpressions;
using CafeClues.Engine.Hosting;
using CafeClues.TestSupport;
using Xunit.Abstractions;

namespace CafeClues.Desktop.Tests;

/// <summary>
/// The renderer draws again only the parts of the screen that changed. Here the real game plays on its board (the
/// generator tapped, its items flying out, one dragged about, the message box asking whether to quit opened and
/// closed) and in the location view behind it (panned, zoomed, its people strolling), and every few frames drawn
/// in part are compared with the same list drawn whole.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed partial class PartialRedrawTests
{
    private const string Script = """
        wait 3
        tap StoryWindows/LocationCaption/back
        wait 0.8
        tap 31
        wait 0.4
        tap 31
        wait 0.4
        drag 31 0 1.2
        wait 0.6
        drag 0 62 1.2
        wait 0.6
        key Escape
        wait 1
        shot quit.png
        tap MessageBox/window/cancel
        wait 1
        tap map
        wait 1.5
        drag 800 1200 300 900 0.8
        wait 0.8
        wheel 4 540 1000
        wait 0.8
        wheel -8 540 1000
        wait 1.5
        tap play
        wait 1.5
        """;

    private readonly ITestOutputHelper _output;

    public PartialRedrawTests(ITestOutputHelper output) => _output = output;

    [DisplayFact]
    public void The_board_and_the_location_view_drawn_a_part_at_a_time_look_as_drawn_whole()
    {
        using var temp = new TempFolder();
        var data = temp.File("data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "settings.json"), "{\"Tutorial\": -1, \"chapter11_start\": 1}");
        // at the tests' speed a frame is shown for every few game frames: every one drawn in part is checked
        var redraws = new RedrawCheck(every: 1, keep: temp.File("redraw"));
        var options = new DesktopOptions { dataDir = data, speed = GameProcess.Speed, exitWhenScriptEnds = true, exitAfter = GameProcess.CapSeconds };
        using (var session = new DesktopSession(options, PlayScript.Parse(Script.Replace("shot ", "shot " + temp.Path + "/", StringComparison.Ordinal))) { afterDraw = redraws.After })
        {
            Assert.Equal(0, session.Run());
        }
        _output.WriteLine($"{redraws.compared} partial frames compared");
        // the script went as far as the box
        Assert.True(new PngCheck(temp.File("quit.png")).DistinctColours() > 20);
        Assert.True(redraws.compared > 100, $"only {redraws.compared} partial frames compared");
        Assert.True(redraws.faults.Count == 0, string.Join("\n", redraws.faults));
    }

    /// <summary>The kept replays of the board's windows, the tutorial and a customer served, checked the same way.</summary>
    [DisplayTheory]
    [InlineData("tests/CafeClues.Game.Tests/UI/Windows/play/windows.play", "tests/CafeClues.Game.Tests/UI/Windows/play/settings.json")]
    [InlineData("tests/CafeClues.Game.Tests/Board/play/tutorial.play", null)]
    [InlineData("tests/CafeClues.Game.Tests/Customers/play/serve.play", "tests/CafeClues.Game.Tests/Customers/play/settings.json")]
    public void A_kept_replay_drawn_a_part_at_a_time_looks_as_drawn_whole(string script, string? settings)
    {
        using var temp = new TempFolder();
        var data = temp.File("data");
        Directory.CreateDirectory(data);
        if (settings != null)
        {
            File.Copy(Repo.File(settings), Path.Combine(data, "settings.json"));
        }
        var text = ShotLine().Replace(File.ReadAllText(Repo.File(script)), m => "shot " + temp.File(m.Groups[1].Value));
        var redraws = new RedrawCheck(every: 1, keep: temp.File("redraw"));
        var options = new DesktopOptions { dataDir = data, speed = GameProcess.Speed, exitWhenScriptEnds = true, exitAfter = GameProcess.CapSeconds };
        using (var session = new DesktopSession(options, PlayScript.Parse(text)) { afterDraw = redraws.After })
        {
            Assert.Equal(0, session.Run());
        }
        _output.WriteLine($"{redraws.compared} partial frames compared");
        Assert.True(redraws.compared > 30, $"only {redraws.compared} partial frames compared");
        Assert.True(redraws.faults.Count == 0, string.Join("\n", redraws.faults));
    }

    [GeneratedRegex(@"^shot (\S+)$", RegexOptions.Multiline)]
    private static partial Regex ShotLine();
}
