/*
 * Measures requests per second of the backend on three endpoints, each time beside a minimal hello
 * server that shows what the machine and the HTTP stack allow. RunAsync parses the options, runs
 * the SQLite pair inside this process and, when a database is given, starts a fleet of processes
 * behind nginx for each instance count. MeasurePair seeds, warms up and times the two servers of a
 * pair in turns, and Measure runs the request loop itself. The figures gather in one list and are
 * printed as a table at the end. The exit code is 0 on success, 2 for bad options and 1 when the
 * set-up for the database runs is lacking.
 */
using System.Diagnostics;
using System.Globalization;
using CafeClues.Server;
using CafeClues.Server.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Logging;

namespace CafeClues.Bench.Server;

/// <summary>
/// Loopback load on the backend: many requests in flight against "time.php", "getScore.php" and "addScore.php", one
/// endpoint at a time, printing requests per second for each, beside a bare Kestrel hello doing the least each path
/// can (<see cref="HelloServer"/>). First one instance in this process on a SQLite file (synchronous FULL); with
/// "--db postgres://...", then 1, 2 and 4 (or "--instances N,M") "serve" processes on that database behind nginx,
/// each beside as many hello processes behind the same nginx set-up. Rate limiting is off. Every upload changes the
/// save text: a store may skip rewriting an unchanged row, which would make uploads look free.
/// </summary>
public static class BackendLoadBench
{
    /// <summary>
    /// Uploads and reads send the same secret, so that a read presents what its device's row was
    /// uploaded with.
    /// </summary>
    private const string Secret = "bench-device-secret-0123456789";

