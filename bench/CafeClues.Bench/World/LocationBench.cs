/*
 * Measures the steady frame cost of a room built in code, with actors strolling about in it. Run
 * reads the arguments, has Build assemble the scene, steps the warm-up frames and then samples
 * each frame on its own for time and bytes. Build returns its own tally of objects, along with the
 * world and the actors, which Run needs for its report. The navigation grid is shared ground
 * inside Build: furniture blocks cells in it first, and the move points are then placed on cells
 * that stayed open.
 */
using System.Globalization;
using System.Numerics;
using CafeClues.Bench.Board;
using CafeClues.Engine;
using CafeClues.Engine.Animation;
using CafeClues.Engine.Hosting;
using CafeClues.Engine.Rendering;
using CafeClues.Engine.World;
using CafeClues.Game.World;

namespace CafeClues.Bench.World;

/// <summary>
/// A steady frame of a location with its actors walking, headless: update plus draw list of a synthetic room of
/// 24 × 24 tiles (a tiled floor, two walls with a door, forty pieces of furniture, move points) with actors that
/// stroll between the points along the navigation grid, timed and with the bytes it allocates counted.
/// </summary>
public static class LocationBench
{
    /// <summary>
    /// Tiles along each side of the room. The floor, the walls, the navigation grid and the random
    /// placement in Build are all derived from it.
    /// </summary>
    public const int Size = 24;
    public const int WarmupFrames = 6000;
    public const double TargetMilliseconds = 0.5;

