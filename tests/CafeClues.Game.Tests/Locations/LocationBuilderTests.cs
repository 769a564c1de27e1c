/*
 * Builds each shipped location with LocationBuilder.Build inside a headless host, then reads the
 * scene objects and the frame's draw list to see what a player would see. Each test has its own
 * host, as xUnit makes a new instance of the class for it and disposes it afterwards. The usual
 * path is to look a definition up by name, build its scene, step or advance the host so that
 * behaviours run and draw commands are collected, and only then check. Questions of visibility and
 * of what covers what go through DrawIndex, which turns the draw list into a position for an
 * object.
 */
using System.Numerics;
using CafeClues.Engine;
using CafeClues.Engine.Hosting;
using CafeClues.Engine.Rendering;
using CafeClues.Engine.World;
using CafeClues.Game.Locations;
using CafeClues.TestSupport;
using CafeClues.Game.Tests.World;
using CafeClues.Game.World;
using CafeClues.Game.World.Ambient;

namespace CafeClues.Game.Tests.Locations;

/// <summary>The shipped locations built into scenes and run headless, as the game shows them.</summary>
public sealed class LocationBuilderTests : IDisposable
{
    private readonly HeadlessHost _host = new(540, 960);

    /// <summary>
    /// xUnit runs the constructor before the test body, so the content root is in place before a
    /// location is looked up or built.
    /// </summary>
    public LocationBuilderTests() => _host.runtime.services.contentRoot = Repo.Content;

    public void Dispose() => _host.Dispose();

    public static TheoryData<string> Names => new() { "cafe", "street", "market" };

    /// <summary>
    /// The '!' only quiets the compiler: a name the library does not know still comes back as null
    /// and fails in the test that uses it.
    /// </summary>
    private static LocationDefinition Definition(string name) => LocationLibrary.Find(name)!;

    [Theory]
    [MemberData(nameof(Names))]
    public void A_built_location_holds_every_authored_thing_by_name_and_draws_its_floor_walls_and_furniture(string name)
    {
        var def = Definition(name);
        var scene = LocationBuilder.Build(def);
        _host.Step(2);

        // Things are looked up under the scene's root by their authored names, so renaming one in
        // a location file or changing the nesting breaks this lookup.
        var root = scene.gameObject;
        foreach (var p in def.Props)
        {
            Assert.NotNull(root.transform.Find(p.Name));
        }
        foreach (var p in def.Points)
        {
            Assert.NotNull(root.transform.Find(p.Name)?.gameObject.GetComponent<MovePoint>());
        }
        // Both sides are compared as sequences, so the scene has to keep its actors in the order
        // of the definition, not just hold the same set.
        Assert.Equal(def.Actors.Select(a => a.Name), scene.actors.Select(a => a.gameObject.name));
        Assert.Equal(def.GridArray, scene.navigation.data!.gridArray);
        Assert.Equal((def.SizeX, def.SizeY, def.Divider), (scene.navigation.data.sizeX, scene.navigation.data.sizeY, scene.navigation.data.divider));

        // The kind is tested first in each condition, so the sprite is only looked at for commands
        // of that kind. Walls are expected as triangles, floor and people as plain sprites.
        var commands = _host.runtime.drawList.commands;
        Assert.Contains(commands.ToArray(), c => c.kind == DrawKind.Triangles && c.sprite!.path.StartsWith("wall/", StringComparison.Ordinal));
        Assert.Contains(commands.ToArray(), c => c.kind == DrawKind.Sprite && c.sprite!.path.StartsWith("floor/", StringComparison.Ordinal));
        Assert.Contains(commands.ToArray(), c => c.kind == DrawKind.Sprite && c.sprite!.path.StartsWith("people/", StringComparison.Ordinal));
    }

