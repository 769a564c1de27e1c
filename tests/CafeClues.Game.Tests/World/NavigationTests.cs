/*
 * Checks path finding over a grid of walkable nodes: mapping points to nodes, searching, temporary
 * obstacles, free-node lookup and the data behind the grid. Most tests give WorldRig rows of text
 * in which # is a wall, then ask its navigation component for paths or nodes. The divider is the
 * number of nodes to a world unit, so points are multiplied by it and cut down to a node. The
 * component searches the live grid, so writes to NavigationData show in the next search.
 */
using System.Numerics;
using CafeClues.Engine;
using CafeClues.Game.World;

namespace CafeClues.Game.Tests.World;

public sealed class NavigationTests
{
    /// <summary>
    /// Read as Room[y][x], with the first row at y = 0. The inner walls make the way to (4, 4) wind
    /// round from the right-hand side.
    /// </summary>
    private static readonly string[] Room =
    [
        "..........",
        "..######..",
        "..#....#..",
        "..#.##.#..",
        "..#..#....",
        "..####.#..",
        "..........",
    ];

    [Fact]
    public void Points_map_to_nodes_and_nodes_back_to_their_corners_with_a_divider_of_two()
    {
        // Eight by eight nodes with two to a unit cover four by four units.
        using var rig = new WorldRig(new string[8].Select(_ => "........").ToArray(), divider: 2);
        var nav = rig.navigation!;
        // 1.3 and 0.6 double to 2.6 and 1.2, which are cut to 2 and 1. The way back gives the
        // node's corner, (1.0, 0.5), and not the point asked for.
        Assert.Equal(new NodePoint(2, 1), nav.GetNodePosition(new Vector2(1.3f, 0.6f)));
        Assert.Equal(new Vector2(1.0f, 0.5f), nav.GetIsoPosition(2, 1));
        // The size of a node rectangle is the last node minus the first: 1 by 1 here covers nodes
        // 2 and 3 on both axes.
        Assert.Equal(new NodeRect(2, 2, 1, 1), nav.GetNavigationRect(new Rect(1, 1, 0.5f, 0.5f)));
        Assert.True(nav.PositionInGrid(7, 7));
        Assert.False(nav.PositionInGrid(8, 0));
        Assert.False(nav.PositionInGrid(-1, 0));
        Assert.Equal(2, nav.divider);
    }

    [Fact]
    public void A_path_goes_around_walls_into_a_room_and_lists_every_node_from_start_to_end()
    {
        using var rig = new WorldRig(Room);
        var nav = rig.navigation!;
        var path = nav.GetPath(new Vector2(0.5f, 0.5f), new Vector2(4.2f, 4.7f));
        Assert.NotNull(path);
        Assert.Equal((0, 0), (path![0].x, path[0].y));
        Assert.Equal((4, 4), (path[^1].x, path[^1].y));
        foreach (var n in path)
        {
            Assert.NotEqual('#', Room[n.y][n.x]);
            Assert.True(n.walkable);
        }
        for (var i = 1; i < path.Count; i++)
        {
            // Neighbours in the list may differ by one on both axes, so diagonal steps are allowed
            // but gaps are not.
            Assert.True(Math.Abs(path[i].x - path[i - 1].x) <= 1 && Math.Abs(path[i].y - path[i - 1].y) <= 1);
        }
        // the room's only door is at (6, 4): the path passes it
        Assert.Contains(path, n => n.x == 6 && n.y == 4);
        // the same nodes every time: they are the grid's
        Assert.Same(path[0], nav.data!.grid![0, 0]);
    }

    [Theory]
    [InlineData("outside the grid", 0.5f, 0.5f, 12f, 3f)]
    [InlineData("from outside", -1f, 0.5f, 1f, 1f)]
    [InlineData("end in a wall", 0.5f, 0.5f, 3.5f, 1.5f)]
    public void No_path_when_an_end_is_outside_or_blocked(string why, float fx, float fy, float tx, float ty)
    {
        using var rig = new WorldRig(Room);
        Assert.True(rig.navigation!.GetPath(new Vector2(fx, fy), new Vector2(tx, ty)) == null, why);
    }

    [Fact]
    public void A_start_in_a_wall_may_step_out_and_the_node_one_stands_on_is_its_own_path()
    {
        using var rig = new WorldRig(Room);
        var nav = rig.navigation!;
        // (2.5, 1.5) is the wall node (2, 1). Only the end has to be walkable, so whoever stands
        // in a wall can still leave it.
        var out1 = nav.GetPath(new Vector2(2.5f, 1.5f), new Vector2(0.5f, 0.5f));
        Assert.NotNull(out1);
        Assert.Equal((2, 1), (out1![0].x, out1[0].y));
        // Both points fall in node (3, 2), and the path is that one node, not an empty list or
        // null.
        var here = nav.GetPath(new Vector2(3.2f, 2.9f), new Vector2(3.7f, 2.1f));
        Assert.Single(here!);
        Assert.Equal((3, 2), (here![0].x, here[0].y));
    }