    public static int Run(string[] args, TextWriter output)
    {
        var frames = 6000;
        var actors = 16;
        var warmup = WarmupFrames;
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == "--frames" && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var f) && f > 0)
            {
                frames = f;
                i++;
            }
            else if (args[i] == "--warmup" && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var w))
            {
                warmup = w;
                i++;
            }
            else if (args[i] == "--actors" && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var a) && a > 0)
            {
                actors = a;
                i++;
            }
            else
            {
                Console.Error.WriteLine($"location: unknown argument \"{args[i]}\" (expected --frames N, --warmup N or --actors N)");
                return 2;
            }
        }
        using var host = new HeadlessHost(1080, 1920);
        // A fixed seed, as are the Random(4) in Build and each stroll's own seed, so that runs can
        // be compared with each other.
        host.runtime.services.Seed(4);
        var objects = Build(actors, out var world, out var strolls);
        // long enough for every node, relation list and buffer to have grown to its size
        host.Step(warmup);

        // Created before the collections and the loop, so that its construction is not part of a
        // measured frame.
        var samples = new FrameSamples(frames);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var walking = 0;
        for (var i = 0; i < frames; i++)
        {
            samples.Begin();
            host.Frame();
            samples.End();
            // The walkers are counted after samples.End, so the count does not enter the frame's
            // time or bytes.
            foreach (var s in strolls)
            {
                if (s.isWalking)
                {
                    walking++;
                }
            }
        }
        var inv = CultureInfo.InvariantCulture;
        // The count of walkers adds up over all the frames: 48,000 over 6,000 frames would print
        // as 8.0 walking on average.
        output.WriteLine(string.Format(inv, "location: {0} objects, {1} sorted, {2} actors ({3:F1} walking on average), {4} draw commands, {5} frames",
            objects, world.objectCount, actors, walking / (double)frames, host.runtime.drawList.count, frames));
        output.WriteLine(string.Format(inv, "location: {0:F4} ms/frame mean, {1:F4} p95, {2:F4} max; {3:F1} bytes/frame, {4} frames allocated (max {5} bytes)",
            samples.MeanMilliseconds(), samples.P95Milliseconds(), samples.MaxMilliseconds(), samples.MeanBytes(), samples.AllocatingFrames(), samples.MaxBytes()));
        // The byte target applies to the sum of all frames, so a single allocating frame misses
        // it, whatever the mean says.
        var met = samples.TotalBytes() == 0 && samples.MeanMilliseconds() < TargetMilliseconds;
        output.WriteLine(string.Format(inv, "location: target 0 bytes and under {0} ms: {1}", TargetMilliseconds, met ? "met" : "missed"));
        return 0;
    }

    /// <summary>
    /// The returned count is kept by hand and leaves out the root, the floor's parent and the
    /// navigation object. With 16 actors it is 1 camera + 576 tiles + 2 walls + 80 for furniture +
    /// 12 points + 32 for actors = 703. Whoever adds objects has to raise count as well.
    /// </summary>
    private static int Build(int actorCount, out IsoWorld world, out List<InteractiveObjectComponent> actors)
    {
        var floorPicture = new Sprite("bench/floor", 200, 100);
        var furniturePicture = new Sprite("bench/table", 200, 180);
        var figurePicture = new Sprite("bench/person", 90, 150);
        var wallPicture = new Sprite("bench/wall", 100, 250);
        var count = 0;
        world = new GameObject("Location").AddComponent<IsoWorld>();
        var root = world.gameObject;
        var cam = new GameObject("Camera", root);
        var camera = cam.AddComponent<Camera>();
        camera.world = world;
        camera.orthographicSize = 6;
        camera.backgroundColor = Color.FromHex("#2b2220");
        var behaviour = cam.AddComponent<LocationCameraBehaviour>();
        behaviour.camMin = 4.5f;
        behaviour.camMax = 8;
        behaviour.LookAt(world.IsoToScreen(Size / 2f, Size / 2f));
        count++;

        // floor tiles under no isometric object, drawn first
        var floor = new GameObject("Floor", root);
        floor.AddComponent<SpriteRenderer>().sortingLayer = -1;
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                var t = new GameObject("t", floor);
                t.transform.localPosition = new Vector3(world.IsoToScreen(x, y), 0);
                var r = t.AddComponent<SpriteRenderer>();
                r.sprite = floorPicture;
                // The pivot is the middle of the picture's left edge, so that point of the picture
                // lands on the tile's projected corner (x, y).
                r.pivot = new Vector2(0, 0.5f);
                // The same layer as the parent's renderer; it is below 0 so that the floor is
                // drawn before the furniture and figures, which keep their default layer.
                r.sortingLayer = -1;
                count++;
            }
        }
        // Two walls 0.1 thick: one runs along x at y = 0, the other along y at the far x edge. The
        // rectangle at the end is the hole, the door in the first wall.
        Wall(root, world, wallPicture, new Vector3(0, 0, 0), new Vector3(Size, 0.1f, 2.5f), new Rect(5, 0, 1.2f, 2));
        Wall(root, world, wallPicture, new Vector3(Size - 0.1f, 0, 0), new Vector3(0.1f, Size, 2.5f), new Rect(10, 0.8f, 1.5f, 1));
        count += 2;

        var nav = new GameObject("Navigation", root).AddComponent<NavigationComponent>();
        const int divider = 2;
        // Two cells per tile along each side make 48 x 48 = 2304 cells, stored row by row: cell
        // (nx, ny) is at nx + ny * 48. All start open.
        var grid = new byte[Size * divider * Size * divider];
        Array.Fill(grid, (byte)1);
        var rnd = new Random(4);
        for (var i = 0; i < 40; i++)
        {
            // Gives 2 to 20 on each axis. With a width of at most 2 a piece ends at tile 22 of 24,
            // so the loops that block cells stay inside the grid and a free border remains along
            // the walls.
            var fx = 2 + rnd.Next(Size - 5);
            var fy = 2 + rnd.Next(Size - 5);
            var size = new Vector3(1 + rnd.Next(2), 1, 0.9f);
            var o = new GameObject("furniture" + i, root);
            var iso = o.AddComponent<IsoObject>();
            iso.size = size;
            iso.position = new Vector3(fx, fy, 0);
            var pic = new GameObject("picture", o);
            // The picture sits on a child object, shifted to the footprint's anchor, while the
            // parent carries the isometric size and position.
            pic.transform.localPosition = new Vector3(world.FootprintAnchor(size), 0);
            pic.AddComponent<SpriteRenderer>().sprite = furniturePicture;
            // Blocks each cell under the footprint. A piece at fx = 3, fy = 5 with a width of 2
            // blocks nx 6 to 9 and ny 10 to 11. Pieces may overlap, since setting a cell to 0
            // twice changes nothing.
            for (var ny = fy * divider; ny < (fy + size.Y) * divider; ny++)
            {
                for (var nx = fx * divider; nx < (fx + size.X) * divider; nx++)
                {
                    grid[nx + ny * Size * divider] = 0;
                }
            }
            count += 2;
        }
        // Assigned once the furniture has been entered, so the component is given the finished
        // grid.
        nav.data = new NavigationData { sizeX = Size, sizeY = Size, divider = divider, gridArray = grid };

        var points = new List<MovePoint>();
        for (var i = 0; i < 12; i++)
        {
            var p = new GameObject("point" + i, root);
            var iso = p.AddComponent<IsoObject>();
            // A point takes up no room, and it is not entered in the grid either.
            iso.size = Vector3.Zero;
            float px, py;
            do
            {
                // Draws whole tiles from 1 to 22 until the first cell of the tile is open, so no
                // point lies under furniture. Two points may share a tile.
                px = 1 + rnd.Next(Size - 2);
                py = 1 + rnd.Next(Size - 2);
            }
            while (grid[(int)(px * divider) + (int)(py * divider) * Size * divider] == 0);
            iso.position = new Vector3(px, py, 0);
            points.Add(p.AddComponent<MovePoint>());
            count++;
        }

        actors = new List<InteractiveObjectComponent>();
        for (var i = 0; i < actorCount; i++)
        {
            var a = new GameObject("actor" + i, root);
            var iso = a.AddComponent<IsoObject>();
            iso.size = new Vector3(0.5f, 0.5f, 1.5f);
            // The remainder wraps around: with 12 points, actor 12 starts at point 0 again, on the
            // same spot as actor 0.
            iso.position = points[i % points.Count].isoPosition;
            var fig = new GameObject("figure", a);
            fig.transform.localPosition = new Vector3(world.FootprintAnchor(iso.size), 0);
            fig.AddComponent<SpriteRenderer>().sprite = figurePicture;
            var animator = fig.AddComponent<Animator>();
            animator.AddParameter("Walk", AnimatorParameterType.Bool);
            animator.AddState(new AnimatorState("Idle", 1, true, [figurePicture]));
            // Both frames show the same picture, so the walk looks still but the animator has
            // frames to change. The state is tied to the Walk parameter added above.
            animator.AddState(new AnimatorState("Walk", 0.5f, true, [figurePicture, figurePicture]) { whileBool = "Walk" });
            fig.AddComponent<IsoFigure>();
            actors.Add(a.AddComponent<InteractiveObjectComponent>());
            var stroll = a.AddComponent<ActorStroll>();
            // Every actor holds the same list object, so a change to it would reach them all.
            stroll.points = points;
            stroll.pauseMin = 0.2f;
            stroll.pauseMax = 1.5f;
            stroll.speed = 1.2f;
            // A different seed for each actor keeps those that share settings and a starting point
            // from being seeded alike.
            stroll.seed = i + 1;
            count += 2;
        }
        return count;
    }

    /// <summary>
    /// Size and position are in isometric units. The hole belongs to the TileWall, not to the
    /// IsoObject that carries the footprint.
    /// </summary>
    private static void Wall(GameObject root, IsoWorld world, Sprite picture, Vector3 at, Vector3 size, Rect hole)
    {
        var o = new GameObject("wall", root);
        var iso = o.AddComponent<IsoObject>();
        iso.size = size;
        iso.position = at;
        var wall = o.AddComponent<TileWall>();
        wall.sprite = picture;
        wall.holeRect = hole;
    }
}
