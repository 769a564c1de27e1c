/*
 * Checks that several engine runtimes can live in one process without mixing their state. A test
 * builds a `HeadlessHost`, which makes its runtime the current one, and then a `Probe`, which
 * joins whichever runtime is current at that moment, so the order of creation decides ownership.
 * Stepping the host runs the probe's `Update`, which notes what the static look-ups answered, and
 * the test reads those notes afterwards. The cases cover turns on one thread, parallel threads,
 * async flows and log captures.
 */
using CafeClues.Engine.Hosting;
using CafeClues.Engine.Logging;
using CafeClues.TestSupport;

namespace CafeClues.Engine.Tests.Core;

/// <summary>Several runtimes in one process at once: each frame, single object, clock and log line is its own run's.</summary>
public sealed class SideBySideTests
{
    /// <summary>Records, every frame, what the static look-ups say about the run it runs in.</summary>
    private sealed class Probe : Component
    {
        public readonly List<(int frame, float time, bool mine, int width)> seen = new();

        /// <summary>
        /// Claiming the single-object place is what lets `SingleOf` find this probe later; without
        /// it `mine` would be false in each record.
        /// </summary>
        protected internal override void Awake() => services.Claim(this);

        /// <summary>
        /// `mine` needs both look-ups to agree: the single object must be this very probe and the
        /// current runtime must be the one its game object belongs to.
        /// </summary>
        protected internal override void Update() =>
            seen.Add((Time.frameCount, Time.time, RunServices.SingleOf<Probe>() == this && GameRuntime.Current == gameObject.runtime,
                Screen.width));
    }

    [Fact]
    public void Two_runtimes_stepped_in_turn_on_one_thread_each_see_their_own_time_and_single_object()
    {
        using var a = new HeadlessHost(300, 500);
        // Made before host b exists, because a new object goes to the current runtime; after the
        // next line it would land in b.
        var probeA = new GameObject("probe").AddComponent<Probe>();
        using var b = new HeadlessHost(400, 600);
        var probeB = new GameObject("probe").AddComponent<Probe>();
        // the one made last is the one this code works with, until another is entered or driven
        Assert.Same(b.runtime, GameRuntime.Current);

        // The turns are uneven on purpose: with a shared clock, a's second frame would be number 4
        // at 0.6 seconds instead of number 2 at 0.4.
        a.Frame(0.2);
        b.Frame(0.1);
        b.Frame(0.1);
        a.Frame(0.2);

        Assert.Equal([(1, 0.2f, true, 300), (2, 0.4f, true, 300)], probeA.seen);
        Assert.Equal([(1, 0.1f, true, 400), (2, 0.2f, true, 400)], probeB.seen);
        Assert.Same(probeA, a.runtime.services.Single<Probe>());
        Assert.Same(probeB, b.runtime.services.Single<Probe>());
        // a driven host is the one the code goes on with
        Assert.Same(a.runtime, GameRuntime.Current);
        b.runtime.Enter();
        Assert.Same(probeB, RunServices.SingleOf<Probe>());
    }

    [Fact]
    public void Runtimes_stepping_on_threads_of_their_own_at_once_never_see_each_other()
    {
        const int runs = 4, frames = 300;
        // Holds the threads until all four have built their host and probe, so that the stepping
        // really overlaps.
        using var start = new Barrier(runs);
        var results = new (Probe probe, int width)[runs];
        var threads = Enumerable.Range(0, runs).Select(i => new Thread(() =>
        {
            using var host = new HeadlessHost(100 + i, 200);
            var probe = new GameObject("probe").AddComponent<Probe>();
            start.SignalAndWait();
            for (var f = 0; f < frames; f++)
            {
                // Step sizes differ by run, so a leaked clock shows: 300 frames end at 3 seconds
                // for run 0 and at 12 for run 3.
                host.Frame(0.01 * (i + 1));
            }
            // Each thread writes only its own slot and the test reads after `Join`, so the array
            // needs no lock.
            results[i] = (probe, 100 + i);
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());

        for (var i = 0; i < runs; i++)
        {
            var (probe, width) = results[i];
            Assert.Equal(frames, probe.seen.Count);
            Assert.All(probe.seen, s => Assert.True(s.mine && s.width == width));
            Assert.Equal(Enumerable.Range(1, frames), probe.seen.Select(s => s.frame));
            Assert.Equal(frames * 0.01 * (i + 1), probe.seen[^1].time, 3);
        }
    }

    [Fact]
    public async Task A_runtime_stays_the_current_one_across_an_await_and_is_gone_once_disposed()
    {
        // made in another flow, a run is not this flow's
        var elsewhere = await Task.Run(async () =>
        {
            var h = new HeadlessHost();
            await Task.Yield();
            return h;
        });
        Assert.Null(GameRuntime.Current);
        elsewhere.Dispose();

        var host = new HeadlessHost();
        var probe = new GameObject("probe").AddComponent<Probe>();
        // The code after these awaits may resume on another thread, so the current runtime has to
        // follow the async flow and not the thread.
        await Task.Yield();
        await Task.Delay(1);
        Assert.Same(host.runtime, GameRuntime.Current);
        Assert.Same(probe, await Task.Run(() => RunServices.SingleOf<Probe>()));
        host.Dispose();
        Assert.Null(GameRuntime.Current);
        Assert.Null(RunServices.SingleOf<Probe>());
    }

    [Fact]
    public async Task A_log_capture_keeps_the_lines_of_its_own_runs_only()
    {
        using var mine = new LogCapture();
        using var host = new HeadlessHost();
        var otherLines = new List<string>();
        var other = new Thread(() =>
        {
            using var theirs = new LogCapture();
            using var h = new HeadlessHost();
            h.Frame();
            Log.Warn("side by side: theirs");
            // Copied out because `theirs` is local to the thread; `Join` makes the list complete
            // before it is read.
            otherLines.AddRange(theirs.Messages());
        });
        other.Start();
        other.Join();
        Log.Warn("side by side: mine");
        await Task.Run(() => Log.Warn("side by side: mine, from a worker"));

        // The prefix filter leaves out other lines that the runtimes may log.
        Assert.Equal(["side by side: mine", "side by side: mine, from a worker"],
            mine.Messages().Where(m => m.StartsWith("side by side", StringComparison.Ordinal)));
        Assert.Equal(["side by side: theirs"], otherLines.Where(m => m.StartsWith("side by side", StringComparison.Ordinal)));
    }
}
