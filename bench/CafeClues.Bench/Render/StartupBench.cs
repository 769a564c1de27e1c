using System.Globalization;

namespace CafeClues.Bench.Render;

/// <summary>
/// Start-up beside a bare raylib window, in turns on the same machine: milliseconds from the start of each
/// process to the end of its first frame (for the game, its loading screen), and for the game also to the first
/// frame of the board with the loading screen gone.
/// </summary>
public static class StartupBench
{
    public const double Goal = 2;

    public static int Run(string[] args, TextWriter output)
    {
        var runs = 5;
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == "--runs" && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0)
            {
                runs = n;
                i++;
            }
            else
            {
                Console.Error.WriteLine($"startup: unknown argument \"{args[i]}\" (expected --runs N)");
                return 2;
            }
        }
        var data = GameRun.NewDataFolder();
        try
        {
            var bare = new List<double>();
            var first = new List<double>();
            var board = new List<double>();
            // the first run of each makes the database and fills the system's file cache; it is not counted
            for (var r = -1; r < runs; r++)
            {
                var b = Bare();
                var (f, i) = Game(data);
                if (r >= 0)
                {
                    bare.Add(b);
                    first.Add(f);
                    board.Add(i);
                }
            }
            var inv = CultureInfo.InvariantCulture;
            output.WriteLine(string.Format(inv, "startup: {0} runs each, in turns; ms from process start (median, min, max)", runs));
            output.WriteLine(Row("bare raylib window, first frame", bare));
            output.WriteLine(Row("game, first frame", first));
            output.WriteLine(Row("game, board without loading screen", board));
            var ratio = Median(first) / Median(bare);
            output.WriteLine(string.Format(inv, "startup: first frame {0:F2} x a bare window (goal {1} x): {2}", ratio, Goal, ratio <= Goal ? "met" : "missed"));
            return 0;
        }
        finally
        {
            Directory.Delete(data, true);
        }
    }

    private static double Bare()
    {
        var run = GameRun.Start(GameRun.BenchDll, ["bare-window"]);
        foreach (var line in run.stdout.Split('\n'))
        {
            if (line.StartsWith(BareWindow.Marker, StringComparison.Ordinal))
            {
                return double.Parse(line[BareWindow.Marker.Length..], NumberStyles.Float, CultureInfo.InvariantCulture);
            }
        }
        throw new InvalidOperationException("the bare window printed no time: " + run.stderr);
    }

    /// <summary>The end of the game's first frame and the start of its first frame without the loading screen.</summary>
    private static (double first, double board) Game(string data)
    {
        var stats = Path.Combine(data, "stats.csv");
        var run = GameRun.Start(GameRun.GameDll, ["--data-dir", data, "--exit-after", "4", "--stats", stats]);
        if (run.exitCode != 0)
        {
            throw new InvalidOperationException($"the game exited with {run.exitCode}: {run.stderr}");
        }
        var rows = GameRun.ReadStats(stats);
        var first = rows[0]["time_s"] * 1000 + rows[0]["frame_ms"];
        var played = GameRun.FirstPlayedFrame(rows);
        var board = played < rows.Count ? rows[played]["time_s"] * 1000 : double.NaN;
        return (first, board);
    }

    private static double Median(List<double> values) => GameRun.Percentile(values, 0.5);

    private static string Row(string name, List<double> values)
    {
        var sorted = new List<double>(values);
        sorted.Sort();
        return string.Format(CultureInfo.InvariantCulture, "  {0,-38} {1,8:F0} {2,8:F0} {3,8:F0}", name, Median(values), sorted[0], sorted[^1]);
    }
}
