/*
 * Drives the scene commands from short Lua functions against a real location and checks where
 * actors, views and the camera end up, and how long each command holds the script. A test places
 * its actors, points and views, calls Rebuild, and only then looks names up or loads a script.
 * Play runs a function to its end and returns the seconds it took; RunFunc and Start let a test
 * watch a scene while it is still running. Walks and SetActive also write state records to the
 * store, which RestoreStates can apply again.
 */
using System.Numerics;
using CafeClues.Engine;
using CafeClues.Engine.World;
using CafeClues.Game.Story;
using CafeClues.Game.World;

namespace CafeClues.Game.Tests.Story;

/// <summary>The scene commands of a chapter script acting on a real location: look-ups, walks, placing, views, animators and the camera.</summary>
public sealed class SceneCommandTests
{
    [Fact]
    public void Names_are_found_in_any_letter_case_by_kind_and_with_the_Iso_suffix()
    {
        using var rig = new SceneRig();
        rig.world.Thing("deskIso", new Vector3(2, 2, 0), Vector3.One).AddComponent<View>();
        rig.world.Point("Counter", 4, 4);
        // The view shares its name with the point above except for letter case, which sets up the
        // clash that the look-up has to settle.
        rig.View("counter", animate: false);
        var actor = rig.world.Actor("Brannock", 1, 1);
        rig.Rebuild();

        Assert.Equal("deskIso", rig.scene.FindEntity("Desk")!.name);
        // a name that is both a move point and a view is the move point
        Assert.NotNull(rig.scene.FindEntity("COUNTER")!.GetComponent<MovePoint>());
        Assert.Same(actor, rig.scene.Find("brannock"));
        Assert.Same(actor.animator, rig.scene.FindAnimatorEx("brannock"));
        Assert.Null(rig.scene.FindEntity("nobody"));
    }

    [Fact]
    public void A_walk_follows_the_grid_to_its_point_records_its_end_and_stops_the_actors_stroll()
    {
        // a wall across the middle with a gap at its right end
        var map = SceneRig.OpenFloor(12, 12);
        // Row 5 blocks x 0 to 10 and leaves only x 11 open. It lies between mia at y 1 and the
        // table at y 9, so the path has to reach x 11 to cross.
        map[5] = "###########.";
        using var rig = new SceneRig(map);
        var mia = rig.world.Actor("mia", 1, 1);
        var stroll = mia.gameObject.AddComponent<ActorStroll>();
        stroll.points.Add(rig.world.Point("corner", 0, 0));
        rig.world.Point("table", 2, 9);
        rig.Rebuild();
        rig.Lua("function Scene() Walk('Mia', 'table', 1, true) end");
        var highest = 0f;
        rig.parser.RunFunc("Scene", null);
        Assert.True(mia.animator!.GetBool("Walk"));
        // The condition doubles as a sampler: it notes the largest x seen on the way, which the
        // end position (x 2) could not show.
        Assert.True(rig.host.RunUntil(() =>
        {
            highest = MathF.Max(highest, mia.isoObject!.position.X);
            return !rig.parser.IsBusy();
        }, 60));

        Assert.Equal(new Vector3(2, 9, 0), mia.isoObject!.position);
        // it went round the wall through the gap
        Assert.True(highest > 10, "the walk did not go round the wall: " + highest);
        Assert.False(mia.animator.GetBool("Walk"));
        Assert.False(stroll.enabled);
        // The record holds the end position in tenths, so 2,9 is written as 20,90. It carries the
        // actor's own name, mia, although the script wrote Mia.
        Assert.Equal("mia=move=20,90", rig.store.GetString(StoryKeys.State(rig.parser.GetChapterIdWithScene(), 0), ""));
    }

