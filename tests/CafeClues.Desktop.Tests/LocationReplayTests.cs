using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using CafeClues.TestSupport;
using Xunit.Abstractions;

namespace CafeClues.Desktop.Tests;

/// <summary>
/// The kept script of the location view, played by the real game in a real window: the map button shows the café
/// behind the board, a drag pans it, the wheel zooms it, the play button brings the board back. What the window
/// showed is read back from its screenshots, and the view the camera kept from the settings file.
/// </summary>
public sealed partial class LocationReplayTests
{
    private const string Script = "tests/CafeClues.Game.Tests/Locations/play/location-view.play";

    private readonly ITestOutputHelper _output;

    public LocationReplayTests(ITestOutputHelper output) => _output = output;

    [DisplayFact]
    public void The_map_button_shows_the_cafe_which_pans_and_zooms_and_the_play_button_brings_the_board_back()
    {
        using var temp = new TempFolder();
        var data = temp.File("data");
        Directory.CreateDirectory(data);
        // a player past the board tutorial who has seen the first chapter's opening
        File.WriteAllText(Path.Combine(data, "settings.json"), "{\"Tutorial\": -1, \"chapter11_start\": 1}");
        var text = ShotLine().Replace(File.ReadAllText(Repo.File(Script)), m => "shot " + temp.File(m.Groups[1].Value));
        var copy = temp.File("play.txt");
        File.WriteAllText(copy, text);

        var r = GameProcess.Run([.. GameProcess.Playing(copy), "--data-dir", data]);
        _output.WriteLine(r.stderr);
        Assert.Equal(0, r.exitCode);

        var shot = (string name) => new PngCheck(temp.File(name));
        var board = shot("01-board.png");
        var cafe = shot("02-cafe.png");
        var panned = shot("03-panned.png");
        var zoomedIn = shot("04-zoomed-in.png");
        var zoomedOut = shot("05-zoomed-out.png");
        var boardAgain = shot("07-board-again.png");
        Assert.True(Changed(board, cafe) > 0.3, "the location view looks like the board");
        Assert.True(cafe.DistinctColours() > 200, "the café is not drawn in its colours");
        Assert.True(Changed(cafe, panned) > 0.2, "the drag did not pan the view");
        Assert.True(Changed(panned, zoomedIn) > 0.2, "the wheel did not zoom in");
        Assert.True(Changed(zoomedIn, zoomedOut) > 0.2, "the wheel did not zoom out");
        Assert.True(Changed(board, boardAgain) < 0.1, "the play button did not bring the board back");

        // the view is kept as x, height, size and depth, each times ten; the wheel left it within the zoom range
        // that the café leaves a tall window so that it fills the view (sizes 1.2 to 2.05; the file says 3.5 to 8)
        var view = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "settings.json"))).RootElement
            .GetProperty("chapter11_camera").GetString()!.Split(',').Select(v => int.Parse(v, CultureInfo.InvariantCulture)).ToArray();
        Assert.InRange(view[2], 12, 20);
        Assert.NotEqual(50, view[2]);
    }

    [DisplayFact]
    public void At_800_by_600_the_location_view_is_drawn_in_the_same_portrait_area_as_the_board_panned_and_zoomed_out()
    {
        using var temp = new TempFolder();
        var data = temp.File("data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "settings.json"), "{\"Tutorial\": -1, \"chapter11_start\": 1}");
        var shots = new[] { "board", "cafe", "panned-left", "panned-right", "zoomed-out" };
        var play = temp.File("play.txt");
        File.WriteAllLines(play,
        [
            "wait 2.5", "tap StoryWindows/LocationCaption/back", "wait 0.8", $"shot {temp.File("board.png")}",
            "tap map", "wait 1.5", $"shot {temp.File("cafe.png")}",
            "drag 100 1000 1000 1000 0.8", "drag 100 1000 1000 1000 0.8", "wait 1", $"shot {temp.File("panned-left.png")}",
            "drag 1000 1000 100 1000 0.8", "drag 1000 1000 100 1000 0.8", "wait 1", $"shot {temp.File("panned-right.png")}",
            "wheel -20 540 1000", "wait 1", $"shot {temp.File("zoomed-out.png")}",
        ]);

        var r = GameProcess.Run([.. GameProcess.Playing(play), "--window", "800x600", "--data-dir", data]);
        _output.WriteLine(r.stderr);
        Assert.Equal(0, r.exitCode);

        // the portrait canvas fitted into 800 x 600 is 337.5 pixels wide, centred: bars of 231 pixels either side
        foreach (var name in shots)
        {
            var png = new PngCheck(temp.File(name + ".png"));
            Assert.Equal((800, 600), (png.width, png.height));
            var (left, right) = DrawnColumns(png);
            _output.WriteLine($"{name}: drawn from x {left} to {right}");
            Assert.InRange(left, 230, 233);
            Assert.InRange(right, 567, 570);
            // and filled within it, the location from edge to edge with no bar of its own
            for (var y = 0; y < png.height; y += 5)
            {
                Assert.False(Black(png.At(left + 1, y)) && Black(png.At(right - 1, y)), $"{name}: row {y} is dark at both edges of the portrait area");
            }
        }
        Assert.True(new PngCheck(temp.File("cafe.png")).DistinctColours() > 200, "the café is not drawn in its colours");
        Assert.True(Changed(new PngCheck(temp.File("panned-left.png")), new PngCheck(temp.File("panned-right.png"))) > 0.05, "the drags did not pan the view");
    }

    /// <summary>The first and last columns with a pixel that is not the black of the bars.</summary>
    private static (int left, int right) DrawnColumns(PngCheck png)
    {
        int left = png.width, right = -1;
        for (var y = 0; y < png.height; y += 2)
        {
            for (var x = 0; x < png.width; x++)
            {
                if (!Black(png.At(x, y)))
                {
                    left = Math.Min(left, x);
                    right = Math.Max(right, x);
                }
            }
        }
        return (left, right);
    }

    private static bool Black(Raylib_cs.Color c) => c.R + c.G + c.B < 12;

    /// <summary>The share of sampled pixels that differ clearly between two screenshots of the same size.</summary>
    private static double Changed(PngCheck a, PngCheck b)
    {
        Assert.Equal((a.width, a.height), (b.width, b.height));
        int samples = 0, changed = 0;
        for (var y = 0; y < a.height; y += 8)
        {
            for (var x = 0; x < a.width; x += 8)
            {
                var p = a.At(x, y);
                var q = b.At(x, y);
                samples++;
                if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 24)
                {
                    changed++;
                }
            }
        }
        return (double)changed / samples;
    }

    [GeneratedRegex(@"^shot (\S+)$", RegexOptions.Multiline)]
    private static partial Regex ShotLine();
}
