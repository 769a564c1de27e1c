/*
 * Floods backend instances with numbered saves, kills the database or one instance midway, and
 * compares what the clients were told with what the database holds. Flood runs one worker per
 * device; a test waits for its counters to reach a number, causes the failure, waits for further
 * progress and stops the flood. After that AssertEveryAcknowledgedUploadIsStoredWhole opens the
 * store directly, with no backend in between. Instances that are to be killed run as child
 * processes, so that killing one does not end the test run.
 */
using System.Diagnostics;
using System.Net;
using CafeClues.Server.Storage;
using CafeClues.TestSupport;
using Microsoft.Extensions.Logging;
using Xunit.Abstractions;

namespace CafeClues.Server.Tests.Postgres;

/// <summary>
/// Several backend instances on one PostgreSQL under a flood of uploads, while the database or an instance dies:
/// every upload acknowledged with 200 is stored whole afterwards, and the failures are clean refusals.
/// </summary>
[Collection(PostgresCollection.Name)]
public sealed class FleetTests(PostgresFixture postgres, ITestOutputHelper output)
{
    private const int Devices = 16;
    /// <summary>
    /// Upper limit for a single wait, so a flood that stops making progress fails the test with a
    /// timeout instead of hanging it.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    /// <summary>
    /// The version stands in the text twice, and the whole text can be rebuilt from it, so a
    /// damaged or mixed save is noticed.
    /// </summary>
    private static string Copy(long version) => $"2.0\nVersion=!{version}\nCheck=!{version}\n";

    private static string Secret(int device) => TestBackend.SecretA + device;

    [OwnPostgresFact]
    public async Task A_database_killed_under_load_fails_requests_cleanly_and_the_instances_carry_on_after_its_restart()
    {
        // This test kills its database server, so it starts its own rather than the one shared
        // through the fixture.
        await using PostgresServer server = await PostgresServer.StartOwnAsync();
        string db = await server.CreateDatabaseAsync();
        using var folder = new TempFolder("fleet");
        var logs = new CapturedLogs();
        BackendServer[] instances = new BackendServer[2];
        for (int i = 0; i < instances.Length; i++)
        {
            // Both instances write to the same captured logs, so the line looked for at the end
            // may come from either.
            instances[i] = await BackendServer.StartAsync(new BackendOptions
            {
                DatabasePath = db,
                RateLimitPerMinute = 0,
                ConfigureLogging = logging => logging.AddProvider(logs),
            });
        }

        var flood = new Flood(instances.Select(s => new HttpClient { BaseAddress = s.BaseAddress }).ToArray());
        try
        {
            flood.Start();
            // Uploads are known to be flowing before the kill, so it hits requests under way and
            // not an idle server.
            await flood.WaitForAcknowledged(200);
            await server.KillAsync();
            // The restart waits until 50 uploads have failed, which proves that the instances met
            // the outage.
            await flood.WaitForRefused(50);
            long beforeRestart = flood.Acknowledged;
            await server.StartAgainAsync();
            // Each instance has to acknowledge 100 more, so one that never reconnects cannot hide
            // behind the other.
            await flood.WaitForAcknowledgedOnEvery(beforeRestart, 100);
            await flood.StopAsync();

            output.WriteLine($"{flood.Acknowledged} acknowledged, {flood.Refused} refused with 503 while the database was away");
            Assert.Empty(flood.Unexpected);
        }
        finally
        {
            // On success this is the second stop, which changes nothing. After a failed wait it
            // ends the workers before their servers are disposed.
            await flood.StopAsync();
            foreach (BackendServer instance in instances)
            {
                await instance.DisposeAsync();
            }
        }

        await AssertEveryAcknowledgedUploadIsStoredWhole(db, flood);
        // The log has to name the refused request and its cause, so an operator can tell a
        // database outage from other trouble.
        Assert.Contains(logs.Lines, line => line.Contains("Refused 503 /brannock/addScore.php: the database failed", StringComparison.Ordinal));
    }