    public static async Task<int> RunAsync(string[] args, TextWriter output)
    {
        double seconds = 5;
        int concurrency = 64;
        string? db = null;
        // Each entry becomes a separate fleet with its own pair of table rows.
        int[] instanceCounts = [1, 2, 4];
        // Only read in the database part; the SQLite pair runs unpinned either way.
        bool pin = false;
        for (int i = 0; i < args.Length; i += 2)
        {
            if (args[i] == "--pin")
            {
                pin = true;
                // This option has no value, so stepping back one turns the loop's stride of 2 into
                // 1: from i = 2 it goes to 1 and then on to 3.
                i--;
                continue;
            }

            if (i + 1 >= args.Length)
            {
                Console.Error.WriteLine("option " + args[i] + " needs a value");
                return 2;
            }

            switch (args[i])
            {
                case "--seconds":
                    seconds = double.Parse(args[i + 1], CultureInfo.InvariantCulture);
                    break;
                case "--concurrency":
                    concurrency = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
                    break;
                case "--db":
                    db = args[i + 1];
                    break;
                case "--instances":
                    instanceCounts = args[i + 1].Split(',').Select(n => int.Parse(n, CultureInfo.InvariantCulture)).ToArray();
                    break;
                default:
                    Console.Error.WriteLine("unknown option " + args[i]);
                    return 2;
            }
        }

        // Sixty lines from Key0=!0 to Key59=!2183 follow the first one; the hello server gets the
        // same text, so both sides of a pair work with the same payload.
        string save = "2.0\n" + string.Concat(Enumerable.Range(0, 60).Select(i => $"Key{i}=!{i * 37}\n"));
        TimeSpan duration = TimeSpan.FromSeconds(seconds);
        output.WriteLine($"Backend loopback load: {concurrency} requests in flight, {seconds:0.#} s per endpoint, save text {save.Length} chars, {Environment.ProcessorCount} cores");
        var rows = new List<(string Label, Figures Figures, Figures? Hello)>();

        // A bare Kestrel hello and the backend on a SQLite file, both in this process; then, with --db, hello processes
        // and "serve" processes on PostgreSQL, each set behind its own nginx. The two of a pair run at the same time and
        // are measured in turns, each endpoint twice, keeping the better figure of each: the machine's other load
        // then weighs on both alike.
        string folder = Path.Combine(Path.GetTempPath(), "cafeclues-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            // Port 0 lets the system choose a free port, which is read back from Urls below.
            await using WebApplication hello = await HelloServer.StartAsync("http://127.0.0.1:0", save);
            await using BackendServer server = await BackendServer.StartAsync(new BackendOptions
            {
                DatabasePath = Path.Combine(folder, "bench.db"),
                RateLimitPerMinute = 0,
                // one load generator stands for many devices: its connections are not held to one client's cap
                MaxConnectionsPerAddress = Math.Max(BackendOptions.DefaultMaxConnectionsPerAddress, concurrency),
                ConfigureLogging = logging => logging.SetMinimumLevel(LogLevel.Warning),
            });
            using HttpClient helloClient = Client(new Uri(hello.Urls.First() + "/brannock/"), concurrency);
            using HttpClient client = Client(server.BaseAddress, concurrency);
            // The cast relies on the options above selecting the SQLite store, whose counters are
            // needed here.
            var store = (SqliteEntryStore)server.Store;
            // The counters are read before and after, and only the differences are reported. They
            // cover everything MeasurePair sends to the backend, including the seeding and warm-up
            // uploads, not just the timed rounds.
            long transactionsBefore = store.CommittedTransactions;
            long writesBefore = store.CommittedWrites;
            TimeSpan statementsBefore = store.WriterStatementTime;
            TimeSpan commitsBefore = store.WriterCommitTime;
            (Figures h, Figures b) = await MeasurePair(output, "1 instance, SQLite", helloClient, client, concurrency, duration, save);
            long transactions = store.CommittedTransactions - transactionsBefore;
            long writes = store.CommittedWrites - writesBefore;
            TimeSpan statements = store.WriterStatementTime - statementsBefore;
            TimeSpan commits = store.WriterCommitTime - commitsBefore;
            // With 100 transactions and 6,400 writes this prints 64.0 uploads each. Math.Max(1,
            // ...) keeps the divisions defined when nothing was committed.
            output.WriteLine($"  SQLite group commit: {transactions:N0} transactions, {writes / (double)Math.Max(1, transactions):0.0} uploads each on average; " +
                $"the writer ran statements {statements.TotalMicroseconds / Math.Max(1, writes):0.0} µs an upload and committed {commits.TotalMicroseconds / Math.Max(1, transactions):0} µs a transaction");
            // The hello row has no reference of its own and prints plain rates; the backend row
            // carries h, so its cells also show the ratio.
            rows.Add(("hello, 1 instance", h, null));
            rows.Add(("SQLite, 1 instance", b, h));
        }
        finally
        {
            // The servers and clients are declared inside the try, so they are disposed before
            // this runs and the database is no longer being served when its folder goes.
            Directory.Delete(folder, recursive: true);
        }

        if (db is not null)
        {
            string? nginx = Fleet.FindNginx();
            if (nginx is null)
            {
                Console.Error.WriteLine("--db needs nginx in front of the instances (apt-get install nginx)");
                return 1;
            }

            CoreLayout? layout = null;
            if (pin)
            {
                // Planned once for the largest count, so smaller fleets use the first entries of
                // the same plan: with 1, 2 and 4 instances, the first instance keeps its cores
                // throughout.
                layout = CoreLayout.Plan(Environment.ProcessorCount, instanceCounts.Max());
                if (layout is null || !OperatingSystem.IsLinux())
                {
                    Console.Error.WriteLine($"--pin needs Linux and at least {3 + instanceCounts.Max()} cores for {instanceCounts.Max()} instances");
                    return 1;
                }

                output.WriteLine("Pinned to disjoint cores: " + layout);
                // Database and load generator are pinned before the first fleet starts, so that
                // all fleets meet the same conditions.
                await layout.PinPostgresAsync(db, output);
                await layout.PinLoadGeneratorAsync();
            }

            // The child processes start from the assemblies loaded here, so the fleet runs the
            // same build as the SQLite pair.
            string backendDll = typeof(BackendServer).Assembly.Location;
            string benchDll = typeof(BackendLoadBench).Assembly.Location;
            foreach (int count in instanceCounts)
            {
                // Disposed at the end of each pass, after the two clients declared later, so each
                // count starts with a fresh set of processes.
                using var fleet = new Fleet();
                var hellos = new List<Uri>();
                var backends = new List<Uri>();
                for (int i = 0; i < count; i++)
                {
                    // Hello i and backend i share the same cores, which fits because the two are
                    // loaded in turns and not at once.
                    string? cpus = layout?.Instances[i];
                    hellos.Add(fleet.StartInstanceOn(cpus, benchDll, "hello-serve", "--urls", "http://127.0.0.1:0", "--save-chars", save.Length.ToString(CultureInfo.InvariantCulture)));
                    backends.Add(fleet.StartInstanceOn(cpus, backendDll, "serve", "--urls", "http://127.0.0.1:0", "--db", db, "--rate-limit", "0",
                        "--trusted-proxy", "127.0.0.1", "--max-requests", "128"));
                }

                using HttpClient helloClient = Client(fleet.StartNginx(nginx, hellos, layout?.Nginx), concurrency);
                using HttpClient client = Client(fleet.StartNginx(nginx, backends, layout?.Nginx), concurrency);
                // Goes into the labels, so that pinned figures can be told from unpinned ones in
                // the table.
                string pinned = layout is null ? "" : ", pinned";
                (Figures h, Figures b) = await MeasurePair(output, $"{count} via nginx{pinned}, PostgreSQL", helloClient, client, concurrency, duration, save);
                rows.Add(($"hello, {count} via nginx{pinned}", h, null));
                rows.Add(($"PostgreSQL, {count} via nginx{pinned}", b, h));
            }
        }

        output.WriteLine();
        output.WriteLine("| Server | time.php/s | getScore.php/s | addScore.php/s |");
        output.WriteLine("| --- | ---: | ---: | ---: |");
        foreach ((string label, Figures f, Figures? hello) in rows)
        {
            output.WriteLine($"| {label} | {Cell(f.Time, hello?.Time)} | {Cell(f.Read, hello?.Read)} | {Cell(f.Upload, hello?.Upload)} |");
        }

        return 0;
    }