    [Fact]
    public void Commands_whose_target_is_missing_finish_at_once_and_say_so()
    {
        using var rig = new SceneRig();
        rig.world.Actor("mia", 1, 1);
        rig.world.Point("table", 2, 9);
        rig.Rebuild();
        rig.Lua("""
            function Scene()
                Walk('nobody', 'table', 1, true)
                Walk('mia', 'nowhere', 1, true)
                SetTo('mia', 'nowhere')
                MoveTo('ghost', 'table', 3)
                SetupAnim('ghost', 'Wave', {})
                ApplyAnim('ghost')
                SetActive('ghost', true)
                Play('ghost', 'Wave', 2)
                SetState('ghost', 'idle')
                MoveCamera('ghost', 3, 0, -1, true)
                CameraTo('ghost', 1, 0, true)
                Say('brannock', 'default', 'line', '', '', '', '', false, false)
            end
            """);
        var camera = rig.world.cameraBehaviour.target;
        var start = rig.now;
        var done = false;

        // Eleven commands lack their actor, view or point; the Say at the end is the marker that
        // shows when the script got past them.
        Assert.True(rig.Start("Scene", () => done = true));
        Assert.True(rig.host.RunUntil(() => done, 5));

        // everything but the line finished in the call, so the line came at once
        Assert.Equal(start, rig.windows.lines.Single().at, 3);
        Assert.False(rig.parser.IsBusy());
        Assert.Empty(rig.parser.gameStacks);
        Assert.Equal(camera, rig.world.cameraBehaviour.target);
        // Mia exists but both of her destinations do not, so she must still stand where she was
        // placed.
        Assert.Equal(new Vector3(1, 1, 0), rig.scene.Find("mia")!.isoObject!.position);
        // The skipped commands are reported as information and not as errors, which the empty
        // error list below confirms.
        Assert.True(rig.Infos().Count(l => l.Contains("in this location; finished at once", StringComparison.Ordinal)) >= 10);
        Assert.Empty(rig.Errors());
    }

    [Fact]
    public void SetTo_and_MoveTo_put_the_actor_on_the_point_at_once()
    {
        using var rig = new SceneRig();
        var mia = rig.world.Actor("mia", 1, 1);
        var leo = rig.world.Actor("leo", 1, 2);
        rig.world.Point("counter", 7, 3);
        rig.Rebuild();
        rig.Lua("function Scene() SetTo('mia', 'counter') MoveTo('leo', 'counter', 5) end");

        // The 5 given to MoveTo adds no time: both commands finish within the same instant.
        Assert.Equal(0, rig.Play("Scene"), 2);
        Assert.Equal(new Vector3(7, 3, 0), mia.isoObject!.position);
        Assert.Equal(new Vector3(7, 3, 0), leo.isoObject!.position);
    }

    [Fact]
    public void A_walk_given_a_view_turns_it_into_an_actor()
    {
        using var rig = new SceneRig();
        var cart = rig.View("cart", animate: false, 2, 2);
        rig.world.Point("door", 9, 2);
        rig.Rebuild();
        // Before the walk the cart is only a view, so the actor look-up does not find it.
        Assert.Null(rig.scene.Find("cart"));
        rig.Lua("function Scene() Walk('cart', 'door', 2, false) end");

        rig.Play("Scene");

        // The actor is made on the view's own object, so references to the cart held from before
        // stay valid.
        Assert.Same(cart.gameObject, rig.scene.Find("cart")!.gameObject);
        Assert.Equal(new Vector3(9, 2, 0), cart.GetComponent<IsoObject>()!.position);
    }

    [Fact]
    public void The_camera_follows_the_detective_to_a_door_while_the_scene_goes_on()
    {
        using var rig = new SceneRig();
        rig.world.Actor("brannock", 1, 1);
        rig.world.Point("door", 9, 1);
        rig.Rebuild();
        var cam = rig.world.cameraBehaviour;
        var before = cam.target;
        // Delay(2) outlasts the camera's move of about one second, so the scene is still running
        // when the camera arrives.
        rig.Lua("function Scene() Walk('brannock', 'door', 2, true) Say('quillane', 'default', 'after', '', '', '', '', false, false) Delay(2) end");

        rig.parser.RunFunc("Scene", null);
        Assert.True(rig.host.RunUntil(() => rig.windows.lines.Count == 1, 30));
        var said = rig.now;
        // the line is said while the camera is still on its way
        Assert.True(cam.cameraMoving);
        Assert.True(rig.host.RunUntil(() => !cam.cameraMoving, 3));
        Assert.InRange(rig.now - said, 0.8, 1.2);
        // The expected target is worked out from the door's grid position through the same
        // projection the camera uses; only X and Z are compared.
        var door = cam.PlaneToTarget(rig.world.world.IsoToScreen(9, 1));
        Assert.NotEqual(before, cam.target);
        Assert.Equal(door.X, cam.target.X, 1);
        Assert.Equal(door.Z, cam.target.Z, 1);
    }

