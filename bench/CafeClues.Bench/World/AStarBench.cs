/*
 * Times grid searches on synthetic maps of two sizes and prints medians, bytes per search and how
 * the smaller map compares with the targets. Case calls the search directly for corner, random and
 * unreachable goals, Navigation goes through the component's GetPath, and Spread lets a requested
 * path run over host frames. All three take their cells from MakeGrid, whose fixed seeds make the
 * maps repeatable. Each one warms up or starts its search object before the part it measures, and
 * reduces its times with Median, except Spread, which keeps the longest frame.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using CafeClues.Engine.Hosting;
using CafeClues.Engine.World;
using CafeClues.Game.World;
using CafeClues.Engine;

namespace CafeClues.Bench.World;

/// <summary>
/// The grid search on the sizes locations reach: 256 × 256 nodes with about 30 % blocked (corner to corner and
/// random pairs, and goals that cannot be reached), and 1,280 × 1,280 nodes (256 tiles with 5 nodes a tile).
/// One line a case: the median time of a search and the bytes a search allocates after warm-up.
/// </summary>
public static class AStarBench
{
    /// <summary>
    /// Both targets are held against the 256 x 256 case alone. Missing them changes the printed
    /// word, not the exit code.
    /// </summary>
    public const double TargetMedianMs = 1;
    public const double TargetUnreachableMs = 0.05;

    public static int Run(string[] args, TextWriter output)
    {
        var pairs = 200;
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == "--pairs" && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var p) && p > 0)
            {
                pairs = p;
                i++;
            }
            else
            {
                Console.Error.WriteLine($"astar: unknown argument \"{args[i]}\" (expected --pairs N)");
                return 2;
            }
        }
        var small = Case(256, 0.3, 7, pairs);
        output.WriteLine(Line("astar 256x256 median_ms={0:F4} bytes={1}", small.mixed, small.bytes));
        output.WriteLine(Line("astar 256x256 unreachable median_ms={0:F4}", small.unreachable));
        output.WriteLine(Line("astar 256x256 corner median_ms={0:F4} expanded={1}", small.corner, small.cornerExpanded));
        output.WriteLine(Line("astar 256x256 random median_ms={0:F4}", small.random));
        // The large grid gets a tenth of the pairs but at least 10, so the default of 200 becomes
        // 20.
        var large = Case(1280, 0.3, 11, Math.Max(10, pairs / 10));
        output.WriteLine(Line("astar 1280x1280 median_ms={0:F4} bytes={1}", large.mixed, large.bytes));
        output.WriteLine(Line("astar 1280x1280 unreachable median_ms={0:F4}", large.unreachable));
        output.WriteLine(Line("astar 1280x1280 corner median_ms={0:F4} expanded={1}", large.corner, large.cornerExpanded));
        output.WriteLine(Line("astar 1280x1280 random median_ms={0:F4}", large.random));
        var nav = Navigation(256, 0.3, 7, pairs);
        output.WriteLine(Line("astar 256x256 navigation GetPath median_ms={0:F4} bytes_per_search={1}", nav.ms, nav.bytes));
        var spread = Spread(1280, 0.3, 11);
        output.WriteLine(Line("astar 1280x1280 corner spread over frames={0} longest_frame_ms={1:F4} (budget {2} nodes a frame)",
            spread.frames, spread.longestMs, spread.budget));
        output.WriteLine(Line("astar 1280x1280 regions and grid at location start ms={0:F1}", spread.regionsMs));
        var met = small.mixed <= TargetMedianMs && small.bytes == 0 && small.unreachable <= TargetUnreachableMs;
        output.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "astar: target median <= {0} ms, 0 bytes, unreachable <= {1} ms on 256x256: {2}", TargetMedianMs, TargetUnreachableMs, met ? "met" : "missed"));
        return 0;
    }

    private static string Line(string format, params object[] values) => string.Format(CultureInfo.InvariantCulture, format, values);

    /// <summary>
    /// The field mixed is the median of the corner and random times pooled together, not an average
    /// of their two medians. The bytes are per search, over those same two groups.
    /// </summary>
    private readonly record struct Result(double mixed, long bytes, double unreachable, double corner, int cornerExpanded, double random);

    /// <summary>A grid with a share blocked at random, its corners open, and a walled pocket nobody can reach.</summary>
    public static byte[] MakeGrid(int n, double blocked, int seed, out int pocketX, out int pocketY)
    {
        // The seed decides the whole map: equal n, blocked and seed give equal cells, which is how
        // Case and Navigation come to search the same 256 x 256 grid.
        var rnd = new Random(seed);
        var cells = new byte[n * n];
        for (var i = 0; i < cells.Length; i++)
        {
            // A cell of 0 is blocked and 1 is open. Cells are stored row by row, so (x, y) sits at
            // x + y * n.
            cells[i] = (byte)(rnd.NextDouble() < blocked ? 0 : 1);
        }
        void Open(int cx, int cy)
        {
            for (var y = cy - 2; y <= cy + 2; y++)
            {
                for (var x = cx - 2; x <= cx + 2; x++)
                {
                    // The cast turns a negative coordinate into a huge unsigned number, so one
                    // comparison checks both bounds. Around (0, 0) this leaves only x and y from 0
                    // to 2.
                    if ((uint)x < (uint)n && (uint)y < (uint)n)
                    {
                        cells[x + y * n] = 1;
                    }
                }
            }
        }
        // The corners are opened after the random fill, so the ends of the corner search are never
        // blocked themselves.
        Open(0, 0);
        Open(n - 1, n - 1);
        // a pocket: a ring of blocked cells two wide around an open square
        pocketX = n / 2;
        // For n = 256 the pocket's centre is (128, 85). The square written below reaches 4 cells
        // to each side without a bounds check, so n has to be at least 12.
        pocketY = n / 3;
        for (var y = pocketY - 4; y <= pocketY + 4; y++)
        {
            for (var x = pocketX - 4; x <= pocketX + 4; x++)
            {
                // The larger of the two distances makes square rings: 0 to 2 form an open 5 x 5
                // square, 3 and 4 the wall. Cells are overwritten in both directions, so random
                // openings in the wall are closed as well.
                var ring = Math.Max(Math.Abs(x - pocketX), Math.Abs(y - pocketY));
                cells[x + y * n] = (byte)(ring >= 3 ? 0 : 1);
            }
        }
        return cells;
    }

    private static Result Case(int n, double blocked, int seed, int pairs)
    {
        var cells = MakeGrid(n, blocked, seed, out var px, out var py);
        var search = new GridAStar(n, n, cells);
        var path = new List<int>(n * 4);
        var rnd = new Random(seed + 1);
        // Both ends of every random pair are drawn from the region of the corner (0, 0), so the
        // random searches stay inside one region, while the pocket is kept for the unreachable
        // case.
        var main = search.RegionOf(0, 0);
        var starts = new (int x, int y, int ex, int ey)[pairs];
        for (var i = 0; i < pairs; i++)
        {
            starts[i] = (Pick(), 0, 0, 0);
            var (sx, sy) = RandomIn(search, main, n, rnd);
            var (ex, ey) = RandomIn(search, main, n, rnd);
            starts[i] = (sx, sy, ex, ey);
        }
        // warm-up: every array and the path list reach their size
        search.FindPath(0, 0, n - 1, n - 1, path);
        foreach (var s in starts)
        {
            search.FindPath(s.x, s.y, s.ex, s.ey, path);
        }
        // With the default 200 pairs this gives 10 corner runs, so 210 searches share the byte
        // count; small pair counts still get 5.
        var cornerRuns = Math.Max(5, pairs / 20);
        var corner = new double[cornerRuns];
        var random = new double[pairs];
        var mixed = new List<double>(pairs + cornerRuns);
        GC.Collect();
        // The result arrays are allocated above this line, and the one for unreachable goals only
        // after the count is closed, so neither adds to the bytes.
        var bytes0 = GC.GetAllocatedBytesForCurrentThread();
        var cornerExpanded = 0;
        for (var i = 0; i < cornerRuns; i++)
        {
            var t = Stopwatch.GetTimestamp();
            search.FindPath(0, 0, n - 1, n - 1, path);
            corner[i] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
            // Each corner run repeats one search on an unchanged grid, so keeping the last count
            // is enough.
            cornerExpanded = search.expanded;
        }
        for (var i = 0; i < pairs; i++)
        {
            var s = starts[i];
            var t = Stopwatch.GetTimestamp();
            search.FindPath(s.x, s.y, s.ex, s.ey, path);
            random[i] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
        }
        var bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        var unreachable = new double[pairs];
        for (var i = 0; i < pairs; i++)
        {
            var s = starts[i];
            var t = Stopwatch.GetTimestamp();
            // The starts are the same as for the random pairs; only the goal moves to the pocket's
            // centre.
            search.FindPath(s.x, s.y, px, py, path);
            unreachable[i] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
        }
        // The times are copied into mixed before Median sorts the arrays in place.
        mixed.AddRange(corner);
        mixed.AddRange(random);
        var searches = cornerRuns + pairs;
        return new Result(Median(mixed.ToArray()), bytes / searches, Median(unreachable), Median(corner), cornerExpanded, Median(random));

        static int Pick() => 0;
    }

    private static (int x, int y) RandomIn(GridAStar search, int region, int n, Random rnd)
    {
        // Draws cells until one lies in the wanted region. The loop can end because the caller
        // took the region number from a cell of this same grid; the fewer cells the region has,
        // the more draws it needs.
        while (true)
        {
            int x = rnd.Next(n), y = rnd.Next(n);
            if (search.RegionOf(x, y) == region)
            {
                return (x, y);
            }
        }
    }

    /// <summary>The same searches through a location's navigation component, which hands out node objects.</summary>
    private static (double ms, long bytes) Navigation(int n, double blocked, int seed, int pairs)
    {
        using var host = new HeadlessHost();
        var cells = MakeGrid(n, blocked, seed, out _, out _);
        var go = new GameObject("navigation");
        var nav = go.AddComponent<NavigationComponent>();
        nav.data = new NavigationData { sizeX = n, sizeY = n, divider = 1, gridArray = cells };
        var rnd = new Random(seed + 2);
        var times = new double[pairs];
        // This first call is left unmeasured, and it comes before data.grid is read, so the grid
        // is expected to exist once it returns.
        nav.GetPath(Vector2.Zero, new Vector2(n - 1, n - 1));
        var grid = nav.data.grid!;
        GC.Collect();
        var bytes0 = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < pairs; i++)
        {
            Vector2 a, b;
            do
            {
                a = new Vector2(rnd.Next(n), rnd.Next(n));
                b = new Vector2(rnd.Next(n), rnd.Next(n));
            }
            while (!grid.IsWalkable((int)a.X, (int)a.Y) || !grid.IsWalkable((int)b.X, (int)b.Y));
            var t = Stopwatch.GetTimestamp();
            nav.GetPath(a, b);
            times[i] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
        }
        var bytes = (GC.GetAllocatedBytesForCurrentThread() - bytes0) / pairs;
        return (Median(times), bytes);
    }

    /// <summary>A long search asked for by a walk: carried over frames by the navigation component, the longest frame timed.</summary>
    private static (int frames, double longestMs, int budget, double regionsMs) Spread(int n, double blocked, int seed)
    {
        using var host = new HeadlessHost();
        var cells = MakeGrid(n, blocked, seed, out _, out _);
        var go = new GameObject("navigation");
        var nav = go.AddComponent<NavigationComponent>();
        // 256 tiles of 5 nodes a side
        nav.data = new NavigationData { sizeX = n / 5, sizeY = n / 5, divider = 5, gridArray = cells };
        // the component works the grid's regions out when the location starts
        var t = Stopwatch.GetTimestamp();
        // This frame must come before the request, so that the start-up work is timed on its own
        // and not as part of the longest search frame.
        host.Frame();
        var regionsMs = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
        var longest = 0.0;
        t = Stopwatch.GetTimestamp();
        // The goal is 255.99 on both axes, just inside the last tile instead of on the outer edge
        // at 256.
        var request = nav.RequestPath(Vector2.Zero, new Vector2(n / 5f - 0.01f, n / 5f - 0.01f));
        // The request call is timed as the first frame, which is why the frame count starts at 1.
        longest = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
        var frames = 1;
        // The cap ends the loop even if the request never reports that it is done.
        while (!request.isDone && frames < 100_000)
        {
            t = Stopwatch.GetTimestamp();
            host.Frame();
            longest = Math.Max(longest, Stopwatch.GetElapsedTime(t).TotalMilliseconds);
            frames++;
        }
        return (frames, longest, nav.searchBudget, regionsMs);
    }

    private static double Median(double[] values)
    {
        // Sorts the caller's array in place, so the order of the samples is lost. An even count
        // takes the mean of the middle two, so 1, 2, 4, 10 gives 3; an empty array gives 0.
        Array.Sort(values);
        var n = values.Length;
        return n == 0 ? 0 : n % 2 == 1 ? values[n / 2] : (values[n / 2 - 1] + values[n / 2]) / 2;
    }
}
