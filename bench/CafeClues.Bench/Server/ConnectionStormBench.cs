using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using CafeClues.Server;

namespace CafeClues.Bench.Server;

/// <summary>
/// What a storm of connections and a flood of requests do to a backend run as its own process with its default
/// caps: open files of the server while thousands of idle connections are thrown at it, whether a client still gets
/// answers during and after the storm, and how a flood past the cap on requests in flight is answered (503, not a
/// queue without end), with the number of log lines the server wrote meanwhile. The storm comes from one address
/// (127.0.0.2) and the client from another (127.0.0.1); the flood is spread over many addresses of 127/8, as many
/// clients would send it.
/// </summary>
public static class ConnectionStormBench
{
    private static readonly IPAddress StormAddress = IPAddress.Parse("127.0.0.2");

    public static async Task<int> RunAsync(string[] args, TextWriter output)
    {
        int connections = 4000;
        int flood = 512;
        double seconds = 3;
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--connections":
                    connections = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
                    break;
                case "--flood":
                    flood = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
                    break;
                case "--seconds":
                    seconds = double.Parse(args[i + 1], CultureInfo.InvariantCulture);
                    break;
                default:
                    Console.Error.WriteLine("unknown option " + args[i]);
                    return 2;
            }
        }

        string folder = Path.Combine(Path.GetTempPath(), "cafeclues-storm-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var logLines = 0;
        using Process server = StartServer(Path.Combine(folder, "storm.db"), () => Interlocked.Increment(ref logLines), out Uri baseAddress);
        try
        {
            using var client = new HttpClient(new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.Zero }) { BaseAddress = baseAddress, Timeout = TimeSpan.FromSeconds(5) };
            output.WriteLine($"Backend process {server.Id}, defaults: --max-connections {BackendOptions.DefaultMaxConnections}, " +
                $"--max-connections-per-address {BackendOptions.DefaultMaxConnectionsPerAddress}, --max-requests {BackendOptions.DefaultMaxRequests}");
            output.WriteLine($"  open files at rest: {OpenFiles(server)}");

            // A storm of idle connections, as fast as they open.
            int linesAtRest = Volatile.Read(ref logLines);
            var idle = new List<TcpClient>(connections);
            var clock = Stopwatch.StartNew();
            int refusedAtConnect = 0;
            for (int i = 0; i < connections; i++)
            {
                var socket = new TcpClient(new IPEndPoint(StormAddress, 0));
                try
                {
                    await socket.ConnectAsync(IPAddress.Loopback, baseAddress.Port);
                    idle.Add(socket);
                }
                catch (SocketException)
                {
                    refusedAtConnect++;
                    socket.Dispose();
                }
            }

            await Task.Delay(500);
            int heldOpen = idle.Count(s => StillOpen(s));
            output.WriteLine($"  storm: {connections} connections from {StormAddress} opened in {clock.Elapsed.TotalSeconds:0.00} s; {refusedAtConnect} refused at connect, {heldOpen} still held open by the server");
            output.WriteLine($"  open files during the storm: {OpenFiles(server)}");
            (int ok, int failed) during = await Probe(client, TimeSpan.FromSeconds(1));
            output.WriteLine($"  a client during the storm: {during.ok} answered, {during.failed} failed");

            clock.Restart();
            TimeSpan recovered = TimeSpan.Zero;
            while (clock.Elapsed < TimeSpan.FromSeconds(40))
            {
                if ((await Probe(client, TimeSpan.FromMilliseconds(200))).Ok > 0)
                {
                    recovered = clock.Elapsed;
                    break;
                }
            }

            output.WriteLine(recovered == TimeSpan.Zero
                ? "  the server did not answer again within 40 s while the storm's connections stayed open"
                : $"  answered again {recovered.TotalSeconds:0.0} s later (idle connections are closed after the request-headers timeout)");
            foreach (var socket in idle)
            {
                socket.Dispose();
            }

            await Task.Delay(1000);
            output.WriteLine($"  open files after the storm: {OpenFiles(server)}; log lines the server wrote during it: {Volatile.Read(ref logLines) - linesAtRest}");

            // A flood of requests in flight, far past the cap.
            long answered = 0, busy = 0, other = 0;
            clock.Restart();
            int nextSource = 0;
            var spread = new SocketsHttpHandler
            {
                MaxConnectionsPerServer = flood,
                ConnectCallback = async (context, token) =>
                {
                    // 16 connections an address, well under the cap per address
                    int n = Interlocked.Increment(ref nextSource) / 16;
                    var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
                    try
                    {
                        socket.Bind(new IPEndPoint(new IPAddress([127, 0, (byte)(1 + (n / 250)), (byte)(1 + (n % 250))]), 0));
                        await socket.ConnectAsync(context.DnsEndPoint, token);
                        return new NetworkStream(socket, ownsSocket: true);
                    }
                    catch
                    {
                        socket.Dispose();
                        throw;
                    }
                },
            };
            using var floodClient = new HttpClient(spread) { BaseAddress = baseAddress, Timeout = TimeSpan.FromSeconds(30) };
            async Task Flooder()
            {
                while (clock.Elapsed.TotalSeconds < seconds)
                {
                    try
                    {
                        using HttpResponseMessage response = await floodClient.GetAsync("getScore.php?name=config2");
                        await response.Content.ReadAsByteArrayAsync();
                        switch (response.StatusCode)
                        {
                            case HttpStatusCode.OK:
                                Interlocked.Increment(ref answered);
                                break;
                            case HttpStatusCode.ServiceUnavailable:
                                Interlocked.Increment(ref busy);
                                break;
                            default:
                                Interlocked.Increment(ref other);
                                break;
                        }
                    }
                    catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
                    {
                        Interlocked.Increment(ref other);
                    }
                }
            }

            int linesBefore = Volatile.Read(ref logLines);
            await Task.WhenAll(Enumerable.Range(0, Math.Min(flood, BackendOptions.DefaultMaxConnections - 16)).Select(_ => Task.Run(Flooder)));
            double elapsed = clock.Elapsed.TotalSeconds;
            output.WriteLine($"  flood of {Math.Min(flood, BackendOptions.DefaultMaxConnections - 16)} requests in flight for {elapsed:0.0} s: {answered / elapsed:N0} answered/s, {busy:N0} answered 503, {other:N0} other");
            output.WriteLine($"  log lines the server wrote meanwhile: {Volatile.Read(ref logLines) - linesBefore}");
            return 0;
        }
        finally
        {
            server.Kill();
            await server.WaitForExitAsync();
            Directory.Delete(folder, recursive: true);
        }
    }

    private static async Task<(int Ok, int Failed)> Probe(HttpClient client, TimeSpan span)
    {
        int ok = 0, failed = 0;
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < span)
        {
            try
            {
                using HttpResponseMessage response = await client.GetAsync("time.php");
                if (response.IsSuccessStatusCode)
                {
                    ok++;
                }
                else
                {
                    failed++;
                }
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
            {
                failed++;
                await Task.Delay(20);
            }
        }

        return (ok, failed);
    }

    private static bool StillOpen(TcpClient socket)
    {
        try
        {
            // A connection the server closed reads as ended (or reset) at once.
            return !(socket.Client.Poll(0, SelectMode.SelectRead) && socket.Client.Available == 0);
        }
        catch (SocketException)
        {
            return false;
        }
    }

    private static string OpenFiles(Process process)
    {
        string fds = $"/proc/{process.Id}/fd";
        return Directory.Exists(fds) ? Directory.GetFiles(fds).Length.ToString(CultureInfo.InvariantCulture) : "(not measurable here)";
    }

    private static Process StartServer(string db, Action onLine, out Uri baseAddress)
    {
        string dll = typeof(BackendServer).Assembly.Location;
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string arg in new[] { dll, "serve", "--urls", "http://127.0.0.1:0", "--db", db, "--rate-limit", "0" })
        {
            start.ArgumentList.Add(arg);
        }

        Process process = Process.Start(start) ?? throw new InvalidOperationException("the backend process did not start");
        var listening = new TaskCompletionSource<Uri>(TaskCreationOptions.RunContinuationsAsynchronously);
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null)
            {
                listening.TrySetException(new InvalidOperationException("the backend process ended before it listened"));
                return;
            }

            onLine();
            if (e.Data.StartsWith("Listening on ", StringComparison.Ordinal))
            {
                listening.TrySetResult(new Uri(e.Data["Listening on ".Length..]));
            }
        };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null)
            {
                onLine();
            }
        };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        baseAddress = listening.Task.WaitAsync(TimeSpan.FromSeconds(30)).GetAwaiter().GetResult();
        return process;
    }
}