    [PostgresFact]
    public async Task An_instance_killed_during_a_flood_loses_no_acknowledged_upload_and_the_other_serves_on()
    {
        string db = await postgres.Server.CreateDatabaseAsync();
        using Process doomed = StartServeProcess(db, out Uri doomedAddress);
        using Process survivor = StartServeProcess(db, out Uri survivorAddress);
        // The order gives the indexes used below: 0 is the instance to be killed, 1 the one that
        // stays.
        var flood = new Flood([new HttpClient { BaseAddress = doomedAddress }, new HttpClient { BaseAddress = survivorAddress }]);
        try
        {
            flood.Start();
            await flood.WaitForAcknowledgedOn(0, 300);
            doomed.Kill();
            await doomed.WaitForExitAsync();
            // The count is taken once the process is gone, so the 300 further acknowledgements all
            // arrive after its death.
            long atKill = flood.AcknowledgedOn(1);
            await flood.WaitForAcknowledgedOn(1, atKill + 300);
            await flood.StopAsync();
            output.WriteLine($"{flood.Acknowledged} acknowledged, {flood.Lost} lost with the killed instance");
            Assert.Empty(flood.Unexpected);
        }
        finally
        {
            await flood.StopAsync();
            // The survivor is killed too, not shut down, so nothing it still held in memory can
            // reach the database before the check.
            survivor.Kill();
            await survivor.WaitForExitAsync();
        }

        await AssertEveryAcknowledgedUploadIsStoredWhole(db, flood);
    }

    [PostgresAndNginxFact]
    public async Task Behind_nginx_an_instance_killed_mid_flood_loses_nothing_acknowledged_and_its_clients_go_to_the_other()
    {
        string db = await postgres.Server.CreateDatabaseAsync();
        using Process doomed = StartServeProcess(db, out Uri doomedAddress, "--trusted-proxy", "127.0.0.1");
        using Process survivor = StartServeProcess(db, out Uri survivorAddress, "--trusted-proxy", "127.0.0.1");
        // The flood sees a single address, the proxy's, and cannot tell which instance answered;
        // the waits below therefore use totals.
        using var proxy = NginxProxy.Start(NginxProxy.Find()!, [doomedAddress, survivorAddress]);
        var flood = new Flood([new HttpClient { BaseAddress = proxy.BaseAddress }]);
        try
        {
            flood.Start();
            await flood.WaitForAcknowledged(300);
            doomed.Kill();
            await doomed.WaitForExitAsync();
            long atKill = flood.Acknowledged;
            // Failures up to this point are subtracted later, so the final check judges only what
            // happened after the kill was complete.
            long failedAtKill = flood.Refused + flood.Lost + flood.Unexpected.Count;
            await flood.WaitForAcknowledged(atKill + 600);
            await flood.StopAsync();

            long failed = flood.Refused + flood.Lost + flood.Unexpected.Count - failedAtKill;
            output.WriteLine($"{flood.Acknowledged} acknowledged, {failed} failed after the kill: {string.Join("; ", flood.Unexpected.Distinct())}");
            // even the uploads the killed instance held when it died are sent again to the other (an upload replaces
            // the whole save, so nginx may repeat it): no client sees the kill
            Assert.True(failed == 0, $"{failed} uploads failed after the kill");
        }
        finally
        {
            await flood.StopAsync();
            survivor.Kill();
            await survivor.WaitForExitAsync();
        }

        await AssertEveryAcknowledgedUploadIsStoredWhole(db, flood);
    }

