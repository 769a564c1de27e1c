/*
 * Drives the world camera through a rig and checks how it turns saved text, drags, wheel turns,
 * pinches and scripted moves into a position and an orthographic size. Each test builds a
 * WorldRig, feeds it input or a saved string, runs frames, and then compares target, where the
 * view is heading, with position, which follows it. The floor lies in X and Z, and the drawn
 * camera's Y is Z shrunk by depthScale. Some tests plant or read the stored view as text, so they
 * depend on its format.
 */
using System.Numerics;
using CafeClues.Engine;
using CafeClues.Engine.Persistence;
using CafeClues.Game.Core;
using CafeClues.Game.World;

namespace CafeClues.Game.Tests.World;

public sealed class CameraTests
{
    /// <summary>
    /// Must equal the key the camera itself uses, since the tests both plant a view under it and
    /// read back what the camera wrote.
    /// </summary>
    private const string Key = "chapter100100_camera";

    [Fact]
    public void A_saved_view_places_the_camera_and_its_size_is_kept_within_bounds()
    {
        using (var rig = new WorldRig())
        {
            // The fields are tenths in the order X, Y, size: 123 gives 12.3, 40 gives 4.0 and 55
            // gives 5.5. The text goes in before the first frame because that frame applies it.
            Backend.SetString(Key, "123,40,55");
            rig.host.Frame();
            var cam = rig.cameraBehaviour;
            Assert.Equal(12.3f, cam.position.X, 4);
            Assert.Equal(4.0f, cam.position.Y, 4);
            Assert.Equal(5.5f, cam.orthographicSize, 4);
            Assert.Equal(cam.position, cam.target);
        }
        using (var rig = new WorldRig())
        {
            // 70 means a size of 7, which is cut to the upper bound of 6.
            Backend.SetString(Key, "0,0,70");
            rig.host.Frame();
            Assert.Equal(6f, rig.cameraBehaviour.orthographicSize);
        }
        using (var rig = new WorldRig())
        {
            // without three numbers the saved view is ignored
            Backend.SetString(Key, "5,,");
            // An ignored view must leave this earlier LookAt and the default size of 5 alone, so
            // both are checked after the frame.
            rig.cameraBehaviour.LookAt(new Vector2(2, 1));
            rig.host.Frame();
            Assert.Equal(2, rig.cameraBehaviour.position.X);
            Assert.Equal(5f, rig.cameraBehaviour.orthographicSize);
        }
    }

    [Fact]
    public void A_drag_pans_against_the_finger_within_the_bounds_and_the_view_follows_smoothly()
    {
        using var rig = new WorldRig();
        var cam = rig.cameraBehaviour;
        cam.minX = -3;
        cam.maxX = 3;
        // minY and maxY limit target.Z, not the height: the long drags below end at Z = -3.
        cam.minY = -3;
        cam.maxY = 3;
        rig.host.Frame();
        var start = cam.target;
        rig.host.DragScreen(new Vector2(300, 500), new Vector2(250, 500), 0.3);
        // the finger went left: the view goes right
        Assert.True(cam.target.X > start.X);
        Assert.Equal(start.Z, cam.target.Z);
        Assert.Equal(start.Y, cam.target.Y);
        // Right after the drag the view still lags behind its target; a second later the two agree
        // to three decimals.
        Assert.NotEqual(cam.target.X, cam.position.X);
        rig.host.Advance(1);
        Assert.Equal(cam.target.X, cam.position.X, 3);
        Assert.Equal(cam.target.X, rig.camera.transform.position.X, 3);

        // far to the left and up: stopped at maxX and minY
        rig.host.DragScreen(new Vector2(500, 100), new Vector2(0, 900), 0.5);
        rig.host.DragScreen(new Vector2(500, 100), new Vector2(0, 900), 0.5);
        Assert.Equal(3, cam.target.X);
        Assert.Equal(-3, cam.target.Z);
        // the plane shows the camera's depth shrunk: a vertical drag follows the finger like a horizontal one
        rig.host.Advance(1);
        Assert.Equal(-3 * cam.depthScale, rig.camera.transform.position.Y, 3);
    }

