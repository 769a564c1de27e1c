using System.Diagnostics;
using System.Text.Json;
using CafeClues.TestSupport;
using Xunit.Abstractions;

namespace CafeClues.Desktop.Tests;

/// <summary>The real game executable in a real window; needs an X display (the CI runs under xvfb-run).</summary>
public sealed class WindowTests
{
    private readonly ITestOutputHelper _output;

    public WindowTests(ITestOutputHelper output) => _output = output;

    [DisplayFact]
    public void The_game_opens_a_window_and_its_screenshot_at_exit_is_not_blank()
    {
        using var temp = new TempFolder();
        var shot = temp.File("out.png");
        var data = temp.File("data");
        var stats = temp.File("frames.csv");
        var r = GameProcess.Run([.. GameProcess.For(2, temp.Path), "--screenshot", shot, "--data-dir", data, "--stats", stats]);
        _output.WriteLine(r.stderr);
        Assert.Equal(0, r.exitCode);
        var png = new PngCheck(shot);
        Assert.Equal((540, 960), (png.width, png.height));
        Assert.True(png.DistinctColours() > 1, "the screenshot has a single colour");
        Assert.False(png.AllBlack(), "the screenshot is all black");
        // the run kept its files in the data folder, the embedded backend's database among them
        Assert.True(File.Exists(Path.Combine(data, "device.json")));
        Assert.True(File.Exists(Path.Combine(data, "cafeclues.log")));
        Assert.True(File.Exists(Path.Combine(data, "backend.db")));
        Assert.Contains("Backend listening on http://127.0.0.1:", File.ReadAllText(Path.Combine(data, "cafeclues.log")), StringComparison.Ordinal);
        // a line of timings a frame, the first frame drawn, under the loading screen
        var lines = File.ReadAllLines(stats);
        Assert.StartsWith("frame,time_s,", lines[0], StringComparison.Ordinal);
        Assert.True(lines.Length > 30, $"{lines.Length - 1} frames in 2 seconds");
        var first = lines[1].Split(',');
        Assert.Equal("1", first[Array.IndexOf(lines[0].Split(','), "drawn")]);
        Assert.Equal("1", first[Array.IndexOf(lines[0].Split(','), "loading")]);
    }

    [DisplayFact]
    public void A_script_of_taps_drags_and_keys_plays_through_and_takes_its_shots()
    {
        using var temp = new TempFolder();
        var script = temp.File("play.txt");
        var first = temp.File("shots/first.png");
        var second = temp.File("second.png");
        File.WriteAllText(script, $"""
            wait 0.2
            tap 540 960
            shot {first}
            drag 100 100 900 1700 0.3
            key Escape
            key Space
            shot {second}
            """);
        var r = GameProcess.Run([.. GameProcess.Playing(script), "--window", "360x640", "--data-dir", temp.File("data")]);
        _output.WriteLine(r.stderr);
        Assert.Equal(0, r.exitCode);
        Assert.Equal((360, 640), (new PngCheck(first).width, new PngCheck(first).height));
        Assert.True(new PngCheck(second).DistinctColours() > 1);
    }

    [DisplayFact]
    public void A_script_line_that_cannot_be_carried_out_stops_the_script_and_the_exit_code_says_so()
    {
        using var temp = new TempFolder();
        var script = temp.File("play.txt");
        var before = temp.File("before.png");
        var after = temp.File("after.png");
        File.WriteAllText(script, $"shot {before}\ntap 10 10\ntap no_object_is_called_this\nshot {after}\n");
        var r = GameProcess.Run([.. GameProcess.Playing(script), "--data-dir", temp.File("data")]);
        _output.WriteLine(r.stderr);
        Assert.Equal(1, r.exitCode);
        Assert.Contains($"play {script}: line 3: no object named \"no_object_is_called_this\"", GameProcess.OwnLines(r.stderr));
        Assert.True(File.Exists(before));
        Assert.False(File.Exists(after));
    }

    [DisplayFact]
    public void Ahead_of_real_time_the_script_s_waits_and_the_game_s_timers_run_fast_and_the_run_ends_with_the_script()
    {
        using var temp = new TempFolder();
        var data = temp.File("data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "settings.json"), "{\"Tutorial\": -1, \"chapter11_start\": 1, \"Energy\": 90}");
        var script = temp.File("play.txt");
        var end = temp.File("end.png");
        // four and a half minutes of game time, with a cap of one real minute
        File.WriteAllText(script, $"wait 270\nshot {end}\n");
        var watch = Stopwatch.StartNew();
        var r = GameProcess.Run(["--play", script, "--speed", "64", "--exit-when-script-ends", "--exit-after", "60", "--data-dir", data]);
        watch.Stop();
        _output.WriteLine(r.stderr);
        Assert.Equal(0, r.exitCode);
        // the wait was over long before the cap, and the run closed when the script ended, not at the cap
        Assert.True(File.Exists(end), "the script did not get past its wait");
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(60), $"the run took {watch.Elapsed.TotalSeconds:F0} s");
        // the energy refills by the run's clock, one unit in 120 s: that clock went with game time
        var settings = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "settings.json"))).RootElement;
        Assert.Equal(92, settings.GetProperty("Energy").GetInt32());
    }
}
