using System.Diagnostics;
using System.Globalization;

namespace CafeClues.Desktop.Tests;

/// <summary>Runs the built game executable as a player would start it.</summary>
public static class GameProcess
{
    public sealed record Result(int exitCode, string stdout, string stderr);

    /// <summary>The game's dll, built beside the tests through the project reference.</summary>
    public static string DllPath => Path.Combine(AppContext.BaseDirectory, "CafeClues.dll");

    /// <summary>How many times as fast as real time the game clock runs in the window tests.</summary>
    public const int Speed = 16;

    /// <summary>
    /// Real seconds after which a run is closed all the same: a safety net against a script that never ends, never
    /// what ends a passing test.
    /// </summary>
    public const int CapSeconds = 120;

    /// <summary>The options that play a script at <see cref="Speed"/> and end the run when the script ends.</summary>
    public static string[] Playing(string script) =>
        ["--play", script, "--speed", Speed.ToString(CultureInfo.InvariantCulture), "--exit-when-script-ends",
            "--exit-after", CapSeconds.ToString(CultureInfo.InvariantCulture)];

    /// <summary>For a run that only needs time to pass: a script that waits the given game seconds, played as <see cref="Playing"/>.</summary>
    public static string[] For(double gameSeconds, string folder)
    {
        var script = Path.Combine(folder, "wait-" + gameSeconds.ToString(CultureInfo.InvariantCulture) + ".play");
        File.WriteAllText(script, "wait " + gameSeconds.ToString(CultureInfo.InvariantCulture) + "\n");
        return Playing(script);
    }

    /// <summary>The skip button of the season's opening clip: up once a new player's game has loaded and started its story.</summary>
    public const string OpeningClipSkip = "StoryWindows/GameVideoPlayer/skip";

    /// <summary>For a run that plays until something is on screen: a script that waits for the object, played as <see cref="Playing"/>.</summary>
    public static string[] Until(string objectName, string folder)
    {
        var script = Path.Combine(folder, "wait-for.play");
        File.WriteAllText(script, "wait-for " + objectName + "\n");
        return Playing(script);
    }

    /// <param name="environment">Variables to set; a null value removes the variable.</param>
    /// <remarks>
    /// Where the test itself has a display and none is asked for, the game gets a virtual display of its own, so
    /// that the tests that start games run side by side.
    /// </remarks>
    public static Result Run(IReadOnlyList<string> args, IReadOnlyDictionary<string, string?>? environment = null, int timeoutSeconds = CapSeconds + 60)
    {
        using var display = environment?.ContainsKey("DISPLAY") != true && VirtualDisplay.Available &&
            !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ? VirtualDisplay.Start() : null;
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        psi.ArgumentList.Add(DllPath);
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }
        if (display != null)
        {
            psi.Environment["DISPLAY"] = display.name;
        }
        if (environment != null)
        {
            foreach (var (k, v) in environment)
            {
                if (v == null)
                {
                    psi.Environment.Remove(k);
                }
                else
                {
                    psi.Environment[k] = v;
                }
            }
        }
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(timeoutSeconds)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not exit within {timeoutSeconds} s; stderr: {stderr.Result}");
        }
        p.WaitForExit();
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>The lines of standard error that the game wrote itself (not the sound library's complaints).</summary>
    public static List<string> OwnLines(string stderr)
    {
        var lines = new List<string>();
        foreach (var l in stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (!l.StartsWith("ALSA lib", StringComparison.Ordinal))
            {
                lines.Add(l);
            }
        }
        return lines;
    }
}
