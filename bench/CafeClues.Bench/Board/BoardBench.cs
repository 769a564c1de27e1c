/*
 * Measures single frames of a full board in three scenarios that share one BoardScene: Idle, then
 * Drag, then Merges. Each scenario restarts the generator's recharge, warms up unmeasured, and
 * brackets frames with FrameSamples.Begin and End. The order works because each one leaves the
 * board ready for the next: Drag releases the item over its own cell, and Merges puts the pair
 * back after each round. Run then prints a row per scenario and a verdict; a missed target still
 * returns 0, while a wrong item count or a failed merge returns 1.
 */
using System.Globalization;
using System.Numerics;
using CafeClues.Engine.Hosting;

namespace CafeClues.Bench.Board;

/// <summary>
/// Frame time and allocated bytes of the full main board (63 items), headless: resting, while an item is dragged
/// over the cells, and when two equal items are merged (the drop frame, and the frames of the merge's animation).
/// </summary>
public static class BoardBench
{
    public const int Width = 1080;
    public const int Height = 1920;
    public const int WarmupFrames = 600;
    public const int WarmupMerges = 20;
    public const double TargetMilliseconds = 0.5;

    /// <summary>Frames of the merge's animation measured after each drop.</summary>
    public const int AfterMergeFrames = 60;

    /// <summary>Pointer steps between two neighbouring cell centres on the drag path.</summary>
    public const int StepsPerCell = 8;

    public static int Run(string[] args, TextWriter output)
    {
        var frames = 3000;
        var merges = 200;
        var fileSettings = false;
        for (var i = 0; i < args.Length; i++)
        {
            // A missing or invalid count makes this condition false, so the option ends in the
            // last branch and is reported like an unknown argument. On success the extra i++ skips
            // the value.
            if (args[i] == "--frames" && TryCount(args, i + 1, out var f))
            {
                frames = f;
                i++;
            }
            else if (args[i] == "--merges" && TryCount(args, i + 1, out var m))
            {
                merges = m;
                i++;
            }
            else if (args[i] == "--file-settings")
            {
                fileSettings = true;
            }
            else
            {
                Console.Error.WriteLine($"board: unknown argument \"{args[i]}\" (expected --frames N, --merges N, --file-settings)");
                return 2;
            }
        }

        // Null means settings stay in memory. Otherwise the folder is deleted in the finally
        // block, after the inner Run has returned and disposed the scene.
        var folder = fileSettings ? Directory.CreateTempSubdirectory("cafeclues-bench-").FullName : null;
        try
        {
            return Run(frames, merges, folder, output);
        }
        finally
        {
            if (folder != null)
            {
                Directory.Delete(folder, true);
            }
        }
    }

    private static int Run(int frames, int merges, string? settingsFolder, TextWriter output)
    {
        using var scene = new BoardScene(Width, Height, settingsFolder);
        var items = scene.ItemCount();
        // 63 is 7 x 9, one item per cell. A board with gaps would give figures that can't be
        // compared with other runs.
        if (items != 63)
        {
            Console.Error.WriteLine($"board: the board holds {items} items, not 63");
            return 1;
        }
        var idle = Idle(scene, frames);
        // Read straight after Idle, while the list still describes the resting board; the drag
        // replaces it.
        var drawCommands = scene.host.runtime.drawList.count;
        var drag = Drag(scene, frames);
        var dropped = new FrameSamples(merges);
        // Sized for the measured frames: 200 merges of 60 frames need 12,000 slots.
        var after = new FrameSamples(merges * AfterMergeFrames);
        var failed = Merges(scene, merges, dropped, after);
        if (failed > 0)
        {
            Console.Error.WriteLine($"board: {failed} of {merges} drops did not merge");
            return 1;
        }

        var inv = CultureInfo.InvariantCulture;
        output.WriteLine(string.Format(inv, "board: {0} x {1} cells, {2} items, {3} draw commands at rest, {4} x {5} screen, settings {6}",
            7, 9, items, drawCommands, Width, Height, settingsFolder == null ? "in memory" : "in a file"));
        output.WriteLine("scenario                         frames   mean ms    p95 ms    max ms   bytes/frame   max bytes  allocating");
        Row(output, "idle", idle);
        Row(output, "drag (held, moving)", drag);
        Row(output, "merge (drop frame)", dropped);
        Row(output, "merge (next " + AfterMergeFrames.ToString(inv) + " frames)", after);
        // Zero bytes is demanded of the idle frames alone; the drag is judged by its mean time,
        // and the merge rows are not judged.
        var met = idle.TotalBytes() == 0 && idle.MeanMilliseconds() < TargetMilliseconds && drag.MeanMilliseconds() < TargetMilliseconds;
        output.WriteLine(string.Format(inv, "board: target 0 bytes idle, idle and drag under {0} ms: {1}", TargetMilliseconds, met ? "met" : "missed"));
        return 0;
    }

