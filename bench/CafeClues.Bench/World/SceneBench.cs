/*
 * Measures the steady frame cost of a location built from its definition in the content folder.
 * Run looks the definition up by name, builds the scene, switches on every actor and gives it a
 * stroll over all the move points, then steps the warm-up and times one unbroken run of frames.
 * Time and bytes are taken over the whole run and divided by the frames, so no single slow frame
 * shows in the report.
 */
using System.Diagnostics;
using System.Globalization;
using CafeClues.Engine.Hosting;
using CafeClues.Engine.Rendering;
using CafeClues.Game.Locations;
using CafeClues.Game.World;
using CafeClues.TestSupport;

namespace CafeClues.Bench.World;

/// <summary>
/// A steady frame of a shipped location built from its file, headless at 1080 × 1920: update plus draw list with
/// every actor of the location out (the hidden ones too) and strolling between all its points, timed, with the
/// bytes it allocates.
/// </summary>
public static class SceneBench
{
    public const double TargetMilliseconds = 0.5;
    public const int WarmupFrames = 12000;

    public static int Run(string[] args, TextWriter output)
    {
        var frames = 6000;
        var name = "cafe";
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == "--frames" && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var f) && f > 0)
            {
                frames = f;
                i++;
            }
            else if (args[i] == "--location" && i + 1 < args.Length)
            {
                // The next argument is taken as the name whatever it looks like; a name that does
                // not exist is refused by the lookup below with exit code 2.
                name = args[++i];
            }
            else
            {
                Console.Error.WriteLine($"scene: unknown argument \"{args[i]}\" (expected --frames N, --location NAME)");
                return 2;
            }
        }

        using var host = new HeadlessHost(1080, 1920);
        host.runtime.services.contentRoot = Repo.Content;
        var def = LocationLibrary.Find(name);
        if (def == null)
        {
            Console.Error.WriteLine($"scene: no location called \"{name}\"");
            return 2;
        }
        var scene = LocationBuilder.Build(def);
        // The argument true includes points on inactive objects, to match the actors that are
        // switched on below.
        var points = scene.gameObject.GetComponentsInChildren<MovePoint>(true);
        foreach (var actor in scene.actors)
        {
            actor.gameObject.SetActive(true);
            // An actor that already has a stroll keeps it and only has its settings replaced, so
            // none ends up with two.
            var stroll = actor.GetComponent<ActorStroll>() ?? actor.AddComponent<ActorStroll>();
            // Each stroll gets a list of its own.
            stroll.points = [.. points];
            stroll.pauseMin = 0.2f;
            stroll.pauseMax = 0.6f;
        }
        // long enough for every path buffer and relation list to have grown to its size
        host.Step(WarmupFrames);

        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var walking = 0;
        var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        var start = Stopwatch.GetTimestamp();
        for (var i = 0; i < frames; i++)
        {
            host.Frame();
            // This count lies inside the timed span, so it is done only on every hundredth frame
            // to keep its share small.
            if (i % 100 == 0)
            {
                foreach (var a in scene.actors)
                {
                    walking += a.isWalking ? 1 : 0;
                }
            }
        }
        var elapsed = Stopwatch.GetElapsedTime(start);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;

        var ms = elapsed.TotalMilliseconds / frames;
        var inv = CultureInfo.InvariantCulture;
        // Rounds up to the number of frames sampled above: 250 frames are sampled at 0, 100 and
        // 200, and (250 + 99) / 100 is 3.
        var samples = (frames + 99) / 100;
        output.WriteLine(string.Format(inv, "scene {0}: {1} actors ({2:F1} walking on average), {3} things, {4} draw commands, {5} frames",
            name, scene.actors.Count, (double)walking / samples, def.Props.Count, host.runtime.drawList.count, frames));
        output.WriteLine(string.Format(inv, "scene {0}: {1:F4} ms/frame, {2:F1} bytes/frame ({3} bytes in all)", name, ms, (double)bytes / frames, bytes));
        output.WriteLine(string.Format(inv, "scene {0}: target 0 bytes and under {1} ms: {2}", name, TargetMilliseconds,
            bytes == 0 && ms < TargetMilliseconds ? "met" : "missed"));
        return 0;
    }
}