    [Fact]
    public void A_divider_of_two_walks_half_tiles()
    {
        // 4 x 3 tiles, 8 x 6 nodes: a wall of nodes with a one-node gap
        string[] nodes =
        [
            "........",
            "........",
            "####.###",
            "........",
            "........",
            "........",
        ];
        using var rig = new WorldRig(nodes, divider: 2);
        var path = rig.navigation!.GetPath(new Vector2(0.2f, 0.2f), new Vector2(0.2f, 2.7f));
        Assert.NotNull(path);
        Assert.Contains(path!, n => n.x == 4 && n.y == 2);
        Assert.Equal((0, 5), (path![^1].x, path[^1].y));
        // The end (0.2, 2.7) becomes node (0, 5), whose corner is 5 / 2 = 2.5 units up.
        Assert.Equal(new Vector2(0, 2.5f), rig.navigation.GetIsoPosition(path[^1].x, path[^1].y));
    }

    [Fact]
    public void Temporary_obstacles_block_for_one_request_only()
    {
        using var rig = new WorldRig(new string[8].Select(_ => "........").ToArray(), divider: 2);
        var nav = rig.navigation!;
        var grid = nav.data!.grid!;
        // 0.5 x 0.5 at (1, 1): the nodes (2..3, 2..3) during the request
        var obstacle = new[] { new Rect(1, 1, 0.5f, 0.5f) };
        var free = nav.GetFreeNodesInAndNearRect(new Rect(1, 1, 0.5f, 0.5f), obstacle);
        Assert.DoesNotContain(free, n => n.x is >= 2 and <= 3 && n.y is >= 2 and <= 3);
        Assert.Contains(free, n => n.x == 1 && n.y == 1);
        Assert.Contains(free, n => n.x == 4 && n.y == 4);
        // The obstacle is put into the shared grid for the request, so it has to be taken out
        // again or later searches would meet it.
        for (var x = 2; x <= 3; x++)
        {
            for (var y = 2; y <= 3; y++)
            {
                Assert.True(grid.IsWalkable(x, y), "unblocked after the request");
            }
        }
        // The end (1.2, 1.2) is node (2, 2), inside the obstacle, so there is no path until the
        // obstacle is left out.
        Assert.Null(nav.GetPath(new Vector2(0, 0), new Vector2(1.2f, 1.2f), obstacle));
        Assert.NotNull(nav.GetPath(new Vector2(0, 0), new Vector2(1.2f, 1.2f)));
        // a wall of obstacles across the floor cuts the way for that request only
        var wall = new[] { new Rect(0, 2, 3.9f, 0.1f) };
        Assert.Null(nav.GetPath(new Vector2(0, 0), new Vector2(0.2f, 3.5f), wall));
        Assert.NotNull(nav.GetPath(new Vector2(0, 0), new Vector2(0.2f, 3.5f)));
    }

    [Fact]
    public void Free_nodes_fall_back_to_a_ring_two_nodes_out()
    {
        string[] nodes =
        [
            ".......",
            "...#...",
            "..###..",
            "..#.#..",
            "..###..",
            ".......",
            ".......",
        ];
        using var rig = new WorldRig(nodes);
        var nav = rig.navigation!;
        // the area (3,3) and its ring one node out: only the area's own node is free
        var near = nav.GetFreeNodesInAndNearRect(new Rect(3, 3, 0, 0));
        Assert.Single(near);
        // Blocking (3, 3) as well leaves nothing free within one node, which forces the wider
        // search.
        var blocked = nav.GetFreeNodesInAndNearRect(new Rect(3, 3, 0, 0), [new Rect(3, 3, 0, 0)]);
        // nothing within one node: the border two nodes out, bottom row, top row, then the sides between
        Assert.NotEmpty(blocked);
        Assert.All(blocked, n => Assert.True(Math.Max(Math.Abs(n.x - 3), Math.Abs(n.y - 3)) == 2));
        // (3, 1) lies on the outer border but is a wall, so it is left out: 16 border nodes give
        // 15 results.
        Assert.DoesNotContain(blocked, n => n.x == 3 && n.y == 1);
        // bottom row left to right first, then the top row, then the sides
        Assert.Equal([(1, 1), (2, 1), (4, 1), (5, 1), (1, 5), (2, 5), (3, 5), (4, 5), (5, 5), (1, 2), (5, 2), (1, 3), (5, 3), (1, 4), (5, 4)],
            blocked.Select(n => (n.x, n.y)));
        Assert.True(nav.data!.grid!.IsWalkable(3, 3));
    }