    private static async Task AssertEveryAcknowledgedUploadIsStoredWhole(string db, Flood flood)
    {
        await using IEntryStore store = await EntryStores.OpenAsync(db, StoreLimits.None);
        for (int device = 0; device < Devices; device++)
        {
            // This is the newest version the device got a 200 for, or 0 if it got none.
            long acknowledged = flood.AcknowledgedVersion(device);
            StoredEntry? entry = await store.GetAsync("device-" + device);
            Assert.NotNull(entry);
            string[] lines = entry.Data.Split('\n');
            // The second line, for example "Version=!12", gives 12, and the whole text must equal
            // the copy built from that number.
            long stored = long.Parse(lines[1]["Version=!".Length..], System.Globalization.CultureInfo.InvariantCulture);
            Assert.Equal(Copy(stored), entry.Data);
            // The stored version may be ahead: version 41 can be committed while its answer is
            // lost, which leaves 40 as acknowledged. A device sends its versions one after
            // another, so a lower stored version means a lost upload.
            Assert.True(stored >= acknowledged, $"device-{device}: acknowledged {acknowledged}, stored {stored}");
        }

        // the operator's count of uploads has every acknowledged one too, whatever died
        StoreStats stats = await store.GetStatsAsync(days: 2);
        // Summing two days keeps the earlier uploads of a run that passes midnight. The count may
        // exceed the acknowledged number, for the same reason that a stored version may be ahead.
        long counted = stats.UploadsPerDay.Sum(d => d.Uploads);
        Assert.True(counted >= flood.Acknowledged, $"{flood.Acknowledged} uploads acknowledged, {counted} counted");
    }

