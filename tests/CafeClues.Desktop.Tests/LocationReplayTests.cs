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
[Collection(WindowCollection.Name)]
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

        var r = GameProcess.Run(["--play", copy, "--exit-after", "16", "--data-dir", data], timeoutSeconds: 90);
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
        var view = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "settings.json"))).RootElement
            .GetProperty("chapter11_camera").GetString()!.Split(',').Select(v => int.Parse(v, CultureInfo.InvariantCulture)).ToArray();
        Assert.InRange(view[2], 35, 80);
        Assert.NotEqual(50, view[2]);
    }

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
