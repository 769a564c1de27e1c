using System.Diagnostics;
using System.Globalization;
using CafeClues.Server;
using CafeClues.Server.Storage;
using Microsoft.Extensions.Logging;

namespace CafeClues.Bench.Server;

/// <summary>
/// Loopback load on an in-process backend: many requests in flight against "time.php",
/// "getScore.php" and "addScore.php" (SQLite with synchronous FULL), one endpoint at a time,
/// printing requests per second for each. Rate limiting is off. Every upload changes the save
/// text: SQLite skips rewriting an unchanged row, which would make uploads look free.
/// </summary>
public static class BackendLoadBench
{
    private const string Secret = "bench-device-secret-0123456789";

    public static async Task<int> RunAsync(string[] args, TextWriter output)
    {
        double seconds = 5;
        int concurrency = 64;
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--seconds":
                    seconds = double.Parse(args[i + 1], CultureInfo.InvariantCulture);
                    break;
                case "--concurrency":
                    concurrency = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
                    break;
                default:
                    Console.Error.WriteLine("unknown option " + args[i]);
                    return 2;
            }
        }

        string folder = Path.Combine(Path.GetTempPath(), "cafeclues-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            await using BackendServer server = await BackendServer.StartAsync(new BackendOptions
            {
                DatabasePath = Path.Combine(folder, "bench.db"),
                RateLimitPerMinute = 0,
                // one load generator stands for many devices: its connections are not held to one client's cap
                MaxConnectionsPerAddress = Math.Max(BackendOptions.DefaultMaxConnectionsPerAddress, concurrency),
                ConfigureLogging = logging => logging.SetMinimumLevel(LogLevel.Warning),
            });
            using var client = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = concurrency })
            {
                BaseAddress = server.BaseAddress,
            };

            string save = "2.0\n" + string.Concat(Enumerable.Range(0, 60).Select(i => $"Key{i}=!{i * 37}\n"));
            for (int device = 0; device < concurrency; device++)
            {
                (await Upload(client, device, save)).EnsureSuccessStatusCode();
            }

            output.WriteLine($"Backend loopback load: {concurrency} requests in flight, {seconds:0.#} s per endpoint, save text {save.Length} chars");
            TimeSpan duration = TimeSpan.FromSeconds(seconds);

            await Measure(output, "warm-up", TimeSpan.FromSeconds(1), concurrency, (_, _) => client.GetAsync("time.php"));
            await Measure(output, "time.php", duration, concurrency, (_, _) => client.GetAsync("time.php"));
            await Measure(output, "getScore.php", duration, concurrency, (worker, _) => Read(client, worker));
            var store = (SqliteEntryStore)server.Store;
            long transactionsBefore = store.CommittedTransactions;
            long writesBefore = store.CommittedWrites;
            await Measure(output, "addScore.php", duration, concurrency, (worker, n) => Upload(client, worker, save + "Version=!" + n.ToString(CultureInfo.InvariantCulture) + "\n"));
            long transactions = store.CommittedTransactions - transactionsBefore;
            long writes = store.CommittedWrites - writesBefore;
            output.WriteLine($"  group commit: {transactions:N0} transactions, {writes / (double)Math.Max(1, transactions):0.0} uploads each on average");
            return 0;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static async Task<HttpResponseMessage> Upload(HttpClient client, int device, string save)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "addScore.php")
        {
            Content = new FormUrlEncodedContent([new("name", "bench-device-" + device), new("data", save)]),
        };
        request.Headers.Add("X-Device-Secret", Secret);
        return await client.SendAsync(request);
    }

    private static async Task<HttpResponseMessage> Read(HttpClient client, int device)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, "getScore.php?name=bench-device-" + device);
        request.Headers.Add("X-Device-Secret", Secret);
        return await client.SendAsync(request);
    }

    private static async Task Measure(
        TextWriter output, string label, TimeSpan duration, int concurrency, Func<int, long, Task<HttpResponseMessage>> send)
    {
        long completed = 0;
        long failed = 0;
        var clock = Stopwatch.StartNew();

        async Task Worker(int worker)
        {
            for (long n = 0; clock.Elapsed < duration; n++)
            {
                using HttpResponseMessage response = await send(worker, n);
                await response.Content.ReadAsByteArrayAsync();
                if (response.IsSuccessStatusCode)
                {
                    Interlocked.Increment(ref completed);
                }
                else
                {
                    Interlocked.Increment(ref failed);
                }
            }
        }

        var workers = new Task[concurrency];
        for (int i = 0; i < concurrency; i++)
        {
            int worker = i;
            workers[i] = Task.Run(() => Worker(worker));
        }

        await Task.WhenAll(workers);
        double elapsed = clock.Elapsed.TotalSeconds;
        if (label != "warm-up")
        {
            output.WriteLine($"{label,-14} {completed / elapsed,10:N0} requests/s   ({completed:N0} ok, {failed:N0} failed, {elapsed:0.00} s)");
        }
    }
}