    /// <summary>
    /// A rate of 5,000 beside a hello of 20,000 gives "5,000 (0.25×)". Without a reference, or with
    /// one of 0, the rate stands alone and no division takes place.
    /// </summary>
    private static string Cell(double rate, double? hello) =>
        hello is { } h && h > 0 ? string.Create(CultureInfo.InvariantCulture, $"{rate:N0} ({rate / h:0.00}×)") : string.Create(CultureInfo.InvariantCulture, $"{rate:N0}");

    private sealed record Figures(double Time, double Read, double Upload);

    /// <summary>
    /// The base address must end in a slash, or a relative path such as "time.php" would replace
    /// its last segment. The connection limit equals the number of workers, so over HTTP/1.1 each
    /// can hold a connection of its own.
    /// </summary>
    private static HttpClient Client(Uri baseAddress, int concurrency) =>
        new(new SocketsHttpHandler { MaxConnectionsPerServer = concurrency }) { BaseAddress = baseAddress };

    /// <summary>
    /// Returns the better rate of two rounds for each endpoint and server. Seeding has to come
    /// first, because the reads ask for names that the seeding uploads created.
    /// </summary>
    private static async Task<(Figures Hello, Figures Backend)> MeasurePair(
        TextWriter output, string label, HttpClient hello, HttpClient backend, int concurrency, TimeSpan duration, string save)
    {
        output.WriteLine(label + ":");
        // A new prefix for each pair keeps its names apart from rows that earlier pairs left in
        // the same database.
        string run = Guid.NewGuid().ToString("N")[..8];
        HttpClient[] both = [hello, backend];
        foreach (HttpClient client in both)
        {
            // One device per worker: worker 5 later reads and writes only device 5, so workers do
            // not compete for one row. A failed seeding upload throws and ends the benchmark.
            for (int device = 0; device < concurrency; device++)
            {
                (await Upload(client, run, device, save)).EnsureSuccessStatusCode();
            }

            // every path of every process warmed up (compiled at its best tier) before anything counts
            await Measure(output, "warm-up", TimeSpan.FromSeconds(1), concurrency, (_, _) => client.GetAsync("time.php"));
            // The label "warm-up" is also what keeps Measure from printing a line.
            await Measure(output, "warm-up", TimeSpan.FromSeconds(1), concurrency, (worker, _) => Read(client, run, worker));
            await Measure(output, "warm-up", TimeSpan.FromSeconds(1), concurrency, (worker, n) => Upload(client, run, worker, save + "W=!" + n + "\n"));
        }

        // The first index is the server, 0 for hello and 1 for the backend; the second is the
        // endpoint in the order time, read, upload.
        var best = new double[2, 3];
        for (int round = 0; round < 2; round++)
        {
            for (int endpoint = 0; endpoint < 3; endpoint++)
            {
                // The innermost loop switches servers, so both are timed on the same endpoint back
                // to back and a slow spell of the machine is likelier to touch both.
                for (int which = 0; which < 2; which++)
                {
                    HttpClient client = both[which];
                    string name = (which == 0 ? "  hello   " : "  backend ") + (endpoint switch { 0 => "time.php", 1 => "getScore.php", _ => "addScore.php" });
                    double rate = endpoint switch
                    {
                        0 => await Measure(output, name, duration, concurrency, (_, _) => client.GetAsync("time.php")),
                        1 => await Measure(output, name, duration, concurrency, (worker, _) => Read(client, run, worker)),
                        _ => await Measure(output, name, duration, concurrency,
                            (worker, n) => Upload(client, run, worker, save + "Version=!" + round + "-" + n.ToString(CultureInfo.InvariantCulture) + "\n")),
                    };
                    // Rounds of 900 and 1,100 requests per second leave 1,100.
                    best[which, endpoint] = Math.Max(best[which, endpoint], rate);
                }
            }
        }

        return (new Figures(best[0, 0], best[0, 1], best[0, 2]), new Figures(best[1, 0], best[1, 1], best[1, 2]));
    }

