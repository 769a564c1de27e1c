using System.Diagnostics;

namespace CafeClues.Desktop.Tests;

/// <summary>
/// An X display of its own for one game process, so that several games run side by side: on a shared display each
/// new window takes the focus and the others, losing it, would pause as a player's game in the background does.
/// The server picks a free display number itself and says which (-displayfd), so parallel starts never race.
/// </summary>
public sealed class VirtualDisplay : IDisposable
{
    private readonly Process _server;

    private VirtualDisplay(Process server, string name)
    {
        _server = server;
        this.name = name;
    }

    /// <summary>The value of DISPLAY for a client of this display (":N").</summary>
    public string name { get; }

    /// <summary>Whether displays of their own can be made here (Linux with Xvfb on the path).</summary>
    public static bool Available { get; } = OperatingSystem.IsLinux() && FindServer() != null;

    public static VirtualDisplay Start()
    {
        var psi = new ProcessStartInfo(FindServer() ?? throw new InvalidOperationException("Xvfb is not installed"))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" })
        {
            psi.ArgumentList.Add(a);
        }
        var server = Process.Start(psi)!;
        // what the server says on standard error must not fill the pipe and stop it
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        var line = server.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(30)) || !int.TryParse(line.Result, out var number))
        {
            server.Kill(entireProcessTree: true);
            server.Dispose();
            throw new InvalidOperationException("Xvfb did not say which display it opened");
        }
        return new VirtualDisplay(server, ":" + number.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    public void Dispose()
    {
        try
        {
            if (!_server.HasExited)
            {
                _server.Kill();
                _server.WaitForExit();
            }
        }
        catch (InvalidOperationException)
        {
        }
        _server.Dispose();
    }

    private static string? FindServer()
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, "Xvfb");
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }
        return null;
    }
}
