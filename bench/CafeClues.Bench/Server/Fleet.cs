using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace CafeClues.Bench.Server;

/// <summary>
/// Processes started for a measurement, each stopped (killed by its own id) at the end: backend or hello instances
/// and the nginx in front of them.
/// </summary>
public sealed class Fleet : IDisposable
{
    private readonly List<Process> _processes = new();
    private readonly string _folder;

    public Fleet()
    {
        _folder = Path.Combine(Path.GetTempPath(), "cafeclues-fleet-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
    }

    public static string? FindNginx() =>
        new[] { "/usr/sbin/nginx", "/usr/local/sbin/nginx", "/usr/bin/nginx" }.FirstOrDefault(File.Exists);

    /// <summary>Starts "dotnet DLL ARGS..." and waits for its "Listening on URL" line.</summary>
    public Uri StartInstance(string dll, params string[] args)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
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

    /// <summary>Starts nginx in front of <paramref name="upstreams"/>; the base address through it.</summary>
    public Uri StartNginx(string nginx, IReadOnlyList<Uri> upstreams)
    {
        int port = FreePort();
        string temp = Path.Combine(_folder, "nginx-" + port.ToString(CultureInfo.InvariantCulture));
        Directory.CreateDirectory(temp);
        // the workers of an nginx started by root run as nobody: they must be able to use the temporary folders
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(temp, (UnixFileMode)0b111_111_111);
        }
        string servers = string.Concat(upstreams.Select(u => $"    server {u.Host}:{u.Port} max_fails=1 fail_timeout=5s;\n"));
        string config = NginxConfig.Make(port, servers, temp);
        string file = Path.Combine(temp, "nginx.conf");
        File.WriteAllText(file, config);
        var start = new ProcessStartInfo(nginx)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string arg in new[] { "-c", file, "-p", temp, "-e", Path.Combine(temp, "error.log") })
        {
            start.ArgumentList.Add(arg);
        }

        Process process = Process.Start(start) ?? throw new InvalidOperationException("nginx did not start");
        _processes.Add(process);
        var deadline = Stopwatch.StartNew();
        while (true)
        {
            try
            {
                using var probe = new TcpClient();
                probe.Connect(IPAddress.Loopback, port);
                break;
            }
            catch (SocketException) when (deadline.Elapsed < TimeSpan.FromSeconds(10) && !process.HasExited)
            {
                Thread.Sleep(20);
            }
        }

        return new Uri($"http://127.0.0.1:{port}/brannock/");
    }

    public void Dispose()
    {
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

/// <summary>The nginx set-up of the fleet: the one the README gives, with its paths and port filled in.</summary>
public static class NginxConfig
{
    public static string Make(int port, string servers, string temp) =>
        $$"""
        daemon off;
        worker_processes 4;
        pid {{temp}}/nginx.pid;
        error_log {{temp}}/error.log warn;
        events { worker_connections 4096; }
        http {
          access_log off;
          client_body_temp_path {{temp}}/body;
          proxy_temp_path {{temp}}/proxy;
          fastcgi_temp_path {{temp}}/fastcgi;
          uwsgi_temp_path {{temp}}/uwsgi;
          scgi_temp_path {{temp}}/scgi;
          upstream cafeclues {
        {{servers}}    keepalive 128;
          }
          server {
            listen 127.0.0.1:{{port}};
            client_max_body_size 1m;
            location /brannock/ {
              proxy_pass http://cafeclues;
              proxy_http_version 1.1;
              proxy_set_header Connection "";
              proxy_set_header X-Forwarded-For $remote_addr;
              # an instance that is gone (refused, reset) or busy: the request goes to the next one
              proxy_next_upstream error timeout http_503 non_idempotent;
              proxy_next_upstream_tries 3;
            }
          }
        }
        """;
}
