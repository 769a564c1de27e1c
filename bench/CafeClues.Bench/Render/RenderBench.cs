/*
 * Measures the raylib renderer in a real window, first on a text screen and then on the full
 * board. The public Run reads the options, opens the window and closes it again; the private Run
 * builds each scene and sends it through Scenario, which warms up and then calls Frame for every
 * measured frame. Frame takes the time stamps and puts them into a RenderSamples, one per table
 * row. Rows and notes are gathered and printed once all scenarios are over. Scenes, fonts and
 * renderers live inside the private Run, so they are disposed while the window is still open.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using CafeClues.Bench.Board;
using CafeClues.Desktop;
using CafeClues.Desktop.Rendering;
using CafeClues.Engine.Rendering;
using CafeClues.TestSupport;
using Raylib_cs;

namespace CafeClues.Bench.Render;

/// <summary>
/// The real raylib renderer in a real window (a virtual display will do): the full main board and a text-heavy
/// window, each frame timed in its parts — the game's update, the submission of the draw list, the text layout
/// and texture work inside it, and the present (finishing the picture and showing it) — with the share of the
/// screen drawn again and the processor cores the whole process kept busy.
/// </summary>
public static class RenderBench
{
    /// <summary>
    /// Measured frames per scenario when --frames is not given; the warm-up frames come on top.
    /// </summary>
    public const int DefaultFrames = 600;

    /// <summary>Frames run before each measured scenario, so that the first-frame work is not in the figures.</summary>
    public const int WarmupFrames = 60;

    /// <summary>A folder for a picture of the last frame of each scenario; null for none.</summary>
    private static string? _shots;

    /// <summary>
    /// Returns 2 for a bad argument or a missing display, before any window is opened, and
    /// otherwise the result of the private Run.
    /// </summary>
    public static int Run(string[] args, TextWriter output)
    {
        var frames = DefaultFrames;
        var width = DesktopOptions.DefaultWidth;
        var height = DesktopOptions.DefaultHeight;
        for (var i = 0; i < args.Length; i++)
        {
            // NumberStyles.None takes digits only, so "-5" fails to parse and "0" fails the range
            // test; both fall through to the error branch. The extra i++ in these branches steps
            // over the value just read.
            if (args[i] == "--frames" && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var f) && f > 0)
            {
                frames = f;
                i++;
            }
            else if (args[i] == "--shots" && i + 1 < args.Length)
            {
                _shots = args[i + 1];
                i++;
            }
            else if (args[i] == "--window" && i + 1 < args.Length && WindowSize.TryParse(args[i + 1], out var size, out _))
            {
                width = size.width;
                height = size.height;
                i++;
            }
            else
            {
                Console.Error.WriteLine($"render: unknown argument \"{args[i]}\" (expected --frames N, --window WxH, --shots DIR)");
                return 2;
            }
        }
        // Checked ahead of InitWindow, so that a machine without a display gets a readable message
        // and exit code 2.
        var problem = Desktop.Platform.DisplayCheck.FindProblem();
        if (problem != null)
        {
            Console.Error.WriteLine("render: " + problem + " (run it under xvfb-run -a)");
            return 2;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(width, height, "Café Clues renderer bench");
        // as the game does once its window is up: glyphs taller than their size are no news
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        try
        {
            return Run(frames, width, height, output);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// The order of scenarios matters: the very first frame must come before anything else is
    /// drawn, and the board's loading must be finished before its frames are measured. The headless
    /// scenes get the window's width and height, so their screen pixels are the window's.
    /// </summary>
    private static int Run(int frames, int width, int height, TextWriter output)
    {
        var inv = CultureInfo.InvariantCulture;
        var content = Repo.Content;
        var rows = new List<RenderSamples>();
        var notes = new List<string>();

        using (var text = new TextScreen(width, height, content))
        using (var fonts = FontSet.Load(content))
        using (var renderer = new DrawListRenderer(fonts))
        {
            var list = text.host.runtime.drawList;
            void Update() => text.Frame();
            // the first frame of the process: it pays for compiling the renderer and the graphics library's shaders
            var first = new RenderSamples("text first frame of all", 1);
            // Neither forced nor paced, and kept as a row of its own, because the one-time cost
            // would distort any mean it was part of.
            Frame(renderer, list, Update, first, false, null);
            rows.Add(first);
            rows.Add(Scenario("text, every frame full", frames, renderer, list, Update, full: true, paced: false));
            rows.Add(Scenario("text counters, 60 Hz", frames, renderer, list, Update, full: false, paced: true));
            notes.Add(string.Format(inv, "text: {0} texts, {1} draw commands; {2} glyphs rasterised, {3} atlas page(s)",
                text.textCount, list.count, fonts.glyphCount, fonts.atlasPages));
        }

        // With null for the settings folder the settings stay in memory, so no frame pays for
        // writing a file.
        using (var scene = new BoardScene(width, height, null))
        {
            var list = scene.host.runtime.drawList;
            void Update() => scene.host.Frame();

            using var boardFonts = FontSet.Load(content);
            using var renderer = new DrawListRenderer(boardFonts);
            // the frames of a loading screen: the pictures load ahead while nothing is drawn
            var ahead = Stopwatch.StartNew();
            var waitFrames = 0;
            // The body runs before the test because the pictures are asked for during Update;
            // tested first, an empty queue would look finished. The limit of 600 frames ends the
            // wait if some picture stays pending.
            do
            {
                renderer.BeginFrame();
                Update();
                renderer.Pump(DesktopSession.LoadingUploadBudget);
                waitFrames++;
                Thread.Sleep(1);
            }
            while (renderer.textures.pending > 0 && waitFrames < 600);
            notes.Add(string.Format(inv, "board: {0} pictures decoded and uploaded ahead in {1:F0} ms over {2} frames",
                renderer.textures.loaded, ahead.Elapsed.TotalMilliseconds, waitFrames));
            var firstAhead = new RenderSamples("board first frame, ahead", 1);
            Frame(renderer, list, Update, firstAhead, false, null);
            rows.Add(firstAhead);

            // drawn at once, as the first frame of a screen was before pictures were loaded ahead: this renderer
            // sees none of the pictures ask to be loaded (the first one took them), so it loads them as it draws
            using (var fonts = FontSet.Load(content))
            using (var cold = new DrawListRenderer(fonts))
            {
                var first = new RenderSamples("board first frame, cold", 1);
                Frame(cold, list, Update, first, false, null);
                rows.Add(first);
                notes.Add(string.Format(inv, "board: {0} draw commands, {1} pictures; cold first frame waited for {2} of them",
                    list.count, cold.textures.loaded, cold.textures.stalls));
            }

            rows.Add(Scenario("board, every frame full", frames, renderer, list, Update, full: true, paced: false));
            // The scenarios before this one have used up part of the recharge period; a fresh one
            // keeps the generator's clock counting while the board is at rest.
            scene.RestartRecharge();
            rows.Add(Scenario("board at rest, 60 Hz", frames, renderer, list, Update, full: false, paced: true));

            var path = DragPath(scene);
            var input = scene.host.input;
            // The pointer rests on the cell for one frame before it is pressed, so the press
            // begins over the item to drag. This cell is also the first point of the path, which
            // is why the index starts at 0.
            input.SetPointer(scene.CellCenter(BoardScene.DragFrom));
            scene.host.Frame();
            input.SetPointerHeld(true);
            var at = 0;
            var direction = 1;
            void Drag()
            {
                // Turns round at either end without repeating the end point. The path has 497
                // points: from index 496 the next step would be 497, so the direction flips and
                // the pointer goes to 495. With the default 60 + 600 frames it travels 496 steps
                // out and 164 back, ending at index 332.
                if (at + direction < 0 || at + direction >= path.Length)
                {
                    direction = -direction;
                }
                at += direction;
                input.SetPointer(path[at]);
                scene.host.Frame();
            }
            rows.Add(Scenario("board drag, 60 Hz", frames, renderer, list, Drag, full: false, paced: true));
            // The item goes back over its own cell, with frames to follow the pointer, before the
            // button is released; let go elsewhere it would be dropped on another cell.
            input.SetPointer(scene.CellCenter(BoardScene.DragFrom));
            scene.host.Step(10);
            input.SetPointerHeld(false);
            scene.host.Advance(2);
            notes.Add(string.Format(inv, "glyphs: {0} rasterised for the board, {1} atlas page(s) of {2} px",
                boardFonts.glyphCount, boardFonts.atlasPages, GlyphAtlas.PageSize));
        }

        output.WriteLine(string.Format(inv, "render: {0} x {1} window, raylib with {2}; times in ms per frame (means; submit, text and present over drawn frames)",
            width, height, Renderer()));
        output.WriteLine(RenderSamples.Header);
        foreach (var r in rows)
        {
            output.WriteLine(r.Row());
        }
        foreach (var n in notes)
        {
            output.WriteLine(n);
        }
        // The summary finds its two rows by the start of their names, so renaming those scenarios
        // above means changing these strings too.
        var rest = rows.Find(r => r.name.StartsWith("board at rest", StringComparison.Ordinal))!;
        var drag = rows.Find(r => r.name.StartsWith("board drag", StringComparison.Ordinal))!;
        // The goals are only printed beside the figures; a run that misses them still returns 0.
        output.WriteLine(string.Format(inv,
            "render: update + submit p95 {0:F3} ms at rest, {1:F3} ms dragging (goal 1.5); board at rest {2:F2} cores (goal 0.6)",
            rest.P95Sum(RenderSamples.Update, RenderSamples.Submit), drag.P95Sum(RenderSamples.Update, RenderSamples.Submit), rest.Cores()));
        return 0;
    }

    /// <summary>
    /// Runs the warm-up and the measured frames with one shared pacer. Unpaced scenarios have none
    /// and run their frames back to back, which shows cost per frame; paced ones also show how many
    /// cores the process needs at the game's own rate.
    /// </summary>
    private static RenderSamples Scenario(string name, int frames, DrawListRenderer renderer, DrawList list, Action update, bool full, bool paced)
    {
        var pacer = paced ? new FramePacer(DesktopSession.TargetFps) : null;
        // Filled like the real samples, so the warm-up takes the same path through Frame, and then
        // dropped.
        var warm = new RenderSamples(name, WarmupFrames);
        for (var i = 0; i < WarmupFrames; i++)
        {
            Frame(renderer, list, update, warm, full, pacer);
        }
        // Clears away the garbage of warm-up and earlier scenarios, so that its collection does
        // not fall into the measured frames.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var samples = new RenderSamples(name, frames);
        using var self = Process.GetCurrentProcess();
        // Process keeps the values it has read; without a Refresh before each reading the
        // difference could come out as zero.
        self.Refresh();
        var cpu = self.TotalProcessorTime;
        var wall = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++)
        {
            Frame(renderer, list, update, samples, full, pacer);
        }
        samples.wall = wall.Elapsed;
        self.Refresh();
        samples.cpu = self.TotalProcessorTime - cpu;
        // The picture is taken after wall and processor time are stored, so it costs the scenario
        // nothing. It draws the list once more, without another update, and reads the screen
        // between Show and Present.
        if (_shots != null)
        {
            Raylib.BeginDrawing();
            renderer.Draw(list);
            renderer.Show();
            // "board at rest, 60 Hz" becomes board-at-rest-60-Hz.png. A failed picture is reported
            // and the bench goes on.
            var problem = Screenshot.Take(Path.Combine(_shots, name.Replace(' ', '-').Replace(",", "", StringComparison.Ordinal) + ".png")).GetAwaiter().GetResult();
            if (problem != null)
            {
                Console.Error.WriteLine(problem);
            }
            renderer.Present();
        }
        return samples;
    }

    /// <summary>One frame as the game's window runs it: update, load ahead, and draw what changed (or all).</summary>
    private static void Frame(DrawListRenderer renderer, DrawList list, Action update, RenderSamples samples, bool full, FramePacer? pacer)
    {
        // Waiting and polling come before the first time stamp, so the pause is not part of the
        // frame's time, though it does count in the scenario's wall time.
        pacer?.Wait();
        Raylib.PollInputEvents();
        // Counts this thread's allocations only; what other threads allocate meanwhile is not in
        // the figure.
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var start = Stopwatch.GetTimestamp();
        renderer.BeginFrame();
        update();
        renderer.Pump(DesktopSession.UploadBudget);

        var updated = Stopwatch.GetTimestamp();
        // Invalidate has to come before Changed, so that the question whether to draw already
        // takes the forced redraw into account.
        if (full)
        {
            renderer.Invalidate();
        }
        var draw = renderer.Changed(list);
        // Both start at the end of the update, so a frame with nothing to draw reports 0 ms for
        // submit and for present.
        long submitted = updated, presented = updated;
        if (draw)
        {
            Raylib.BeginDrawing();
            renderer.Draw(list);
            submitted = Stopwatch.GetTimestamp();
            renderer.Show();
            renderer.Present();
            presented = Stopwatch.GetTimestamp();
        }
        var end = Stopwatch.GetTimestamp();
        samples.Add(draw, Ms(start, updated), Ms(updated, submitted), Ms(renderer.texts.layoutTicks), Ms(renderer.textures.ticks),
            Ms(submitted, presented), Ms(start, end), draw ? renderer.redrawn : 0, renderer.texts.layouts, renderer.texts.rasterised,
            renderer.textures.uploads, GC.GetAllocatedBytesForCurrentThread() - bytes);
    }

    /// <summary>
    /// The factor 1000.0 turns the sum into floating point before the division, so parts of a
    /// millisecond survive: 2,500,000 ticks at 1,000,000,000 a second give 2.5.
    /// </summary>
    private static double Ms(long from, long to) => (to - from) * 1000.0 / Stopwatch.Frequency;

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    /// <summary>The OpenGL renderer's own name ("llvmpipe ..." for software rendering).</summary>
    private static unsafe string Renderer()
    {
        // Needs a current OpenGL context, so it may be called only while the window is open. A
        // null pointer from the library, or a system without this library name, gives "unknown
        // OpenGL" instead of ending the run.
        string name;
        try
        {
            name = System.Runtime.InteropServices.Marshal.PtrToStringAnsi((IntPtr)GlGetString(0x1F01)) ?? "unknown OpenGL";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            name = "unknown OpenGL";
        }
        // This variable sets the number of llvmpipe's threads, which changes the cores figure, so
        // it is printed with the name.
        var threads = Environment.GetEnvironmentVariable("LP_NUM_THREADS");
        return threads == null ? name : name + ", LP_NUM_THREADS=" + threads;
    }

    /// <summary>
    /// The string belongs to the graphics library; it is copied by the caller and must not be
    /// freed.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libGL.so.1", EntryPoint = "glGetString")]
    private static extern unsafe byte* GlGetString(int name);

    /// <summary>Every cell centre, row by row in a snake, eight steps between neighbours.</summary>
    private static Vector2[] DragPath(BoardScene scene)
    {
        const int steps = 8;
        var cells = new List<Vector2>();
        // Nine rows of seven cells, numbered row by row as in BoardScene. Odd rows run backwards:
        // after cell 6 at the end of the first row comes 6 + 7 = 13, straight below it, so the
        // pointer never jumps across the board.
        for (var j = 0; j < 9; j++)
        {
            for (var k = 0; k < 7; k++)
            {
                cells.Add(scene.CellCenter((j % 2 == 0 ? k : 6 - k) + j * 7));
            }
        }
        // 63 centres make 62 stretches of 8 steps, plus the final centre: 62 * 8 + 1 = 497 points.
        var path = new Vector2[(cells.Count - 1) * steps + 1];
        for (var c = 0; c < cells.Count - 1; c++)
        {
            // Each stretch leaves out its end point, which is the start of the next one, so no
            // centre appears twice; the last centre has no next stretch and is set after the loop.
            for (var s = 0; s < steps; s++)
            {
                path[c * steps + s] = Vector2.Lerp(cells[c], cells[c + 1], (float)s / steps);
            }
        }
        path[^1] = cells[^1];
        return path;
    }
}
