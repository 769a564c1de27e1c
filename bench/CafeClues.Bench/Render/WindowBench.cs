using System.Globalization;
using System.Text;
using System.Text.Json;
using CafeClues.TestSupport;

namespace CafeClues.Bench.Render;

/// <summary>
/// The real game in its window as players see it: a player past the board tutorial coming back to the board, left
/// alone and then with an item dragged about, and apart from those a new player's first start, which plays the
/// season's opening clip. The player past the tutorial is made first by playing the kept replay of the tutorial on a
/// new data folder, as a new player plays it; each board scenario starts from a copy of that folder. Read from the
/// game's own per-frame statistics (after the loading screen) and its processor time.
/// </summary>
public static class WindowBench
{
    public const double SampleFrom = 6;

    /// <summary>The replay of a new player's first start through the board tutorial, kept with the board's tests.</summary>
    public const string TutorialReplay = "tests/CafeClues.Game.Tests/Board/play/tutorial.play";

    /// <summary>Seconds the tutorial's replay needs to reach its end, as its header says.</summary>
    public const double TutorialReplaySeconds = 110;

    /// <summary>Seconds into a board scenario after which its frames count: the place's caption has been tapped away.</summary>
    public const double BoardFrom = 4;

    public static int Run(string[] args, TextWriter output)
    {
        var seconds = 20.0;
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == "--seconds" && i + 1 < args.Length && double.TryParse(args[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s > SampleFrom + 2)
            {
                seconds = s;
                i++;
            }
            else
            {
                Console.Error.WriteLine($"window: unknown argument \"{args[i]}\" (expected --seconds S, S above {SampleFrom + 2})");
                return 2;
            }
        }
        var inv = CultureInfo.InvariantCulture;
        var past = Directory.CreateTempSubdirectory("cafeclues-bench-").FullName;
        try
        {
            var watch = System.Diagnostics.Stopwatch.StartNew();
            var problem = PlayTheTutorial(past);
            if (problem != null)
            {
                Console.Error.WriteLine("window: " + problem);
                return 1;
            }
            output.WriteLine(string.Format(inv, "window: a player past the board tutorial made by its replay ({0}) in {1:F0} s", TutorialReplay, watch.Elapsed.TotalSeconds));
            output.WriteLine(string.Format(inv, "window: the game for {0} s a scenario; processor time from {1} s to the end; frames after the loading screen (on the board from {2} s)", seconds, SampleFrom, BoardFrom));
            output.WriteLine("scenario   cores  frames  drawn/s  update+render p50   p95    max  frame max  interval max  over 50 ms  allocating");
            foreach (var scenario in new[] { "idle", "drag", "clip" })
            {
                var data = Directory.CreateTempSubdirectory("cafeclues-bench-").FullName;
                try
                {
                    var stats = Path.Combine(data, "stats.csv");
                    var gameArgs = new List<string> { "--data-dir", data, "--exit-after", seconds.ToString(inv), "--stats", stats };
                    var from = 0.0;
                    if (scenario != "clip")
                    {
                        CopyFolder(past, data);
                        var script = Path.Combine(data, scenario + ".play");
                        File.WriteAllText(script, BoardScript(scenario == "drag", seconds));
                        gameArgs.Add("--play");
                        gameArgs.Add(script);
                        from = BoardFrom;
                    }
                    var run = GameRun.Start(GameRun.GameDll, gameArgs, SampleFrom, seconds - 1, timeoutSeconds: (int)seconds + 60);
                    if (run.exitCode != 0)
                    {
                        Console.Error.WriteLine($"window: the game exited with {run.exitCode} in the {scenario} scenario: {run.stderr}");
                        return 1;
                    }
                    output.WriteLine(Row(scenario, run.cores, GameRun.ReadStats(stats), from));
                }
                finally
                {
                    Directory.Delete(data, true);
                }
            }
        }
        finally
        {
            Directory.Delete(past, true);
        }
        return 0;
    }

    /// <summary>Plays the tutorial's replay on the empty folder (its screenshots left out); null when it ended past the tutorial.</summary>
    private static string? PlayTheTutorial(string data)
    {
        var script = Path.Combine(data, "tutorial.play");
        var lines = File.ReadAllLines(Repo.File(TutorialReplay)).Where(l => !l.TrimStart().StartsWith("shot ", StringComparison.Ordinal));
        File.WriteAllLines(script, lines);
        var args = new List<string> { "--data-dir", data, "--exit-after", TutorialReplaySeconds.ToString(CultureInfo.InvariantCulture), "--play", script };
        var run = GameRun.Start(GameRun.GameDll, args, timeoutSeconds: (int)TutorialReplaySeconds + 90);
        File.Delete(script);
        if (run.exitCode != 0)
        {
            return $"the tutorial's replay exited with {run.exitCode}: {run.stderr}";
        }
        using var settings = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "settings.json")));
        return settings.RootElement.TryGetProperty("Tutorial", out var step) && step.ValueKind == JsonValueKind.Number && step.GetInt32() == -1
            ? null
            : "the tutorial's replay did not reach the tutorial's end (its \"Tutorial\" is not -1)";
    }

    private static void CopyFolder(string from, string to)
    {
        foreach (var file in Directory.GetFiles(from))
        {
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)), true);
        }
    }

    /// <summary>
    /// The returning player taps the place's caption away; for the drag, then carries the satchel to the four corners
    /// (boxes, so it comes home), again and again.
    /// </summary>
    private static string BoardScript(bool drag, double seconds)
    {
        var script = new StringBuilder("wait 3\ntap StoryWindows/LocationCaption/back\n");
        if (drag)
        {
            script.Append("wait 1\n");
            string[] corners = ["0", "6", "62", "56"];
            for (var t = BoardFrom; t < seconds; t += 2)
            {
                script.Append("drag 31 ").Append(corners[(int)(t / 2) % corners.Length]).Append(" 1.5\nwait 0.5\n");
            }
        }
        return script.ToString();
    }

    private static string Row(string name, double cores, List<Dictionary<string, double>> rows, double fromSeconds)
    {
        var from = GameRun.FirstPlayedFrame(rows);
        while (from < rows.Count && rows[from]["time_s"] < fromSeconds)
        {
            from++;
        }
        // the last frame writes the screenshot of the exit, if any, and the game closes: not a frame a player watches
        var played = rows.GetRange(from, Math.Max(0, rows.Count - from - 1));
        var work = new List<double>();
        double frameMax = 0, intervalMax = 0;
        int drawn = 0, slow = 0, allocating = 0;
        foreach (var r in played)
        {
            work.Add(r["update_ms"] + r["render_ms"]);
            frameMax = Math.Max(frameMax, r["frame_ms"]);
            intervalMax = Math.Max(intervalMax, r["interval_ms"]);
            drawn += r["drawn"] != 0 ? 1 : 0;
            slow += r["frame_ms"] > 50 ? 1 : 0;
            allocating += r["alloc_bytes"] > 0 ? 1 : 0;
        }
        var span = played.Count > 1 ? played[^1]["time_s"] - played[0]["time_s"] : 0;
        return string.Format(CultureInfo.InvariantCulture, "{0,-8} {1,7:F2} {2,7} {3,8:F1} {4,17:F3} {5,6:F3} {6,6:F2} {7,10:F2} {8,13:F2} {9,11} {10,11}",
            name, cores, played.Count, span > 0 ? drawn / span : 0, GameRun.Percentile(work, 0.5), GameRun.Percentile(work, 0.95),
            work.Count > 0 ? work.Max() : 0, frameMax, intervalMax, slow, allocating);
    }
}