    private static Process StartServeProcess(string db, out Uri baseAddress, params string[] more)
    {
        // The dotnet command line sets DOTNET_HOST_PATH to its own executable, so the child uses
        // the same host; otherwise dotnet is looked up on the path.
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Port 0 gives each child a free port, which is why the address has to be read from its
        // output.
        foreach (string arg in new[] { typeof(BackendServer).Assembly.Location, "serve", "--urls", "http://127.0.0.1:0", "--db", db, "--rate-limit", "0" }.Concat(more))
        {
            start.ArgumentList.Add(arg);
        }

        Process process = Process.Start(start) ?? throw new InvalidOperationException("The backend process did not start.");
        // Continuations run elsewhere, so the waiting code never runs on the thread that delivers
        // the output.
        var listening = new TaskCompletionSource<Uri>(TaskCreationOptions.RunContinuationsAsynchronously);
        process.OutputDataReceived += (_, e) =>
        {
            // Null marks the end of the output. Before the listening line it means that the start
            // failed; afterwards the Try call has no effect, because the result is already set.
            if (e.Data is null)
            {
                listening.TrySetException(new InvalidOperationException("The backend process ended before it listened."));
            }
            else if (e.Data.StartsWith("Listening on ", StringComparison.Ordinal))
            {
                listening.TrySetResult(new Uri(e.Data["Listening on ".Length..]));
            }
        };
        // Errors are read and dropped: if nobody emptied the pipe, a child that writes a lot would
        // block once it was full.
        process.ErrorDataReceived += static (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        // An async method cannot have an out parameter, so the wait blocks here.
        baseAddress = listening.Task.WaitAsync(Patience).GetAwaiter().GetResult();
        return process;
    }

    /// <summary>
    /// Devices uploading without pause, each turn to the next instance. A 200 is an acknowledgement; a 503 or a lost
    /// connection a clean failure; anything else is recorded as unexpected.
    /// </summary>
    private sealed class Flood(HttpClient[] instances)
    {
        /// <summary>
        /// Newest acknowledged version by device; a slot is written by that device's worker alone.
        /// </summary>
        private readonly long[] _versions = new long[Devices];
        /// <summary>
        /// Acknowledgements by instance. Several workers raise the same slot, hence the interlocked
        /// increments.
        /// </summary>
        private readonly long[] _perInstance = new long[instances.Length];
        private readonly CancellationTokenSource _stop = new();
        private readonly object _gate = new();
        /// <summary>
        /// Conditions not met yet, each with the signal that releases its waiter; access is guarded
        /// by _gate.
        /// </summary>
        private readonly List<(Func<bool> Done, TaskCompletionSource Signal)> _waits = new();
        private Task? _workers;
        private long _refused;
        private long _lost;

        public List<string> Unexpected { get; } = new();

        public long Acknowledged => _perInstance.Sum();

        public long Refused => Interlocked.Read(ref _refused);

        public long Lost => Interlocked.Read(ref _lost);

        public long AcknowledgedOn(int instance) => Interlocked.Read(ref _perInstance[instance]);

        public long AcknowledgedVersion(int device) => Volatile.Read(ref _versions[device]);

        public void Start() =>
            _workers = Task.WhenAll(Enumerable.Range(0, Devices).Select(device => Task.Run(() => Upload(device))));

        public Task WaitForAcknowledged(long count) => WaitFor(() => Acknowledged >= count);

        public Task WaitForAcknowledgedOn(int instance, long count) => WaitFor(() => AcknowledgedOn(instance) >= count);

        /// <summary>
        /// Lost connections count as well, since an outage can reach a client either as a 503 or as
        /// a broken connection.
        /// </summary>
        public Task WaitForRefused(long count) => WaitFor(() => Refused + Lost >= count);

        public Task WaitForAcknowledgedOnEvery(long total, long more)
        {
            // The copy fixes the starting point: with 120 and 90 at the call and 100 more wanted,
            // the wait ends at 220 and 190.
            long[] start = _perInstance.ToArray();
            return WaitFor(() => Enumerable.Range(0, start.Length).All(i => AcknowledgedOn(i) >= start[i] + more));
        }

        public async Task StopAsync()
        {
            // The order matters: the token is checked between uploads, so each worker finishes the
            // one it has under way, and the clients are disposed after that. Disposing them
            // earlier would break running requests.
            await _stop.CancelAsync();
            if (_workers is not null)
            {
                await _workers;
            }

            foreach (HttpClient client in instances)
            {
                client.Dispose();
            }
        }

        private async Task WaitFor(Func<bool> done)
        {
            // The signal is set while _gate is held; without this option the waiting test could
            // continue inside that lock.
            var signal = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            lock (_gate)
            {
                _waits.Add((done, signal));
            }

            // The condition may already be true, and without this check it would go unnoticed
            // until another upload ended.
            Changed();
            await signal.Task.WaitAsync(Patience);
        }

        private void Changed()
        {
            lock (_gate)
            {
                // Going backwards keeps the remaining indexes right when RemoveAt closes the gap.
                for (int i = _waits.Count - 1; i >= 0; i--)
                {
                    if (_waits[i].Done())
                    {
                        _waits[i].Signal.TrySetResult();
                        _waits.RemoveAt(i);
                    }
                }
            }
        }

        private async Task Upload(int device)
        {
            // The version rises after a failure too, so no text is sent twice by a worker and
            // acknowledged versions may have gaps.
            for (long version = 1; !_stop.IsCancellationRequested; version++)
            {
                // With two instances, device 0 sends version 1 to instance 1 and version 2 to
                // instance 0, while device 1 does the opposite, so the load is spread from the
                // first turn.
                int instance = (int)((version + device) % instances.Length);
                try
                {
                    using HttpResponseMessage response = await TestBackend.UploadAsync(instances[instance], "device-" + device, Copy(version), Secret(device));
                    if (response.StatusCode == HttpStatusCode.OK)
                    {
                        Volatile.Write(ref _versions[device], version);
                        Interlocked.Increment(ref _perInstance[instance]);
                    }
                    else if (response.StatusCode == HttpStatusCode.ServiceUnavailable)
                    {
                        Interlocked.Increment(ref _refused);
                    }
                    else
                    {
                        string body = await response.Content.ReadAsStringAsync();
                        lock (Unexpected)
                        {
                            Unexpected.Add($"{(int)response.StatusCode} {body}");
                        }
                    }
                }
                catch (HttpRequestException)
                {
                    // No answer came, so it is unknown whether the upload was stored; it counts as
                    // neither acknowledged nor unexpected.
                    Interlocked.Increment(ref _lost);
                }

                // Runs after failures as well, because a test may be waiting for refusals while
                // nothing is being acknowledged.
                Changed();
            }
        }
    }
}