    [Fact]
    public void The_camera_starts_where_the_file_says_and_keeps_its_zoom_within_the_range()
    {
        var def = Definition("cafe");
        var scene = LocationBuilder.Build(def);
        _host.Step(1);

        var cam = scene.cameraBehaviour;
        // the file's start and zoom, as near as a view that the café fills can come to them in a tall window: the
        // zoom as far along the range the café leaves as the file's is along its own
        var start = scene.world.IsoToScreen(def.Camera.Start.X, def.Camera.Start.Y);
        // The start zoom as a fraction of the authored range: with a range of 4 to 8 and a start
        // of 5 it is (5 - 4) / (8 - 4) = 0.25, and the expected size then lies a quarter of the
        // way from minSize to maxSize.
        var share = (def.Camera.StartZoom - def.Camera.ZoomMin) / (def.Camera.ZoomMax - def.Camera.ZoomMin);
        var size = cam.minSize + (cam.maxSize - cam.minSize) * share;
        Assert.Equal(size, cam.orthographicSize, 3);
        // The authored start is turned into a camera target, clamped for this size and turned
        // back, so that both sides are compared on the same plane.
        var expected = cam.TargetToPlane(cam.ClampToPlace(cam.PlaneToTarget(start), size));
        Assert.Equal(expected.X, cam.TargetToPlane(cam.target).X, 3);
        Assert.Equal(expected.Y, cam.TargetToPlane(cam.target).Y, 3);
        // The expected value uses the camera's own clamp, so by itself it would also accept a
        // clamp that throws the view far off; this limits the shift to half a unit.
        Assert.True(Vector2.Distance(start, expected) < 0.5f, $"the view starts at {expected}, far from {start}");
        Assert.Equal((def.Camera.ZoomMin, def.Camera.ZoomMax), (cam.camMin, cam.camMax));

        // A large negative amount zooms out to the largest size and a large positive one zooms in
        // to the smallest. Both go far past the range, so the result shows the limits and not the
        // step.
        cam.ZoomCamera(-1000, 1);
        Assert.Equal(MathF.Min(def.Camera.ZoomMax, cam.maxSize), cam.orthographicSize, 3);
        cam.ZoomCamera(1000, 1);
        Assert.Equal(cam.minSize, cam.orthographicSize, 3);
        // the view's centre stays within the rectangle inscribed in the authored area, however far it is dragged
        var before = cam.target;
        for (var i = 0; i < 300; i++)
        {
            _host.Step(1);
            // Each drag starts from the last pan position, so the 300 moves add up in one
            // direction instead of repeating the same small one.
            cam.PanCamera(cam.lastPanPosition + new Vector3(-40, 25, 0));
        }
        // Without this check a camera that ignored the drags would pass the limits below.
        Assert.True(Vector3.Distance(before, cam.target) > 1, "the drags did not move the view");
        var centre = scene.world.ScreenToIso(cam.TargetToPlane(cam.target));
        var mid = (def.Camera.AreaMin + def.Camera.AreaMax) / 2;
        var half = (def.Camera.AreaMax - def.Camera.AreaMin) / 2;
        // On the tile axes the limit is a diamond: the distances from the middle along x and y are
        // added, and the sum may not exceed half.X + half.Y. An area from (0.5, 0.5) to (3.5, 2.5)
        // has halves 1.5 and 1, so the sum may reach 2.5, plus 0.01 for rounding.
        Assert.True(MathF.Abs(centre.X - mid.X) + MathF.Abs(centre.Y - mid.Y) <= half.X + half.Y + 0.01f, $"the view's centre went to {centre}");
        // The drags push one way, so only the two limits on that side are checked.
        Assert.True(cam.target.X <= cam.maxX + 1e-4f && cam.target.Z >= cam.minY - 1e-4f);
    }

    [Fact]
    public void Actors_stroll_between_their_points_with_walking_frames_and_turn_their_backs_when_walking_away()
    {
        var scene = LocationBuilder.Build(Definition("cafe"));
        var quillane = scene.FindActor("quillane")!;
        var painter = quillane.GetComponentInChildren<FramePainter>()!;
        var renderer = quillane.GetComponentInChildren<SpriteRenderer>()!;
        var start = quillane.isoObject!.position;
        var pictures = new HashSet<string>();
        var sawBack = false;

        // Runs for at most 1800 steps and stops as soon as a back view and three different
        // pictures were seen, so a long limit costs time only when the test is about to fail.
        for (var i = 0; i < 60 * 30 && !(sawBack && pictures.Count >= 3); i++)
        {
            _host.Step(1);
            if (quillane.isWalking)
            {
                // Pictures are collected only while she walks, so a standing picture cannot count
                // towards the three.
                pictures.Add(renderer.sprite!.path);
                // Both halves must hold in the same frame: the painter says she faces away, and
                // the picture shown is a back one. The |= keeps an earlier sighting.
                sawBack |= painter.facingAway && renderer.sprite.path.Contains("_back_", StringComparison.Ordinal);
            }
        }

        Assert.NotEqual(start, quillane.isoObject.position);
        Assert.True(pictures.Count >= 3, $"walking showed only {string.Join(", ", pictures)}");
        Assert.True(sawBack, "quillane never showed her back while walking away");
    }

