using System.Numerics;
using CafeClues.Engine;
using CafeClues.Engine.Hosting;
using CafeClues.Engine.Rendering;
using CafeClues.Engine.UI;
using CafeClues.Engine.World;
using CafeClues.Game.Locations;
using CafeClues.Game.World;
using CafeClues.TestSupport;

namespace CafeClues.Game.Tests.World;

/// <summary>
/// The location camera kept inside its place: whatever the window's shape, the zoom, the pan or a scripted move,
/// the view shows nothing beyond the place (the zoom range is cut to the views the place can fill); the camera is
/// framed as the board's interface is.
/// </summary>
public sealed class CameraPlaceTests
{
    private const float Slack = 1e-3f;

    // pointer moves of a drag (pixels, y up): towards each corner of the screen
    private static readonly Vector2[] Corners = [new(-1, -1), new(1, -1), new(-1, 1), new(1, 1)];

    /// <summary>Window, place (world units), wheel notches (negative: out), which corner the drags pan to.</summary>
    public static TheoryData<int, int, float, float, int, int> Views => new()
    {
        // a place that covers the view both ways at every size the camera allows
        { 540, 960, 20, 14, -40, 0 },
        { 540, 960, 20, 14, -40, 3 },
        { 540, 960, 20, 14, 40, 1 },
        { 800, 600, 20, 14, -40, 2 },
        { 800, 600, 20, 14, 0, 3 },
        { 1080, 1920, 20, 14, -40, 1 },
        // a wide, low place: taller than it even at the smallest authored size, the zoom range is cut
        { 800, 600, 20, 4, -40, 0 },
        { 800, 600, 20, 4, 40, 3 },
        { 1080, 1920, 20, 4, -40, 2 },
        // a narrow, tall one
        { 540, 960, 5, 30, -40, 1 },
        { 800, 600, 5, 30, 40, 2 },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void Zooms_and_pans_never_show_beyond_the_place(int width, int height, float placeW, float placeH, int notches, int corner)
    {
        using var rig = new WorldRig();
        rig.host.runtime.SetScreenSize(width, height);
        var cam = rig.cameraBehaviour;
        rig.camera.fitCanvas = true;
        cam.camMin = 3;
        cam.camMax = 12;
        // the authored bounds leave the centre free: only the place holds the view
        cam.SetPlaneBounds(new Rect(-100, -100, 200, 200));
        var place = new Rect(30, -placeH / 2, placeW, placeH);
        cam.SetPlace(place);
        rig.host.Frame();
        AssertInside(rig.camera, place, "at the start");

        for (var i = 0; i < Math.Abs(notches); i++)
        {
            rig.host.input.AddScroll(Math.Sign(notches));
            rig.host.Frame();
            AssertInside(rig.camera, place, $"after {i + 1} notches");
        }
        var across = new Vector2(width, height) * 0.4f;
        var centre = new Vector2(width, height) / 2;
        for (var i = 0; i < 3; i++)
        {
            rig.host.DragScreen(centre - Corners[corner] * across, centre + Corners[corner] * across, 0.2);
            AssertInside(rig.camera, place, $"after drag {i + 1}");
        }
        rig.host.Advance(1);
        AssertInside(rig.camera, place, "settled");

        // zoomed out, the view reaches the place's size (as tall or as wide as it), never past the authored range
        var size = rig.camera.orthographicSize;
        var aspect = Canvas.ReferenceWidth / Canvas.ReferenceHeight;
        var fit = MathF.Min(placeH / 2, placeW / (2 * aspect));
        Assert.InRange(size, MathF.Min(cam.camMin, fit * LocationCameraBehaviour.MinZoomShare) - Slack, MathF.Min(cam.camMax, fit) + Slack);
        if (notches < 0)
        {
            Assert.Equal(Math.Min(fit, cam.camMax), size, 2);
        }
        else if (notches > 0 && fit >= cam.camMin)
        {
            Assert.Equal(cam.camMin, size, 3);
        }

        // a story move to a point far outside ends as near as the view can go, inside the place or round it
        var done = false;
        cam.MoveCamera(cam.PlaneToTarget(new Vector2(place.xMax + 50, place.yMax + 50)), 0.5f, 0, 0, false, () => done = true);
        for (var i = 0; i < 60 && !done; i++)
        {
            rig.host.Frame();
            AssertSceneInside(rig.camera, place, "during a scripted move");
        }
        Assert.True(done);
        Assert.False(cam.holdsPlace);

        // the player's next zoom brings the view back inside the place
        rig.host.input.AddScroll(1);
        rig.host.Frame();
        Assert.True(cam.holdsPlace);
        rig.host.Advance(1);
        AssertInside(rig.camera, place, "zoomed after the scene");
    }

    [Fact]
    public void The_camera_draws_into_the_same_portrait_area_as_the_interface_and_its_bars_take_no_taps()
    {
        using var rig = new WorldRig();
        rig.host.runtime.SetScreenSize(800, 600);
        rig.camera.fitCanvas = true;
        var wide = new GameObject("wide", rig.world.gameObject).AddComponent<SpriteRenderer>();
        wide.sprite = WorldRig.Picture;
        wide.size = new Vector2(40, 2);
        rig.host.Step(2);

        var area = Canvas.FitArea(800, 600, out _);
        Assert.Equal(area, rig.camera.pixelRect);
        Assert.Equal(337.5f, area.width, 3);
        Assert.Equal(600 / (2 * rig.camera.orthographicSize), rig.camera.pixelsPerUnit, 3);
        // what is drawn is cut to the area, as the board's own pictures are
        var drawn = rig.host.runtime.drawList.commands.ToArray().Where(c => c.kind == DrawKind.Sprite).ToArray();
        Assert.NotEmpty(drawn);
        Assert.All(drawn, c => Assert.True(c.hasClip && c.clip.x == area.x && c.clip.width == area.width, "a picture is not cut to the portrait area"));

        // the wide picture lies under the bars too, but only the portrait area answers
        var hits = new List<GameObject>();
        var y = rig.camera.WorldToScreenPoint(new Vector2(0, 1)).Y;
        rig.camera.Raycast(new Vector2(400, y), hits);
        Assert.NotEmpty(hits);
        hits.Clear();
        rig.camera.Raycast(new Vector2(50, y), hits);
        Assert.Empty(hits);
    }

    public static TheoryData<string, int, int> Shipped => new()
    {
        { "cafe", 540, 960 }, { "cafe", 800, 600 }, { "cafe", 1080, 1920 },
        { "street", 540, 960 }, { "street", 800, 600 }, { "street", 1080, 1920 },
        { "market", 540, 960 }, { "market", 800, 600 }, { "market", 1080, 1920 },
    };

    [Theory]
    [MemberData(nameof(Shipped))]
    public void A_shipped_location_fills_its_view_zoomed_out_and_in_and_panned_to_each_corner(string name, int width, int height)
    {
        {
            using var host = new HeadlessHost(width, height);
            host.runtime.services.contentRoot = Repo.Content;
            var def = LocationLibrary.Find(name)!;
            var scene = LocationBuilder.Build(def);
            host.Step(2);
            var cam = scene.cam!;
            var behaviour = cam.gameObject.GetComponent<LocationCameraBehaviour>()!;
            Assert.True(cam.fitCanvas);
            Assert.Equal(Canvas.FitArea(width, height, out _), cam.pixelRect);
            AssertOnGround(def, scene.world, cam, "at the start");

            var centre = new Vector2(width, height) / 2;
            foreach (var notch in new[] { -1, 1 })
            {
                for (var i = 0; i < 40; i++)
                {
                    host.input.AddScroll(notch);
                    host.Frame();
                }
                host.Advance(1);
                var size = cam.orthographicSize;
                Assert.Equal(notch < 0 ? behaviour.maxSize : behaviour.minSize, size, 3);
                AssertOnGround(def, scene.world, cam, $"zoomed {(notch < 0 ? "out" : "in")}");
                foreach (var c in Corners)
                {
                    for (var i = 0; i < 3; i++)
                    {
                        host.DragScreen(centre - c * centre * 0.8f, centre + c * centre * 0.8f, 0.2);
                    }
                    host.Advance(1);
                    AssertOnGround(def, scene.world, cam, $"size {size:0.##}, panned towards {c}");
                }
            }
            // zoomed out the view is not much smaller than the place lets it be: it shows a good share of the room
            Assert.True(behaviour.maxSize > 2, $"largest size {behaviour.maxSize}");
        }
    }

    /// <summary>Each corner of the view lies on a floor tile or on the face of a wall of the location.</summary>
    private static void AssertOnGround(LocationDefinition def, IsoWorld world, Camera camera, string when)
    {
        var v = camera.visibleRect;
        // a hair inside, so that a corner exactly on the outline counts as on it
        var inset = new Vector2(1e-3f);
        foreach (var corner in new[] { new Vector2(v.xMin, v.yMin) + inset, new Vector2(v.xMax, v.yMin) + new Vector2(-inset.X, inset.Y), new Vector2(v.xMin, v.yMax) + new Vector2(inset.X, -inset.Y), new Vector2(v.xMax, v.yMax) - inset })
        {
            Assert.True(OnGround(def, world, corner), $"{when}: the view's corner {corner} shows the backdrop ({def.Name})");
        }
    }

    private static bool OnGround(LocationDefinition def, IsoWorld world, Vector2 plane)
    {
        var iso = world.ScreenToIso(plane);
        if (def.HasFloor((int)MathF.Floor(iso.X), (int)MathF.Floor(iso.Y)))
        {
            return true;
        }
        foreach (var w in def.Walls)
        {
            // the height on the wall's plane at which the point lies, and how far along the wall
            var along = w.Axis == WallAxis.X;
            float At(float z) { var p = world.ScreenToIso(plane, z); return along ? p.Y : p.X; }
            var line = along ? w.Y : w.X;
            var a0 = At(0);
            var a1 = At(1);
            if (a1 == a0)
            {
                continue;
            }
            var z = (line - a0) / (a1 - a0);
            var on = world.ScreenToIso(plane, z);
            var run = along ? on.X - w.X : on.Y - w.Y;
            if (z >= 0 && z <= w.Height && run >= 0 && run <= w.Length)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>A scene's view: along each axis inside the place, or, where it is the larger, the place inside it.</summary>
    private static void AssertSceneInside(Camera camera, Rect place, string when)
    {
        var v = camera.visibleRect;
        AxisInside(v.xMin, v.xMax, place.xMin, place.xMax, $"{when}: across, view {v.xMin:0.###}..{v.xMax:0.###}, place {place.xMin}..{place.xMax}");
        AxisInside(v.yMin, v.yMax, place.yMin, place.yMax, $"{when}: up and down, view {v.yMin:0.###}..{v.yMax:0.###}, place {place.yMin}..{place.yMax}");
    }

    private static void AxisInside(float viewMin, float viewMax, float placeMin, float placeMax, string what)
    {
        if (viewMax - viewMin <= placeMax - placeMin + Slack)
        {
            Assert.True(viewMin >= placeMin - Slack && viewMax <= placeMax + Slack, what);
        }
        else
        {
            Assert.True(placeMin >= viewMin - Slack && placeMax <= viewMax + Slack, what);
        }
    }

    /// <summary>Along each axis the view lies inside the place.</summary>
    private static void AssertInside(Camera camera, Rect place, string when)
    {
        var v = camera.visibleRect;
        Assert.True(v.xMin >= place.xMin - Slack && v.xMax <= place.xMax + Slack, $"{when}: across, view {v.xMin:0.###}..{v.xMax:0.###}, place {place.xMin}..{place.xMax}");
        Assert.True(v.yMin >= place.yMin - Slack && v.yMax <= place.yMax + Slack, $"{when}: up and down, view {v.yMin:0.###}..{v.yMax:0.###}, place {place.yMin}..{place.yMax}");
    }
}
