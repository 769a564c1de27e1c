using System.Globalization;
using System.Text;

namespace CafeClues.Bench.Render;

/// <summary>
/// The real game in its window, on a new board: left alone, then with an item dragged about, each for a while.
/// Read from the game's own per-frame statistics (after the loading screen) and its processor time: what the
/// window costs a player.
/// </summary>
public static class WindowBench
{
    public const double SampleFrom = 6;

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
        output.WriteLine(string.Format(inv, "window: the game for {0} s a scenario; processor time from {1} s to the end; frames after the loading screen", seconds, SampleFrom));
        output.WriteLine("scenario   cores  frames  drawn/s  update+render p50   p95    max  frame max  interval max  over 50 ms  allocating");
        foreach (var drag in new[] { false, true })
        {
            var data = GameRun.NewDataFolder();
            try
            {
                var stats = Path.Combine(data, "stats.csv");
                var gameArgs = new List<string> { "--data-dir", data, "--exit-after", seconds.ToString(inv), "--stats", stats };
                if (drag)
                {
                    var script = Path.Combine(data, "drag.play");
                    File.WriteAllText(script, DragScript(seconds));
                    gameArgs.Add("--play");
                    gameArgs.Add(script);
                }
                var run = GameRun.Start(GameRun.GameDll, gameArgs, SampleFrom, seconds - 1, timeoutSeconds: (int)seconds + 60);
                if (run.exitCode != 0)
                {
                    Console.Error.WriteLine($"window: the game exited with {run.exitCode}: {run.stderr}");
                    return 1;
                }
                output.WriteLine(Row(drag ? "drag" : "idle", run.cores, GameRun.ReadStats(stats)));
            }
            finally
            {
                Directory.Delete(data, true);
            }
        }
        return 0;
    }

    /// <summary>The satchel of a new board carried to the four corners (boxes, so it comes home), again and again.</summary>
    private static string DragScript(double seconds)
    {
        var script = new StringBuilder("wait 4\n");
        string[] corners = ["0", "6", "62", "56"];
        for (var t = 4.0; t < seconds; t += 2)
        {
            script.Append("drag 31 ").Append(corners[(int)(t / 2) % corners.Length]).Append(" 1.5\nwait 0.5\n");
        }
        return script.ToString();
    }

    private static string Row(string name, double cores, List<Dictionary<string, double>> rows)
    {
        var from = GameRun.FirstPlayedFrame(rows);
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