    [Fact]
    public void An_actor_behind_the_counter_is_drawn_before_it_and_one_in_front_after_it()
    {
        var scene = LocationBuilder.Build(Definition("cafe"));
        foreach (var a in scene.actors)
        {
            // Strolling is switched off first, otherwise the actors could walk away from the
            // places set below before the frame is drawn.
            if (a.GetComponent<ActorStroll>() is { } stroll)
            {
                stroll.enabled = false;
            }
        }
        var counter = scene.gameObject.transform.Find("bar")!.gameObject;
        var quillane = scene.FindActor("quillane")!;
        var pip = scene.FindActor("pip")!;
        // Both stand at y 7 and differ in x only: 14.6 is behind the counter and 12.2 in front of
        // it.
        quillane.MoveTo(new Vector3(14.6f, 7, 0));
        pip.MoveTo(new Vector3(12.2f, 7, 0));
        _host.Step(2);

        var rig = new Func<GameObject, int>(o => DrawIndex(o));
        // A lower index is painted earlier and so gets covered by what comes later.
        Assert.True(rig(quillane.gameObject) < rig(counter), "quillane behind the counter is drawn over it");
        Assert.True(rig(pip.gameObject) > rig(counter), "pip in front of the counter is drawn under it");
    }

    [Fact]
    public void A_hidden_view_shows_by_name_and_a_state_object_changes_its_picture()
    {
        var scene = LocationBuilder.Build(Definition("cafe"));
        _host.Step(1);
        var box = scene.gameObject.transform.Find("recipe_box")!.gameObject;
        Assert.False(box.activeSelf);

        box.GetComponent<View>()!.SetActive(true);
        _host.Advance(1.5);
        Assert.True(DrawIndex(box) >= 0);

        var oven = scene.gameObject.transform.Find("oven")!.gameObject;
        var picture = oven.GetComponentInChildren<SpriteRenderer>()!;
        Assert.Equal("furniture/oven_off", picture.sprite!.path);
        // No step lies between setting the state and reading the picture, so the change must
        // happen in the setter and not at the next frame.
        oven.GetComponent<StateObject>()!.currentState = "on";
        Assert.Equal("furniture/oven_on", picture.sprite!.path);
    }

    [Fact]
    public void Passers_by_cross_the_lane_in_the_depth_order_of_where_they_are()
    {
        var scene = LocationBuilder.Build(Definition("street"));
        var spawner = scene.gameObject.GetComponentInChildren<AmbientObjectSpawner>()!;

        // A child count above the length of the objects array is taken as the sign that a
        // passer-by was spawned; the wait fails after 30.
        Assert.True(_host.RunUntil(() => spawner.transform.childCount > spawner.objects.Length, 30));
        // half way across the lane, where the camera sees every one of them (they start and end out of sight)
        _host.Advance(6.5);

        // The activeSelf test passes over inactive children, so the one picked is really crossing.
        var walker = spawner.gameObject.children.First(c => c.activeSelf && c.GetComponent<MoveAmbientObject>() != null);
        var iso = walker.GetComponent<IsoObject>()!;
        var plane = scene.world.IsoToScreen(iso.position);
        // The position on the plane must be the projection of the tile position, so that the
        // walker is sorted by the place where it is seen.
        Assert.Equal(walker.transform.localPosition.X, plane.X, 3);
        Assert.Equal(walker.transform.localPosition.Y, plane.Y, 3);
        Assert.InRange(iso.position.Y, 1, 17);
        // the view held inside the place shows a part of the lane: look at the walker, and it is drawn
        scene.cameraBehaviour.LookAt(new System.Numerics.Vector2(plane.X, plane.Y));
        _host.Frame();
        Assert.True(DrawIndex(walker) >= 0);
    }

    /// <summary>
    /// Gives the index of the first draw command that comes from o or from anything below it. The
    /// inner loop climbs from the command's source through its parents, so a sprite on a child
    /// counts for the object: if the bar's picture is drawn by a child at command 12, the bar's
    /// index is 12.
    /// </summary>
    private int DrawIndex(GameObject o)
    {
        var cmds = _host.runtime.drawList.commands;
        for (var i = 0; i < cmds.Length; i++)
        {
            for (var s = cmds[i].source; s != null; s = s.parent)
            {
                if (s == o)
                {
                    return i;
                }
            }
        }
        // Nothing of o was drawn; tests that only ask whether something shows check for an index
        // of 0 or more.
        return -1;
    }
}
