using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using CafeClues.TestSupport;

namespace CafeClues.Bench.Server;

/// <summary>
/// Processes started for a measurement, each stopped (killed by its own id) at the end: backend or hello instances
/// and the nginx in front of them.
/// </summary>
public sealed class Fleet : IDisposable
{
    private readonly List<Process> _processes = new();
    private readonly List<NginxProxy> _proxies = new();
    private readonly string _folder;

    public Fleet()
    {
        _folder = Path.Combine(Path.GetTempPath(), "cafeclues-fleet-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
    }

    public static string? FindNginx() => NginxProxy.Find();

    /// <summary>Starts "dotnet DLL ARGS..." and waits for its "Listening on URL" line.</summary>
    public Uri StartInstance(string dll, params string[] args) => StartInstanceOn(null, dll, args);

    /// <summary>As <see cref="StartInstance"/>, on the cores of <paramref name="cpus"/> only (a taskset list such as "5-6") when given.</summary>
    public Uri StartInstanceOn(string? cpus, string dll, params string[] args)
    {
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var start = new ProcessStartInfo(cpus is null ? dotnet : "taskset")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        if (cpus is not null)
        {
            start.ArgumentList.Add("-c");
            start.ArgumentList.Add(cpus);
            start.ArgumentList.Add(dotnet);
        }

        start.ArgumentList.Add(dll);
        foreach (string arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        Process process = Process.Start(start) ?? throw new InvalidOperationException("an instance did not start");
        _processes.Add(process);
        var listening = new TaskCompletionSource<Uri>(TaskCreationOptions.RunContinuationsAsynchronously);
        var errors = new System.Text.StringBuilder();
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null)
            {
                listening.TrySetException(new InvalidOperationException("an instance ended before it listened: " + errors));
            }
            else if (e.Data.StartsWith("Listening on ", StringComparison.Ordinal))
            {
                listening.TrySetResult(new Uri(e.Data["Listening on ".Length..]));
            }
        };
        process.ErrorDataReceived += (_, e) =>
        {
            lock (errors)
            {
                errors.AppendLine(e.Data);
            }
        };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return listening.Task.WaitAsync(TimeSpan.FromSeconds(60)).GetAwaiter().GetResult();
    }

    /// <summary>Starts nginx, set up as the README's fleet, in front of <paramref name="upstreams"/>; the base address through it.</summary>
    public Uri StartNginx(string nginx, IReadOnlyList<Uri> upstreams, string? cpus = null)
    {
        var proxy = NginxProxy.Start(nginx, upstreams, cpus);
        _proxies.Add(proxy);
        return proxy.BaseAddress;
    }

    public void Dispose()
    {
        foreach (NginxProxy proxy in _proxies)
        {
            proxy.Dispose();
        }

        _proxies.Clear();
        foreach (Process process in _processes)
        {
            try
            {
                if (!process.HasExited)
                {
                    process.Kill(entireProcessTree: true);
                    process.WaitForExit(10_000);
                }
            }
            catch (InvalidOperationException)
            {
                // already gone
            }

            process.Dispose();
        }

        _processes.Clear();
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
            // cleaned with the system's temporary folder
        }
    }

    public static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