    private static async Task<HttpResponseMessage> Upload(HttpClient client, string run, int device, string save)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "addScore.php")
        {
            Content = new FormUrlEncodedContent([new("name", $"bench-{run}-{device}"), new("data", save)]),
        };
        request.Headers.Add("X-Device-Secret", Secret);
        // Awaited here rather than returning the task, because the using would otherwise dispose
        // the request while it is still being sent. The caller owns the response.
        return await client.SendAsync(request);
    }

    private static async Task<HttpResponseMessage> Read(HttpClient client, string run, int device)
    {
        // The name has to be built exactly as in Upload, or the read asks for a device that was
        // not seeded.
        using var request = new HttpRequestMessage(HttpMethod.Get, $"getScore.php?name=bench-{run}-{device}");
        request.Headers.Add("X-Device-Secret", Secret);
        return await client.SendAsync(request);
    }

    /// <summary>
    /// Keeps one request in flight per worker and returns successful requests per second. The
    /// callback receives the worker's number and its own request count, from which uploads make a
    /// text that differs each time.
    /// </summary>
    private static async Task<double> Measure(
        TextWriter output, string label, TimeSpan duration, int concurrency, Func<int, long, Task<HttpResponseMessage>> send)
    {
        long completed = 0;
        long failed = 0;
        var clock = Stopwatch.StartNew();

        async Task Worker(int worker)
        {
            // The time is checked only between requests, so a request under way at the deadline
            // still finishes and counts.
            for (long n = 0; clock.Elapsed < duration; n++)
            {
                using HttpResponseMessage response = await send(worker, n);
                await response.Content.ReadAsByteArrayAsync();
                if (response.IsSuccessStatusCode)
                {
                    // Workers run on several threads at once, and a plain increment could lose
                    // counts.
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
            // The lambda would otherwise capture the shared loop variable, and workers could start
            // with a later number or even with concurrency itself.
            int worker = i;
            workers[i] = Task.Run(() => Worker(worker));
        }

        // An exception from any send surfaces here and ends the run; only answers with an error
        // status are counted as failed.
        await Task.WhenAll(workers);
        // Dividing by the real time covers the overrun: 52,000 answers in 5.2 s are 10,000 per
        // second, even if 5 s were asked for.
        double elapsed = clock.Elapsed.TotalSeconds;
        if (label != "warm-up")
        {
            output.WriteLine($"{label,-22} {completed / elapsed,10:N0} requests/s   ({completed:N0} ok, {failed:N0} failed, {elapsed:0.00} s)");
        }

        // Failed requests are left out of the rate, so a server that answers quickly with errors
        // does not look fast.
        return completed / elapsed;
    }
}
