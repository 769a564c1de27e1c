using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text.RegularExpressions;

namespace CafeClues.TestSupport;

/// <summary>
/// The distribution's nginx in front of backend instances, set up with the fleet's own configuration
/// (src/CafeClues.Backend/Fleet/nginx-cafeclues.conf) with its upstream servers and port replaced; in a temporary
/// folder of its own, stopped (by its process id) on dispose.
/// </summary>
public sealed partial class NginxProxy : IDisposable
{
    private readonly Process _process;
    private readonly TempFolder _folder;

    private NginxProxy(Process process, TempFolder folder, Uri baseAddress)
    {
        _process = process;
        _folder = folder;
        BaseAddress = baseAddress;
    }

    /// <summary>The base address of the endpoints through the proxy ("http://127.0.0.1:PORT/brannock/").</summary>
    public Uri BaseAddress { get; }

    /// <summary>The nginx executable, or null when it is not installed.</summary>
    public static string? Find() =>
        new[] { "/usr/sbin/nginx", "/usr/local/sbin/nginx", "/usr/bin/nginx" }.FirstOrDefault(System.IO.File.Exists);

    /// <summary>The fleet's configuration with these upstream addresses, listening on 127.0.0.1:<paramref name="port"/>.</summary>
    public static string Configure(string shipped, IEnumerable<Uri> upstreams, int port)
    {
        string servers = string.Concat(upstreams.Select(u => $"    server {u.Host}:{u.Port} max_fails=1 fail_timeout=5s;\n"));
        string withoutServers = ServerLine().Replace(shipped, "");
        string withServers = withoutServers.Replace("upstream cafeclues {\n", "upstream cafeclues {\n" + servers, StringComparison.Ordinal);
        return ListenLine().Replace(withServers, "listen 127.0.0.1:" + port.ToString(CultureInfo.InvariantCulture) + ";");
    }

    /// <summary>Starts nginx in front of <paramref name="upstreams"/>; with <paramref name="cpus"/> (a taskset list such as "3-4") on those cores only.</summary>
    public static NginxProxy Start(string nginx, IReadOnlyList<Uri> upstreams, string? cpus = null)
    {
        var folder = new TempFolder("nginx");
        int port = FreePort();
        if (!OperatingSystem.IsWindows())
        {
            // the workers of an nginx started by root run as nobody: they must be able to use the temporary folders
            System.IO.File.SetUnixFileMode(folder.Path, (UnixFileMode)0b111_111_111);
        }

        string site = Configure(System.IO.File.ReadAllText(Repo.File("src/CafeClues.Backend/Fleet/nginx-cafeclues.conf")), upstreams, port);
        string temp = folder.Path;
        string config =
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
            {{site}}
            }
            """;
        string file = folder.Write("nginx.conf", config);
        var start = new ProcessStartInfo(cpus is null ? nginx : "taskset")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        string[] pinned = cpus is null ? [] : ["-c", cpus, nginx];
        foreach (string arg in pinned.Concat(["-c", file, "-p", temp, "-e", Path.Combine(temp, "error.log")]))
        {
            start.ArgumentList.Add(arg);
        }

        Process process = Process.Start(start) ?? throw new InvalidOperationException("nginx did not start");
        var proxy = new NginxProxy(process, folder, new Uri($"http://127.0.0.1:{port}/brannock/"));
        var waited = Stopwatch.StartNew();
        while (true)
        {
            try
            {
                using var probe = new TcpClient();
                probe.Connect(IPAddress.Loopback, port);
                return proxy;
            }
            catch (SocketException) when (waited.Elapsed < TimeSpan.FromSeconds(10) && !process.HasExited)
            {
                // nginx is still reading its configuration: connect again
                Thread.Yield();
            }
            catch
            {
                string log = System.IO.File.Exists(Path.Combine(temp, "error.log")) ? System.IO.File.ReadAllText(Path.Combine(temp, "error.log")) : "";
                proxy.Dispose();
                throw new InvalidOperationException("nginx did not listen: " + log);
            }
        }
    }

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited)
            {
                _process.Kill(entireProcessTree: true);
                _process.WaitForExit(10_000);
            }
        }
        catch (InvalidOperationException)
        {
            // already gone
        }

        _process.Dispose();
        _folder.Dispose();
    }

    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    [GeneratedRegex(@"^\s*server 127\.0\.0\.1:\d+[^\n]*\n", RegexOptions.Multiline)]
    private static partial Regex ServerLine();

    [GeneratedRegex(@"listen \d+;")]
    private static partial Regex ListenLine();
}