    [Fact]
    public void The_wheel_and_two_fingers_zoom_within_the_size_bounds()
    {
        using var rig = new WorldRig();
        var cam = rig.cameraBehaviour;
        rig.host.Frame();
        Assert.Equal(5f, cam.orthographicSize);
        rig.host.input.AddScroll(1);
        rig.host.Frame();
        // One wheel step weighs as much as 60 pixels of pinch: 60 × 0.004 = 0.24, so 5 becomes
        // 4.76.
        Assert.Equal(5 - 60 * 0.004f, cam.orthographicSize, 4);
        // Twenty more steps would take off another 4.8, so the size must stop at the lower bound
        // of 4.5.
        for (var i = 0; i < 20; i++)
        {
            rig.host.input.AddScroll(1);
            rig.host.Frame();
        }
        Assert.Equal(4.5f, cam.orthographicSize);
        // two fingers 100 pixels apart spread to 300: in by 200 × 0.004; pinched to 50: out by 250 × 0.004
        cam.orthographicSize = 5.5f;
        // The first frame of a pinch only sets the starting distance of 100. Zoom comes from the
        // change between frames, so the size must not move yet.
        Touches(rig, 100, TouchPhase.Began);
        Assert.Equal(5.5f, cam.orthographicSize, 4);
        Touches(rig, 300, TouchPhase.Moved);
        Assert.Equal(4.7f, cam.orthographicSize, 4);
        Touches(rig, 50, TouchPhase.Moved);
        Assert.Equal(5.7f, cam.orthographicSize, 4);
        // Both fingers on one point is still a valid distance: 50 pixels closer adds 0.2, from 5.7
        // to 5.9.
        Touches(rig, 0, TouchPhase.Moved);
        Assert.Equal(5.9f, cam.orthographicSize, 4);
        rig.host.input.SetExtraTouches([]);
        rig.host.Frame();
        Assert.False(cam.wasZoomingLastFrame);
    }

    /// <summary>
    /// Puts two fingers on a horizontal line, the given number of pixels apart, and runs one frame,
    /// so each call is one step of a pinch.
    /// </summary>
    private static void Touches(WorldRig rig, float apart, TouchPhase phase)
    {
        rig.host.input.SetExtraTouches([new Touch(0, new Vector2(200, 400), phase), new Touch(1, new Vector2(200 + apart, 400), phase)]);
        rig.host.Frame();
    }

    [Fact]
    public void A_scripted_move_ignores_drags_and_reports_its_end_once()
    {
        using var rig = new WorldRig();
        var cam = rig.cameraBehaviour;
        rig.host.Frame();
        var calls = 0;
        // The height of 99 is dropped: target.Y is still 0 further down.
        cam.MoveCamera(new Vector3(4, 99, 2), 1, 0, 0, false, () => calls++);
        Assert.True(cam.cameraMoving);
        rig.host.DragScreen(new Vector2(300, 500), new Vector2(100, 300), 0.3);
        // The script moves the target itself, so part-way through it lies between the start and 4
        // whatever the finger does.
        Assert.True(cam.target.X < 4 && cam.target.X > 0);
        Assert.Equal(0, cam.target.Y);
        rig.host.Advance(1);
        Assert.Equal(1, calls);
        Assert.False(cam.cameraMoving);
        // the target is left where the camera got to: no jump, no drift
        Assert.Equal(cam.position, cam.target);
        Assert.InRange(cam.position.X, 3, 4);
        rig.host.Advance(1);
        Assert.Equal(1, calls);

        var instant = 0;
        // CameraTo has no duration and calls back before it returns, so no frame is run before the
        // check.
        cam.CameraTo(new Vector3(1, 0, 1), 0, 0, false, () => instant++);
        Assert.Equal(1, instant);
    }

    [Fact]
    public void The_view_is_saved_as_it_changes_and_comes_back_after_a_restart()
    {
        var storage = new MemorySettingsStorage();
        // Both rigs get the same storage, which is what makes the second one a restart.
        using (var rig = new WorldRig(storage: storage))
        {
            var cam = rig.cameraBehaviour;
            cam.SetPlaneBounds(new Rect(-10, -10, 20, 20));
            rig.host.Frame();
            rig.host.DragScreen(new Vector2(300, 300), new Vector2(200, 500), 0.4);
            rig.host.input.AddScroll(2);
            rig.host.Advance(1);
            Assert.NotEqual(Vector3.Zero, cam.target);
            Assert.Equal(0, rig.host.runtime.exceptionCount);
            var saved = Backend.GetString(Key, "");
            var parts = saved.Split(',');
            Assert.Equal(4, parts.Length);
            Assert.Equal(((int)(cam.target.X * 10)).ToString(), parts[0]);
            Assert.Equal(((int)(cam.orthographicSize * 10)).ToString(), parts[2]);
            Assert.Equal(((int)(cam.target.Z * 10)).ToString(), parts[3]);
        }
        using (var rig = new WorldRig(storage: storage))
        {
            // Read before the first frame, while the text is still what the first rig left. Saving
            // cuts to whole tenths (1.27 becomes 12), so the expected values come from the text
            // and not from the old camera.
            var saved = Backend.GetString(Key, "").Split(',').Select(int.Parse).ToArray();
            rig.host.Frame();
            var cam = rig.cameraBehaviour;
            Assert.Equal(saved[0] / 10f, cam.position.X, 4);
            Assert.Equal(saved[3] / 10f, cam.position.Z, 4);
            Assert.Equal(saved[2] / 10f, cam.orthographicSize, 4);
            Assert.Equal(new Vector2(saved[0] / 10f, saved[3] / 10f * cam.depthScale), new Vector2(rig.camera.transform.position.X, rig.camera.transform.position.Y));
        }
    }
}