    /// <summary>
    /// The wait is state length plus extra delay minus one second, and not below zero: 2 + 0.5 - 1
    /// gives 1.5, while 0.4 + 0.5 - 1 would be -0.1 and gives 0.
    /// </summary>
    [Theory]
    [InlineData(2f, 0.5f, 1.5)]
    [InlineData(0.4f, 0.5f, 0)]
    public void Play_waits_for_the_state_and_the_extra_delay_less_a_second(float length, float extra, double expected)
    {
        using var rig = new SceneRig();
        var view = rig.IsoView("oven", "Bake", length);
        rig.Rebuild();
        // The invariant culture keeps the decimal point. A culture with a decimal comma would
        // write 0,5, which Lua reads as two arguments.
        rig.Lua($"function Scene() Play('oven', 'Bake', {extra.ToString(System.Globalization.CultureInfo.InvariantCulture)}) end");

        Assert.Equal(expected, rig.Play("Scene"), 1);
        Assert.Equal("Bake", view.animator!.currentState!.name);
    }

    [Fact]
    public void A_missing_camera_target_leaves_the_camera_where_it_is()
    {
        using var rig = new SceneRig();
        rig.world.Point("table", 5, 5);
        rig.Rebuild();
        var cam = rig.world.cameraBehaviour;
        var before = cam.target;
        rig.Lua("function Scene() MoveCamera('nowhere', 2, 0, -1, true) end");
        Assert.Equal(0, rig.Play("Scene"), 2);
        Assert.Equal(before, cam.target);

        // With a point that exists the same command takes time and moves the camera, so the zero
        // above comes from the missing target.
        rig.Lua("function Look() MoveCamera('table', 1, 0, -1, true) CameraTo('table', 0.5, 0, true) end");
        Assert.InRange(rig.Play("Look"), 2.4, 2.7);
        var table = cam.PlaneToTarget(rig.world.world.IsoToScreen(5, 5));
        Assert.Equal(table.X, cam.target.X, 2);
    }

    [Fact]
    public void Views_pop_in_and_out_with_SetActive_and_come_back_at_once_from_a_saved_state()
    {
        using var rig = new SceneRig();
        var clue = rig.View("clue", animate: true);
        clue.gameObject.SetActive(false);
        var plain = rig.View("crate", animate: false);
        rig.parser.chapterData = new ChapterData { season = 1, num = 1 };
        rig.Rebuild();
        rig.Lua("function Scene() SetActive('clue', true) SetActive('crate', false) end");

        rig.Play("Scene");
        Assert.True(clue.gameObject.activeSelf);
        // Play has returned while the clue is still growing, so SetActive does not hold the script
        // for the pop.
        Assert.True(clue.transform.localScale.X < 1);
        Assert.False(plain.gameObject.activeSelf);
        rig.host.Advance(1.2);
        Assert.Equal(1f, clue.transform.localScale.X, 2);

        // a restart: the records bring back the end state without the pop
        clue.gameObject.SetActive(false);
        plain.gameObject.SetActive(true);
        // Both views were just set to the opposite of what the scene left, so only the saved
        // records can bring the right state back. The scale is checked without advancing time,
        // which proves there is no pop.
        rig.parser.RestoreStates();
        Assert.True(clue.gameObject.activeSelf);
        Assert.Equal(1f, clue.transform.localScale.X, 3);
        Assert.False(plain.gameObject.activeSelf);
    }

    [Fact]
    public void SetState_turns_the_actor_and_SetupAnim_and_ApplyAnim_drive_its_animator()
    {
        using var rig = new SceneRig();
        var mia = rig.world.Actor("mia", 1, 1, angle: 90);
        mia.animator!.AddParameter("Wave", Engine.Animation.AnimatorParameterType.Bool);
        rig.Rebuild();
        rig.Lua("function Turn() SetState('mia', 'right') SetupAnim('mia', 'Wave', {}) end function Calm() ApplyAnim('mia') end");

        Assert.InRange(rig.Play("Turn"), 0.005, 0.1);
        // The actor starts at 90 and right stands for 270. The target angle is checked, not the
        // angle reached so far.
        Assert.Equal(270, mia.targetAngle);
        Assert.True(mia.animator.GetBool("Wave"));
        // Wave stays on after Turn has ended. ApplyAnim switches it off from a later scene, given
        // only the actor's name.
        rig.Play("Calm");
        Assert.False(mia.animator.GetBool("Wave"));
    }
}
