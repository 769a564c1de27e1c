using System.Diagnostics;
using System.Globalization;

namespace CafeClues.Bench.Render;

/// <summary>
/// The built game (CafeClues.dll beside the bench) run as a player starts it, in a data folder of its own, with
/// its per-frame statistics written to a file and its processor time sampled while it runs.
/// </summary>
public sealed class GameRun
{
    public static string GameDll => Path.Combine(AppContext.BaseDirectory, "CafeClues.dll");

    public static string BenchDll => Path.Combine(AppContext.BaseDirectory, "CafeClues.Bench.dll");

    /// <summary>A data folder in which the tutorial counts as done, so the game opens on the board.</summary>
    public static string NewDataFolder()
    {
        var dir = Directory.CreateTempSubdirectory("cafeclues-bench-").FullName;
        File.WriteAllText(Path.Combine(dir, "settings.json"), "{\"Tutorial\": -1}");
        return dir;
    }

    public int exitCode { get; private set; }

    public string stderr { get; private set; } = "";

    public string stdout { get; private set; } = "";

    /// <summary>Cores the process kept busy between the two sample times (all its threads).</summary>
    public double cores { get; private set; }

    /// <summary>Runs dotnet with the arguments; samples processor time from <paramref name="sampleFrom"/> to <paramref name="sampleTo"/> seconds after start.</summary>
    public static GameRun Start(string dll, IReadOnlyList<string> args, double sampleFrom = 0, double sampleTo = 0, int timeoutSeconds = 120)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        psi.ArgumentList.Add(dll);
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }
        var run = new GameRun();
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("dotnet did not start");
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        var clock = Stopwatch.StartNew();
        if (sampleTo > sampleFrom)
        {
            Thread.Sleep(TimeSpan.FromSeconds(sampleFrom));
            if (!p.HasExited)
            {
                p.Refresh();
                var cpu0 = p.TotalProcessorTime;
                var t0 = clock.Elapsed;
                Thread.Sleep(TimeSpan.FromSeconds(sampleTo - sampleFrom));
                if (!p.HasExited)
                {
                    p.Refresh();
                    run.cores = (p.TotalProcessorTime - cpu0).TotalSeconds / (clock.Elapsed - t0).TotalSeconds;
                }
            }
        }
        if (!p.WaitForExit(TimeSpan.FromSeconds(timeoutSeconds)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{Path.GetFileName(dll)} did not exit within {timeoutSeconds} s");
        }
        p.WaitForExit();
        run.exitCode = p.ExitCode;
        run.stdout = stdout.Result;
        run.stderr = stderr.Result;
        return run;
    }

    /// <summary>The game's statistics file: one row a frame, by column name.</summary>
    public static List<Dictionary<string, double>> ReadStats(string file)
    {
        var rows = new List<Dictionary<string, double>>();
        using var reader = new StreamReader(file);
        var header = reader.ReadLine()?.Split(',') ?? [];
        string? line;
        while ((line = reader.ReadLine()) != null)
        {
            var cells = line.Split(',');
            if (cells.Length != header.Length)
            {
                continue;
            }
            var row = new Dictionary<string, double>(header.Length);
            for (var i = 0; i < header.Length; i++)
            {
                row[header[i]] = double.Parse(cells[i], NumberStyles.Float, CultureInfo.InvariantCulture);
            }
            rows.Add(row);
        }
        return rows;
    }

    /// <summary>The first frame after the loading screen has gone for good; the row count when it never went.</summary>
    public static int FirstPlayedFrame(List<Dictionary<string, double>> rows)
    {
        var last = -1;
        for (var i = 0; i < rows.Count; i++)
        {
            if (rows[i]["loading"] != 0)
            {
                last = i;
            }
        }
        return last + 1;
    }

    public static double Percentile(List<double> values, double q)
    {
        if (values.Count == 0)
        {
            return 0;
        }
        var sorted = new List<double>(values);
        sorted.Sort();
        return sorted[Math.Clamp((int)Math.Ceiling(q * sorted.Count) - 1, 0, sorted.Count - 1)];
    }
}
