using System.Text.Json;
using System.Text.RegularExpressions;
using CafeClues.TestSupport;
using Xunit.Abstractions;

namespace CafeClues.Desktop.Tests;

/// <summary>
/// The kept renovation script, played by the real game in a real window: the café's floor bought with stars, its
/// second look with gems, switched back and forth; then the game started again on the same data folder. What the
/// window showed is read back from its screenshots, and what was bought from the settings file.
/// </summary>
public sealed partial class RenovationReplayTests
{
    private const string Script = "tests/CafeClues.Game.Tests/Locations/play/renovation.play";

    private readonly ITestOutputHelper _output;

    public RenovationReplayTests(ITestOutputHelper output) => _output = output;

    [DisplayFact]
    public void The_floor_bought_with_stars_and_gems_switches_back_and_forth_and_stays_after_a_restart()
    {
        using var temp = new TempFolder();
        var data = temp.File("data");
        Directory.CreateDirectory(data);
        // past the board tutorial and the renovation tutorial, with stars and gems to spend
        File.WriteAllText(Path.Combine(data, "settings.json"),
            "{\"Tutorial\": -1, \"chapter11_start\": 1, \"Coins\": 500, \"Gems\": 100, \"TutorialRenovationPlay\": 1}");
        var text = ShotLine().Replace(File.ReadAllText(Repo.File(Script)), m => "shot " + temp.File(m.Groups[1].Value));
        var copy = temp.File("play.txt");
        File.WriteAllText(copy, text);

        var r = GameProcess.Run([.. GameProcess.Playing(copy), "--data-dir", data]);
        _output.WriteLine(r.stderr);
        Assert.Equal(0, r.exitCode);

        var shot = (string name) => new PngCheck(temp.File(name));
        var bare = shot("01-renovation.png");
        var gems = shot("04-bought-gems.png");
        var back = shot("05-switched-back.png");
        var forth = shot("06-switched-forth.png");
        Assert.True(Changed(bare, gems) > 0.15, "the floor bought with gems does not look different");
        Assert.True(Changed(back, forth) > 0.15, "switching the floor back and forth changed nothing on screen");
        Assert.True(Changed(gems, forth) < Changed(back, forth) / 2, "the floor switched forth does not look as it did when bought");

        // stars and gems paid once each, at the served configuration's price of the café's first spot (10); the
        // floor shows the gems' look with both bought
        var settings = Settings(data);
        Assert.Equal(500 - 10, settings.GetProperty("Coins").GetInt32());
        Assert.Equal(100 - (10 + 20) / 4, settings.GetProperty("Gems").GetInt32());
        Assert.Equal("1,1,1,0,0,", settings.GetProperty("cafe_floor").GetString());

        var again = temp.File("again.txt");
        File.WriteAllLines(again,
        [
            "wait 2.5", "tap StoryWindows/LocationCaption/back", "wait 0.8", "tap map", "wait 1.5", "tap renovation", "wait 1.2",
            $"shot {temp.File("08-restarted.png")}",
        ]);
        r = GameProcess.Run([.. GameProcess.Playing(again), "--data-dir", data]);
        _output.WriteLine(r.stderr);
        Assert.Equal(0, r.exitCode);
        Assert.Equal("1,1,1,0,0,", Settings(data).GetProperty("cafe_floor").GetString());
        Assert.True(Changed(bare, shot("08-restarted.png")) > 0.15, "after a restart the café is bare again");
    }

    private static JsonElement Settings(string data) =>
        JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "settings.json"))).RootElement;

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