    /// <summary>
    /// Accepts plain digits above zero. NumberStyles.None refuses signs and spaces, so "-5" and "
    /// 5" fail, and "0" fails the last test. An index past the end returns false, so callers may
    /// pass i + 1 unchecked.
    /// </summary>
    private static bool TryCount(string[] args, int at, out int value)
    {
        value = 0;
        return at < args.Length && int.TryParse(args[at], NumberStyles.None, CultureInfo.InvariantCulture, out value) && value > 0;
    }

    private static void Row(TextWriter output, string name, FrameSamples s) =>
        output.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0,-32} {1,6} {2,9:F4} {3,9:F4} {4,9:F4} {5,13:F1} {6,11} {7,11}",
            name, s.count, s.MeanMilliseconds(), s.P95Milliseconds(), s.MaxMilliseconds(), s.MeanBytes(), s.MaxBytes(), s.AllocatingFrames()));

    /// <summary>
    /// The first collection finds unreachable objects with finalizers, the wait lets those run, and
    /// the second collection frees what they held. Garbage left by the warm-up is then less likely
    /// to trigger a collection in a measured frame.
    /// </summary>
    private static void Settle()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }

    private static FrameSamples Idle(BoardScene scene, int frames)
    {
        var host = scene.host;
        scene.RestartRecharge();
        host.Step(WarmupFrames);
        // The sample arrays are allocated before Settle and the first Begin, so they don't show up
        // in the measured bytes.
        var samples = new FrameSamples(frames);
        Settle();
        for (var i = 0; i < frames; i++)
        {
            samples.Begin();
            host.Frame();
            samples.End();
        }
        return samples;
    }

    /// <summary>Presses on the dragged item, lifts it and carries it back and forth over every cell, a step each frame.</summary>
    private static FrameSamples Drag(BoardScene scene, int frames)
    {
        var host = scene.host;
        var input = host.input;
        scene.RestartRecharge();
        var path = DragPath(scene);
        var home = scene.CellCenter(BoardScene.DragFrom);
        // The pointer rests on the item for one frame before the press, and the press gets a frame
        // of its own before any movement.
        input.SetPointer(home);
        host.Frame();
        input.SetPointerHeld(true);
        host.Frame();
        var at = 0;
        var direction = 1;
        // These steps both warm up the drag code and move the pointer far enough to lift the item,
        // which the check below confirms.
        for (var i = 0; i < WarmupFrames; i++)
        {
            Move(input, path, ref at, ref direction);
            host.Frame();
        }
        // Without a lifted item the samples would time a pointer moving over a resting board, so
        // the bench stops instead.
        if (scene.board.draggedTile == null)
        {
            throw new InvalidOperationException("the drag did not lift the item");
        }
        var samples = new FrameSamples(frames);
        Settle();
        for (var i = 0; i < frames; i++)
        {
            // The pointer is moved before Begin, which keeps the bench's own path handling out of
            // the sample.
            Move(input, path, ref at, ref direction);
            samples.Begin();
            host.Frame();
            samples.End();
        }
        // back home and let go: the item settles into its own cell again
        input.SetPointer(home);
        // Ten frames with the button still held come between the return home and the release.
        host.Step(10);
        input.SetPointerHeld(false);
        host.Frame();
        host.Advance(6);
        return samples;
    }

    /// <summary>
    /// Walks the path to its end and back without repeating the end point. With 497 points, at 496
    /// and direction 1 the next index would be 497, so the direction flips and the pointer goes to
    /// 495. The path needs at least two points, or the flipped step would leave the array.
    /// </summary>
    private static void Move(Engine.InputState input, Vector2[] path, ref int at, ref int direction)
    {
        if (at + direction < 0 || at + direction >= path.Length)
        {
            direction = -direction;
        }
        at += direction;
        input.SetPointer(path[at]);
    }

    /// <summary>Every cell centre, row by row in a snake, with <see cref="StepsPerCell"/> steps between neighbours.</summary>
    private static Vector2[] DragPath(BoardScene scene)
    {
        var cells = new List<Vector2>();
        for (var j = 0; j < 9; j++)
        {
            for (var k = 0; k < 7; k++)
            {
                // Odd rows run right to left. Row 0 ends at cell 6 and row 1 starts at cell 13,
                // directly below, so no leg crosses the whole board.
                var i = j % 2 == 0 ? k : 6 - k;
                cells.Add(scene.CellCenter(i + j * 7));
            }
        }
        // 62 legs of 8 steps plus the final point make 497.
        var path = new Vector2[(cells.Count - 1) * StepsPerCell + 1];
        for (var c = 0; c < cells.Count - 1; c++)
        {
            for (var s = 0; s < StepsPerCell; s++)
            {
                // s / 8 runs from 0 to 0.875. The next centre is left to the following leg, so it
                // appears once, and the last centre is added after the loop.
                path[c * StepsPerCell + s] = Vector2.Lerp(cells[c], cells[c + 1], (float)s / StepsPerCell);
            }
        }
        path[^1] = cells[^1];
        return path;
    }

    /// <summary>Drags one of two equal items onto the other; times the drop frame and the frames after it, then puts the pair back.</summary>
    private static int Merges(BoardScene scene, int merges, FrameSamples dropped, FrameSamples after)
    {
        var host = scene.host;
        var input = host.input;
        var from = scene.CellCenter(BoardScene.MergeFrom);
        var onto = scene.CellCenter(BoardScene.MergeOnto);
        var failed = 0;
        // Rounds -20 to -1 are the warm-up; sampling starts at round 0.
        for (var n = -WarmupMerges; n < merges; n++)
        {
            scene.RestartRecharge();
            input.SetPointer(from);
            host.Frame();
            input.SetPointerHeld(true);
            host.Frame();
            for (var i = 1; i <= 12; i++)
            {
                // i = 12 gives a factor of 1, which puts the pointer exactly on the target cell.
                input.SetPointer(Vector2.Lerp(from, onto, i / 12f));
                host.Frame();
            }
            host.Step(5);
            input.SetPointerHeld(false);
            var measured = n >= 0;
            // Collects once, just before the first measured drop, so warm-up garbage isn't charged
            // to the samples.
            if (measured && n == 0)
            {
                Settle();
            }
            if (measured)
            {
                dropped.Begin();
            }
            // The release was set above, so this is the frame that handles the drop.
            host.Frame();
            if (measured)
            {
                dropped.End();
            }
            // A merge counts when the target holds the result and the source cell is empty.
            // Warm-up rounds are checked as well.
            if (scene.Cell(BoardScene.MergeOnto).item?.name != BoardScene.MergeResult || scene.Cell(BoardScene.MergeFrom).item != null)
            {
                failed++;
            }
            for (var i = 0; i < AfterMergeFrames; i++)
            {
                if (measured)
                {
                    after.Begin();
                }
                host.Frame();
                if (measured)
                {
                    after.End();
                }
            }
            // Put replaces what a cell holds, so the merged item gives way to a fresh copy and the
            // emptied cell is filled again. The 30 unmeasured frames separate this from the next
            // round.
            scene.Put(BoardScene.MergeOnto, BoardScene.MergeItem);
            scene.Put(BoardScene.MergeFrom, BoardScene.MergeItem);
            host.Step(30);
        }
        return failed;
    }
}
