/*
 * Checks the grid path search against a slow reference search that follows the same movement
 * rules. Tests draw small maps as text, Grid turns them into a byte array with one cell per
 * character, and the paths that come back are lists of cell indices x + y * w. Cost adds up such a
 * path and BruteForceCost gives the cheapest possible cost, so tests compare costs and need not
 * care which of several equally cheap paths was chosen. Other tests pin the outcomes without a
 * path, the use of regions to refuse a search, and searching in steps through Begin, Step and
 * GetPath.
 */
using CafeClues.Engine.World;

namespace CafeClues.Engine.Tests.World;

public sealed class GridAStarTests
{
    /// <summary>A grid from rows of text, top row first: '#' blocked, anything else walkable; S and E mark the ends.</summary>
    private static GridAStar Grid(string[] rows, out (int x, int y) s, out (int x, int y) e)
    {
        // The width is taken from the first row, so the rows must be equally long.
        int h = rows.Length, w = rows[0].Length;
        var cells = new byte[w * h];
        // A map without an S or an E leaves that end at (0, 0).
        s = e = (0, 0);
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var ch = rows[y][x];
                cells[x + y * w] = (byte)(ch == '#' ? 0 : 1);
                if (ch == 'S')
                {
                    s = (x, y);
                }
                if (ch == 'E')
                {
                    e = (x, y);
                }
            }
        }
        return new GridAStar(w, h, cells);
    }

    /// <summary>
    /// Adds 1 for a straight step and the square root of 2 for a diagonal one, and fails on a jump
    /// or a repeated cell. A path of one cell costs 0.
    /// </summary>
    private static float Cost(List<int> path, int w)
    {
        var c = 0f;
        for (var i = 1; i < path.Count; i++)
        {
            // Undoes x + y * w: in a grid 8 wide, index 11 is column 3, row 1.
            int ax = path[i - 1] % w, ay = path[i - 1] / w, bx = path[i] % w, by = path[i] / w;
            Assert.True(Math.Abs(ax - bx) <= 1 && Math.Abs(ay - by) <= 1 && path[i] != path[i - 1], "steps go to a neighbour");
            c += ax != bx && ay != by ? MathF.Sqrt(2) : 1;
        }
        return c;
    }

    [Fact]
    public void A_maze_is_walked_along_its_only_corridor_at_the_cheapest_cost()
    {
        string[] maze =
        [
            "S.#.....",
            "#.#.###.",
            "#.#...#.",
            "#.###.#.",
            "#.....#E",
        ];
        var g = Grid(maze, out var s, out var e);
        var path = new List<int>();
        Assert.True(g.FindPath(s.x, s.y, e.x, e.y, path));
        Assert.Equal(s.x + s.y * 8, path[0]);
        Assert.Equal(e.x + e.y * 8, path[^1]);
        foreach (var i in path)
        {
            Assert.NotEqual('#', maze[i / 8][i % 8]);
        }
        // The cheapest walk has 9 straight and 7 diagonal steps, about 18.9; the corridor's
        // corners are cut diagonally.
        Assert.Equal(BruteForceCost(maze, s, e), Cost(path, 8), 3);
    }

    [Fact]
    public void Random_grids_give_the_cheapest_path_that_a_plain_search_finds()
    {
        // The fixed seed gives the same grids on each run, so a failure can be repeated.
        var rnd = new Random(3);
        for (var round = 0; round < 40; round++)
        {
            var w = rnd.Next(5, 30);
            var h = rnd.Next(5, 30);
            var rows = new string[h];
            for (var y = 0; y < h; y++)
            {
                var chars = new char[w];
                for (var x = 0; x < w; x++)
                {
                    chars[x] = rnd.NextDouble() < 0.35 ? '#' : '.';
                }
                rows[y] = new string(chars);
            }
            var g = Grid(rows, out _, out _);
            // The list is reused for the ten searches of a grid, so cells left from an earlier
            // path would spoil the next cost.
            var path = new List<int>();
            for (var k = 0; k < 10; k++)
            {
                (int x, int y) s = (rnd.Next(w), rnd.Next(h));
                (int x, int y) e = (rnd.Next(w), rnd.Next(h));
                // The ends are drawn without regard to walls, so blocked starts, blocked ends and
                // equal ends can come up; the reference must treat them just as the search does.
                var expected = BruteForceCost(rows, s, e);
                var found = g.FindPath(s.x, s.y, e.x, e.y, path);
                Assert.Equal(!float.IsPositiveInfinity(expected), found);
                if (found)
                {
                    // Three decimals leave room for rounding, because the two sums of floats may
                    // add their steps in a different order.
                    Assert.Equal(expected, Cost(path, w), 3);
                }
            }
        }
    }

    [Theory]
    [InlineData("walled off", new[] { "S.#..", "..#..", "###..", "....E" })]
    [InlineData("end blocked", new[] { "S....", ".....", "....#" })]
    public void No_path_is_given_when_the_end_cannot_be_entered(string why, string[] rows)
    {
        var g = Grid(rows, out var s, out _);
        // The end is the bottom right corner and not the E, since the map with the blocked end has
        // a '#' there.
        var ex = rows[0].Length - 1;
        var ey = rows.Length - 1;
        // The stale 99 shows that a failed search empties the caller's list.
        var path = new List<int> { 99 };
        Assert.False(g.FindPath(s.x, s.y, ex, ey, path), why);
        Assert.Empty(path);
        Assert.Equal(GridSearchStatus.NotFound, g.status);
    }

    [Fact]
    public void A_blocked_start_may_be_left_and_a_diagonal_may_pass_between_two_blocked_cells()
    {
        string[] rows =
        [
            "#.",
            ".#",
        ];
        var cells = new byte[] { 1, 1, 1, 0 };
        // the start (0,0) itself blocked, and from (1,0) to (0,1) the step squeezes between two blocked cells
        cells[0] = 0;
        // The cells are now 0, 1, 1, 0: index 0 is (0,0), 1 is (1,0), 2 is (0,1) and 3 is (1,1). A
        // blocked cell may not be entered, but a search may begin on one, which gives [0, 2]; the
        // diagonal from 1 to 2 is allowed although both cells beside it are blocked.
        cells[3] = 0;
        var g = new GridAStar(2, 2, cells);
        var path = new List<int>();
        Assert.True(g.FindPath(0, 0, 0, 1, path));
        Assert.Equal([0, 2], path);
        Assert.True(g.FindPath(1, 0, 0, 1, path));
        Assert.Equal([1, 2], path);
        Assert.Equal(2, rows.Length);
    }

    [Fact]
    public void The_same_cell_is_a_path_of_one_even_when_blocked()
    {
        // Index 4 is the centre, (1,1), and the only blocked cell.
        var g = new GridAStar(3, 3, [1, 1, 1, 1, 0, 1, 1, 1, 1]);
        var path = new List<int>();
        Assert.True(g.FindPath(1, 1, 1, 1, path));
        Assert.Equal([4], path);
    }

    [Fact]
    public void Another_region_is_refused_without_a_search_and_a_lasting_change_is_learnt()
    {
        string[] rows =
        [
            "S..#....",
            "...#....",
            "...#...E",
        ];
        var g = Grid(rows, out var s, out var e);
        var path = new List<int>();
        Assert.NotEqual(g.RegionOf(s.x, s.y), g.RegionOf(e.x, e.y));
        Assert.Equal(GridSearchStatus.NotFound, g.Begin(s.x, s.y, e.x, e.y));
        // No cell was expanded, so the answer came from comparing regions alone.
        Assert.Equal(0, g.expanded);

        // open the wall for good: the regions join and the search goes through
        var cells = typeof(GridAStar).GetField("_cells", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!;
        // This is the grid's own array, so writing to it changes the map behind the grid's back;
        // CellChanged has to follow each write for the regions to be brought up to date.
        var bytes = (byte[])cells.GetValue(g)!;
        bytes[3 + 1 * 8] = 1;
        g.CellChanged(3, 1);
        Assert.Equal(g.RegionOf(s.x, s.y), g.RegionOf(e.x, e.y));
        Assert.True(g.FindPath(s.x, s.y, e.x, e.y, path));
        // The wall fills column 3 on all three rows, so the opened cell, index 11, is the one way
        // across.
        Assert.Contains(3 + 1 * 8, path);

        // and close it again: the regions are worked out anew
        bytes[3 + 1 * 8] = 0;
        g.CellChanged(3, 1);
        Assert.False(g.FindPath(s.x, s.y, e.x, e.y, path));
        // Zero expanded cells shows that the new wall is known to the regions, not merely met
        // during a search.
        Assert.Equal(0, g.expanded);
    }

    [Fact]
    public void A_search_run_in_steps_finds_what_one_run_at_once_finds()
    {
        var rnd = new Random(9);
        var n = 64;
        var cells = new byte[n * n];
        for (var i = 0; i < cells.Length; i++)
        {
            cells[i] = (byte)(rnd.NextDouble() < 0.3 ? 0 : 1);
        }
        // Both corners are opened by hand, as the random fill may have blocked them.
        cells[0] = cells[^1] = 1;
        var g = new GridAStar(n, n, cells);
        var once = new List<int>();
        var found = g.FindPath(0, 0, n - 1, n - 1, once);
        var steps = 0;
        // Starts the same search afresh on the grid that has just finished one.
        g.Begin(0, 0, n - 1, n - 1);
        while (g.Step(50) == GridSearchStatus.Running)
        {
            // Counts the calls that ended with the search still running. A search refused at once
            // would leave this at 0 and fail the last check.
            steps++;
        }
        var stepped = new List<int>();
        Assert.Equal(found, g.GetPath(stepped));
        // The cells themselves must match, not just the cost, so pausing may not change the order
        // in which the search proceeds.
        Assert.Equal(once, stepped);
        Assert.True(steps > 1, "the search took several steps");
    }

    /// <summary>Dijkstra over the same rules, for reference.</summary>
    private static float BruteForceCost(string[] rows, (int x, int y) s, (int x, int y) e)
    {
        int h = rows.Length, w = rows[0].Length;
        var dist = new float[w * h];
        Array.Fill(dist, float.PositiveInfinity);
        var done = new bool[w * h];
        dist[s.x + s.y * w] = 0;
        // Each round settles the unsettled cell with the smallest distance, found by scanning the
        // whole array. That is slow but simple enough to trust as a reference on small grids.
        while (true)
        {
            var best = -1;
            for (var i = 0; i < dist.Length; i++)
            {
                if (!done[i] && !float.IsPositiveInfinity(dist[i]) && (best < 0 || dist[i] < dist[best]))
                {
                    best = i;
                }
            }
            // No reachable cell is left; cells never reached keep their infinite distance, which
            // callers read as no path.
            if (best < 0)
            {
                break;
            }
            done[best] = true;
            int bx = best % w, by = best / w;
            for (var dy = -1; dy <= 1; dy++)
            {
                for (var dx = -1; dx <= 1; dx++)
                {
                    int nx = bx + dx, ny = by + dy;
                    // Only the cell being entered is tested for a wall. That is why a blocked
                    // start can be left and why a diagonal may pass between two blocked cells.
                    if ((dx == 0 && dy == 0) || nx < 0 || ny < 0 || nx >= w || ny >= h || rows[ny][nx] == '#')
                    {
                        continue;
                    }
                    var c = dist[best] + (dx != 0 && dy != 0 ? MathF.Sqrt(2) : 1);
                    if (c < dist[nx + ny * w])
                    {
                        dist[nx + ny * w] = c;
                    }
                }
            }
        }
        return s == e ? 0 : dist[e.x + e.y * w];
    }
}
