/*
 * Times four kinds of entry into the story interpreter on a headless host and prints the allocated
 * bytes and microseconds of each. Run reads the arguments, adds a parser component, steps one
 * frame before it reads the parser's interpreter, loads the Lua script and fetches the callback
 * that the script left in a global. Measure then runs each entry in turn. The entries share one
 * interpreter, so Lua globals such as counter carry over from call to call.
 */
using System.Diagnostics;
using System.Globalization;
using CafeClues.Engine;
using CafeClues.Engine.Hosting;
using CafeClues.Game.Story;
using MoonSharp.Interpreter;

namespace CafeClues.Bench.Story;

/// <summary>
/// The cost of one entry into the story host's Lua: an empty function, a short scene of instant commands with a
/// nested body, a Lua callback called from the host, and a plain Lua loop (the price of the instruction guard).
/// Prints bytes and microseconds per entry.
/// </summary>
public static class StoryBench
{
    /// <summary>
    /// Loading the script also runs its last two lines: Take puts the counting function into the
    /// global callback, which Run reads back as an Action. The other functions are only defined,
    /// and are called by name later.
    /// </summary>
    private const string Script = """
        function Nothing() end
        function Scene()
            SetInt("a", 1)
            SetInt("b", 2)
            Sequence(function() SetInt("c", 3) SetInt("d", 4) end)
            Parallel(function() SetInt("e", 5) FadeIn(1) end)
            SetInt("f", 6)
        end
        function Loop() local s = 0 for i = 1, 100000 do s = s + i end return s end
        function Take(f) callback = f end
        counter = 0
        Take(function() counter = counter + 1 end)
        """;

    public static int Run(string[] args, TextWriter output)
    {
        var entries = 2000;
        for (var i = 0; i < args.Length; i++)
        {
            // NumberStyles.None admits digits alone, so a sign, a space or 0 ends in the error
            // with exit code 2.
            if (args[i] == "--entries" && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0)
            {
                entries = n;
                i++;
            }
            else
            {
                Console.Error.WriteLine($"story: unknown argument \"{args[i]}\" (expected --entries N)");
                return 2;
            }
        }

        using var host = new HeadlessHost();
        var parser = new GameObject("ScriptParser").AddComponent<ScriptParser>();
        parser.commonCode = "";
        parser.chapterStarted = true;
        parser.store = new MemoryStoryStore();
        host.Frame();
        var interpreter = parser.interpreter!;
        interpreter.Run(Script, "bench");
        var callback = interpreter.script.Globals.Get("callback").ToObject<Action>();

        Measure(output, "empty function (RunFunc)", entries, () => parser.RunFunc("Nothing"));
        Measure(output, "scene of 7 commands, 2 nested bodies", entries, () => parser.RunFunc("Scene"));
        Measure(output, "Lua callback from the host", entries, callback);
        // One loop costs far more than the other entries, so 2000 entries become 20 runs here;
        // Math.Max keeps one run when fewer than 100 are asked for.
        Measure(output, "loop of 100000 additions", Math.Max(1, entries / 100), () => parser.RunFunc("Loop"));
        return 0;
    }

    private static void Measure(TextWriter output, string what, int entries, Action entry)
    {
        // Up to 50 unmeasured calls take first-call costs such as JIT compilation out of the
        // figures.
        for (var i = 0; i < Math.Min(entries, 50); i++)
        {
            entry();
        }
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        // This counter covers the current thread only, so an entry has to do its work on the
        // calling thread to be counted.
        var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        var start = Stopwatch.GetTimestamp();
        for (var i = 0; i < entries; i++)
        {
            entry();
        }
        var elapsed = Stopwatch.GetElapsedTime(start);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        // For example, 2000 entries in 10 ms give 10 * 1000 / 2000 = 5.0 us each.
        output.WriteLine(string.Format(CultureInfo.InvariantCulture, "story: {0,-40} {1,12:F0} bytes/entry {2,10:F1} us/entry",
            what, (double)bytes / entries, elapsed.TotalMilliseconds * 1000 / entries));
    }
}