    [Fact]
    public void Without_bytes_every_node_has_the_default_and_later_writes_reach_the_search()
    {
        using var rig = new WorldRig();
        // No bytes are given, so the grid is filled from defaultWalkable when it is needed.
        var data = new NavigationData { sizeX = 4, sizeY = 4, defaultWalkable = true };
        var nav = new GameObject("nav", rig.world.gameObject).AddComponent<NavigationComponent>();
        nav.SetNavigationData(data);
        Assert.NotNull(nav.GetPath(Vector2.Zero, new Vector2(3.5f, 3.5f)));
        Assert.True(data.grid![2, 2].walkable);
        // a wall written through the data, then through a node: both reach the search at once
        for (var y = 0; y < 4; y++)
        {
            data.SetData(2, y, false);
        }
        Assert.Equal(0, data[2, 1]);
        Assert.Null(nav.GetPath(Vector2.Zero, new Vector2(3.5f, 3.5f)));
        // Opening (2, 3) through the node alone makes a gap in the wall, and the path comes back.
        data.grid[2, 3].walkable = true;
        Assert.Equal(1, data.grid.IsWalkable(2, 3) ? 1 : 0);
        Assert.NotNull(nav.GetPath(Vector2.Zero, new Vector2(3.5f, 3.5f)));
    }

    [Fact]
    public void Setting_a_node_array_writes_fresh_bytes_and_a_missing_node_takes_the_default()
    {
        var data = new NavigationData { sizeX = 2, sizeY = 2, defaultWalkable = false };
        var nodes = new PathNodeData?[2, 2];
        nodes[0, 0] = new PathNodeData(0, 0, true);
        nodes[1, 0] = new PathNodeData(1, 0, true);
        nodes[0, 1] = null;
        nodes[1, 1] = new PathNodeData(1, 1, true);
        data.SetArray(nodes);
        // The bytes run row by row, x first: (0, 1) is at 1 × 2 + 0 = 2, and it is 0 because the
        // missing node takes the default of false.
        Assert.Equal([1, 1, 0, 1], data.gridArray!);
        // The nodes handed in are kept as the grid's own, and only the missing one is made anew.
        Assert.Same(nodes[0, 0], data.grid![0, 0]);
        Assert.False(data.grid[0, 1].walkable);
        // the kept nodes read the grid live
        data.SetData(1, 1, false);
        Assert.False(nodes[1, 1]!.walkable);
    }

    [Fact]
    public void A_long_search_asked_for_without_waiting_is_carried_over_frames_to_the_same_path()
    {
        // The fixed seed gives the same maze on each run, with about three nodes in ten blocked.
        var rnd = new Random(5);
        var rows = new string[60];
        for (var y = 0; y < rows.Length; y++)
        {
            var chars = new char[60];
            for (var x = 0; x < 60; x++)
            {
                chars[x] = rnd.NextDouble() < 0.3 ? '#' : '.';
            }
            rows[y] = new string(chars);
        }
        // The two corners are opened by hand because chance could have walled in the start or the
        // end itself.
        rows[0] = "." + rows[0][1..];
        rows[59] = rows[59][..59] + ".";
        using var rig = new WorldRig(rows);
        var nav = rig.navigation!;
        var direct = nav.GetPath(Vector2.Zero, new Vector2(59.5f, 59.5f));
        // A budget this small can't finish a 60 by 60 search in one go, so the request must still
        // be open when RequestPath returns.
        nav.searchBudget = 20;
        var request = nav.RequestPath(Vector2.Zero, new Vector2(59.5f, 59.5f));
        Assert.False(request.isDone);
        var frames = 0;
        // The cap on frames makes a search that never ends fail the test instead of hanging it.
        while (!request.isDone && frames < 10_000)
        {
            rig.host.Frame();
            frames++;
        }
        Assert.True(frames > 1);
        // Coordinates are compared in order, so the split search must find the very same route and
        // not just one as long.
        Assert.Equal(direct?.Select(n => (n.x, n.y)), request.path?.Select(n => (n.x, n.y)));
        // an end in another region is answered at once
        var walled = nav.RequestPath(Vector2.Zero, new Vector2(-5, -5));
        Assert.True(walled.isDone);
        Assert.Null(walled.path);
    }
}
