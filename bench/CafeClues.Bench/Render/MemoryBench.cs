using System.Globalization;

namespace CafeClues.Bench.Render;

/// <summary>
/// What the game holds beside a bare raylib window of the same size drawing as many pictures, one after the other
/// in one run: resident memory, the managed heap, what the C allocator holds, threads and processor time, on the
/// board, in the location view and during the opening clip; with the longest frame from the first one on
/// (loading screen included).
/// </summary>
public static class MemoryBench
{
    /// <summary>Goals against the bare window: resident memory on the board and in the location view, in the clip, threads; cores idle in the view.</summary>
    public const double ResidentGoal = 2, ClipResidentGoal = 2.5, ThreadsGoal = 1.3, ViewCoresGoal = 0.15;

    public static int Run(string[] args, TextWriter output)
    {
        var at = 20.0;
        var quads = 150;
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == "--at" && i + 1 < args.Length && double.TryParse(args[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s >= 12)
            {
                at = s;
                i++;
            }
            else if (args[i] == "--quads" && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var q) && q > 0)
            {
                quads = q;
                i++;
            }
            else
            {
                Console.Error.WriteLine($"memory: unknown argument \"{args[i]}\" (expected --at S, S at least 12, or --quads N)");
                return 2;
            }
        }
        var inv = CultureInfo.InvariantCulture;
        output.WriteLine(string.Format(inv, "memory: each for {0} s, figures at its end (the clip at {1} s, while it plays); cores over the {2} s before", at, ClipAt, CoresSpan));
        output.WriteLine("scenario       rss MB  managed MB  native MB  threads  cores  longest frame ms  frames over 50 ms  rss x bare  threads x bare");

        var bareRun = GameRun.Start(GameRun.BenchDll, ["bare-window", "--quads", quads.ToString(inv), "--seconds", at.ToString(inv)], at - CoresSpan, at - 0.5, timeoutSeconds: (int)at + 60);
        var bare = BareFigures(bareRun);
        output.WriteLine(Row($"bare, {quads} quads", bare, bare));

        var failed = false;
        foreach (var (name, settings, script, sampleAt) in Scenarios(at))
        {
            var data = Directory.CreateTempSubdirectory("cafeclues-bench-").FullName;
            try
            {
                File.WriteAllText(Path.Combine(data, "settings.json"), settings);
                var stats = Path.Combine(data, "stats.csv");
                var play = Path.Combine(data, "run.play");
                File.WriteAllText(play, script);
                var run = GameRun.Start(GameRun.GameDll, ["--data-dir", data, "--exit-after", (sampleAt + 1).ToString(inv), "--stats", stats, "--play", play],
                    sampleAt - CoresSpan, sampleAt - 0.5, timeoutSeconds: (int)sampleAt + 60);
                if (run.exitCode != 0)
                {
                    Console.Error.WriteLine($"memory: the game exited with {run.exitCode} ({name}): {run.stderr}");
                    failed = true;
                    continue;
                }
                var figures = GameFigures(GameRun.ReadStats(stats), sampleAt, run.cores);
                output.WriteLine(Row(name, figures, bare));
            }
            finally
            {
                Directory.Delete(data, true);
            }
        }
        return failed ? 1 : 0;
    }

    private const double ClipAt = 15;
    private const double CoresSpan = 8;

    private static IEnumerable<(string name, string settings, string script, double at)> Scenarios(double at)
    {
        // a later start of the first chapter names the place first; a tap goes on to the board
        const string later = "{\"Tutorial\": -1, \"chapter11_start\": 1}";
        const string toBoard = "wait 2.5\ntap StoryWindows/LocationCaption/back\n";
        yield return ("board", later, toBoard, at);
        yield return ("location view", later, toBoard + "wait 0.8\ntap map\n", at);
        // the first start after the tutorial plays the season's opening clip
        yield return ("clip", "{\"Tutorial\": -1}", "wait 1\n", ClipAt);
    }

    private sealed record Figures(double rss, double managed, double native, int threads, double cores, double longest, int slow);

    private static Figures BareFigures(GameRun run)
    {
        foreach (var line in run.stdout.Split('\n'))
        {
            if (line.StartsWith(BareWindow.MemoryMarker, StringComparison.Ordinal))
            {
                var v = line[BareWindow.MemoryMarker.Length..].Split(' ').Select(x => double.Parse(x, CultureInfo.InvariantCulture)).ToArray();
                return new Figures(v[0] / Mb, v[1] / Mb, v[2] / Mb, (int)v[3], run.cores, 0, 0);
            }
        }
        throw new InvalidOperationException("the bare window printed no figures: " + run.stderr);
    }

    private const double Mb = 1024 * 1024;

    /// <summary>The memory read nearest the time, and the longest frame of all but the last (the exit's screenshot).</summary>
    private static Figures GameFigures(List<Dictionary<string, double>> rows, double at, double cores)
    {
        var row = rows.LastOrDefault(r => r["time_s"] <= at) ?? throw new InvalidOperationException("no frame before " + at + " s");
        double longest = 0;
        var slow = 0;
        for (var i = 0; i < rows.Count - 1; i++)
        {
            longest = Math.Max(longest, rows[i]["frame_ms"]);
            slow += rows[i]["frame_ms"] > 50 ? 1 : 0;
        }
        return new Figures(row["rss_mb"], row["managed_mb"], row["native_mb"], (int)row["threads"], cores, longest, slow);
    }

    private static string Row(string name, Figures f, Figures bare) =>
        string.Format(CultureInfo.InvariantCulture, "{0,-14} {1,6:F0} {2,11:F0} {3,10:F0} {4,8} {5,6:F2} {6,17:F1} {7,18} {8,11:F2} {9,14:F2}",
            name, f.rss, f.managed, f.native, f.threads, f.cores, f.longest, f.slow, f.rss / bare.rss, (double)f.threads / bare.threads);
}
