/*
 * Checks how an actor walks, turns and is drawn among other things in the isometric world. Each
 * test that needs a world builds its own WorldRig, some from a text map in which '.' is open and
 * '#' blocked, and places an actor and the points it is sent to. Tests that walk an actor run one
 * frame before the first Walk, then advance the host's time and read the position from isoObject
 * and the facing from targetAngle (wanted) and angle (reached). The callback given to Walk tells
 * when the walk has ended.
 */
using System.Numerics;
using CafeClues.Engine;
using CafeClues.Engine.World;
using CafeClues.Game.World;

namespace CafeClues.Game.Tests.World;

public sealed class ActorTests
{
    /// <summary>
    /// Builds an unblocked map of h rows with w nodes each: the row is y and the place in the row
    /// is x, so Open(40, 3) spans x 0 to 39 and y 0 to 2.
    /// </summary>
    private static string[] Open(int w, int h) => Enumerable.Repeat(new string('.', w), h).ToArray();

    /// <summary>
    /// The expected values follow atan2(dy, -dx) in degrees: (-1, 1) gives atan2(1, 1) = 45, and
    /// straight along +x gives 180, not -180. The last argument compares to three decimals.
    /// </summary>
    [Theory]
    [InlineData(-1, 0, 0)]
    [InlineData(0, 1, 90)]
    [InlineData(0, -1, -90)]
    [InlineData(1, 0, 180)]
    [InlineData(-1, 1, 45)]
    public void The_facing_of_a_movement_is_its_signed_angle_to_minus_x(float dx, float dy, float expected) =>
        Assert.Equal(expected, InteractiveObjectComponent.DirectionAngle(new Vector3(dx, dy, 0)), 3);

    [Fact]
    public void Walking_faces_the_way_of_travel_and_the_figure_shows_it_flipped_or_not()
    {
        using var rig = new WorldRig(Open(10, 10));
        var actor = rig.Actor("ann", 5, 5);
        var west = rig.Point("west", 1, 5);
        var south = rig.Point("south", 1, 9);
        rig.host.Frame();
        var figure = actor.GetComponentInChildren<IsoFigure>()!;
        var arrived = false;
        actor.Walk(1, west, () => arrived = true);
        rig.host.Advance(0.5);
        Assert.Equal(0, actor.targetAngle);
        Assert.Equal(0, actor.angle);
        // along -x the figure goes down and to the left on the screen: a left-looking picture stays as it is
        Assert.False(figure.flipped);
        // The first walk has to be over before the next begins: only from (1, 5) does the way to
        // (1, 9) run straight along +y, which makes the angle 90.
        Assert.True(rig.host.RunUntil(() => arrived, 10));
        actor.Walk(1, south, null);
        rig.host.Advance(0.3);
        // The wanted angle is set early, while the turn itself takes about 0.45 s at 200 degrees a
        // second, so the reached angle is checked a second later.
        Assert.Equal(90, actor.targetAngle, 3);
        rig.host.Advance(1);
        Assert.Equal(90, actor.angle, 3);
        // along +y it goes down and to the right: mirrored
        Assert.True(figure.flipped);
        Assert.Equal(IsoDirection.RightForward, actor.direction);
    }

    [Fact]
    public void A_picture_per_facing_uses_the_reflection_of_a_mirrored_facing()
    {
        using var rig = new WorldRig();
        var actor = rig.Actor("ann", 1, 1);
        rig.host.Frame();
        var figure = actor.GetComponentInChildren<IsoFigure>()!;
        // The array is indexed by the number of the direction. Just two slots are filled, so
        // RightForward has to borrow LeftBack, and Right has to borrow Back, both mirrored.
        // Showing LeftBack itself in between checks that the flip is cleared again.
        var pictures = new Engine.Rendering.Sprite?[9];
        pictures[(int)IsoDirection.LeftBack] = new Engine.Rendering.Sprite("test/lb", 10, 10);
        pictures[(int)IsoDirection.Back] = new Engine.Rendering.Sprite("test/b", 10, 10);
        figure.directionSprites = pictures;
        var r = figure.GetComponent<SpriteRenderer>()!;
        figure.ShowFacing(IsoDirectionUtil.GetAngle(IsoDirection.RightForward));
        Assert.Same(pictures[(int)IsoDirection.LeftBack], r.sprite);
        Assert.True(r.flipX);
        figure.ShowFacing(IsoDirectionUtil.GetAngle(IsoDirection.LeftBack));
        Assert.Same(pictures[(int)IsoDirection.LeftBack], r.sprite);
        Assert.False(r.flipX);
        figure.ShowFacing(IsoDirectionUtil.GetAngle(IsoDirection.Right));
        Assert.Same(pictures[(int)IsoDirection.Back], r.sprite);
        Assert.True(r.flipX);
    }

    [Fact]
    public void A_walk_follows_the_grid_around_a_wall_and_ends_on_the_last_node_facing_as_the_point_says()
    {
        // Row 2 is blocked for x 0 to 5, so the way from the top left to the bottom left leads
        // through the gap at x 6 and 7.
        string[] map =
        [
            "........",
            "........",
            "######..",
            "........",
            "........",
        ];
        using var rig = new WorldRig(map);
        var actor = rig.Actor("ann", 0.5f, 0.5f);
        var point = rig.Point("table", 0.7f, 4.3f, destRotation: new Vector3(0, 300, 0));
        rig.host.Frame();
        var done = 0;
        var maxX = 0f;
        actor.Walk(2, point, () => done++);
        Assert.True(actor.isWalking);
        for (var i = 0; i < 600 && done == 0; i++)
        {
            rig.host.Frame();
            maxX = MathF.Max(maxX, actor.isoObject!.position.X);
            var p = actor.isoObject.position;
            // a diagonal step may cut the corner of a blocked node, never cross the wall's row elsewhere
            Assert.False(p.Y > 2 && p.Y < 3 && p.X < 4.99f, $"through the wall at {p}");
        }
        Assert.Equal(1, done);
        Assert.True(maxX >= 6, "went round the end of the wall");
        // the last node's corner, not the point's own position
        Assert.Equal(new Vector3(0, 4, 0), actor.isoObject!.position);
        // The point's rotation of 300 becomes an actor angle of 75.
        Assert.Equal(300 - 180 - 45, actor.targetAngle);
        Assert.False(actor.isWalking);
        // Two more seconds show that the callback does not run again after the arrival.
        rig.host.Advance(2);
        Assert.Equal(1, done);
    }

    [Fact]
    public void A_slow_walk_that_would_take_thirty_seconds_jumps_to_the_end_after_ten()
    {
        using var rig = new WorldRig(Open(40, 3));
        var actor = rig.Actor("slow", 0, 1);
        var far = rig.Point("far", 39, 1);
        rig.host.Frame();
        var doneAt = -1.0;
        var start = Time.timeAsDouble;
        // Walk(2) is seen in the turning test to reach a currentSpeed of about 4, twice its
        // argument. At that rate 0.6 gives 1.2, and 39 units would need 32.5 s; after 9.5 s the
        // actor is near x 11, well short of the 20 checked below.
        actor.Walk(0.6f, far, () => doneAt = Time.timeAsDouble - start);
        rig.host.Advance(9.5);
        Assert.True(actor.isoObject!.position.X < 20, "still on the way at 9.5 s");
        rig.host.Advance(1);
        // ten seconds of walking, counted from the first tick, which runs at once
        Assert.InRange(doneAt, 9.9, 10.1);
        Assert.Equal(new Vector3(39, 1, 0), actor.isoObject.position);
    }

    /// <summary>
    /// From (0, 0) to (5, 2) the longer leg is the one along x, so the corner lies at (5, 0).
    /// </summary>
    [Fact]
    public void Without_a_figure_the_actor_walks_two_straight_legs_the_longer_first()
    {
        using var rig = new WorldRig();
        var actor = rig.Actor("box", 0, 0, figure: false);
        var point = rig.Point("p", 5, 2);
        rig.host.Frame();
        var done = false;
        var passedCorner = false;
        actor.Walk(3, point, () => done = true);
        for (var i = 0; i < 2000 && !done; i++)
        {
            rig.host.Frame();
            var p = actor.isoObject!.position;
            // A frame's step need not land exactly on the corner, hence the tolerance.
            if (Vector3.Distance(p, new Vector3(5, 0, 0)) < 0.05f)
            {
                passedCorner = true;
            }
            // On the first leg y stays at 0 and on the second x stays at 5; a slanting path would
            // fail both halves.
            Assert.True(p.Y < 1e-4f || MathF.Abs(p.X - 5) < 1e-3f, "on one of the two legs");
        }
        Assert.True(done);
        Assert.True(passedCorner);
        Assert.Equal(new Vector3(5, 2, 0), actor.isoObject!.position);
        Assert.Equal(actor.angle, actor.targetAngle);
    }

    [Fact]
    public void A_walk_on_an_inactive_actor_is_over_at_once_and_a_new_walk_ends_the_old_one()
    {
        using var rig = new WorldRig(Open(10, 10));
        var actor = rig.Actor("ann", 1, 1);
        var a = rig.Point("a", 8, 8);
        var b = rig.Point("b", 1, 8);
        rig.host.Frame();
        actor.gameObject.SetActive(false);
        var calls = 0;
        actor.Walk(1, a, () => calls++);
        // No frame has run since Walk, so the callback came from within the call, and the actor
        // has not moved.
        Assert.Equal(1, calls);
        Assert.Equal(new Vector3(1, 1, 0), actor.isoObject!.position);

        actor.gameObject.SetActive(true);
        rig.host.Frame();
        var first = 0;
        var second = 0;
        actor.Walk(1, a, () => first++);
        rig.host.Advance(0.5);
        actor.Walk(1, b, () => second++);
        // The replaced walk reports its end during the new Walk call, before another frame; the
        // long advance below then shows that it does not report twice.
        Assert.Equal(1, first);
        rig.host.Advance(15);
        Assert.Equal(1, first);
        Assert.Equal(1, second);
        Assert.Equal(new Vector3(1, 8, 0), actor.isoObject.position);

        // hiding a walking actor reports the walk's end too
        var third = 0;
        actor.Walk(1, a, () => third++);
        rig.host.Frame();
        actor.gameObject.SetActive(false);
        Assert.Equal(1, third);
    }

    [Fact]
    public void Turning_is_at_most_two_hundred_degrees_a_second_and_slows_the_walk_to_a_fifth()
    {
        using var rig = new WorldRig(Open(20, 20));
        var actor = rig.Actor("ann", 10, 10, angle: 0);
        rig.host.Frame();
        actor.SetState("RIGHT");
        Assert.Equal(270, actor.targetAngle);
        rig.host.Advance(0.25);
        // the shorter way from 0 to 270 is -90: 50 degrees in a quarter second
        Assert.InRange(InteractiveObjectComponent.DeltaAngle(0, actor.angle), -52, -48);
        Assert.False(actor.FinishedRotation());
        rig.host.Advance(0.5);
        Assert.True(actor.FinishedRotation());
        // "sleep" leaves the wanted angle as it was, while "Idle" sets it back to 0.
        actor.SetState("sleep");
        Assert.Equal(270, actor.targetAngle);
        actor.SetState("Idle");
        Assert.Equal(0, actor.targetAngle);
        rig.host.Advance(1);

        // a walk that starts facing the wrong way creeps until it has turned
        var behind = rig.Point("behind", 18, 10);
        actor.Walk(2, behind, null);
        // The point lies along +x, at angle 180, and that turn takes 0.9 s. At 0.5 s the actor is
        // still turning, at a fifth of its speed of 4, about 0.8; at 2 s it has turned and is
        // still short of the point, so full speed can be read.
        rig.host.Advance(0.5);
        Assert.False(actor.FinishedRotation());
        Assert.InRange(actor.currentSpeed, 0.2f * 4 * 0.8f, 0.2f * 4 * 1.01f);
        rig.host.Advance(1.5);
        Assert.True(actor.FinishedRotation());
        Assert.InRange(actor.currentSpeed, 4 * 0.9f, 4 * 1.01f);
    }

    /// <summary>
    /// No frame is run in this test: both the new position and the callback have to be there when
    /// Move returns.
    /// </summary>
    [Fact]
    public void Move_puts_the_actor_on_the_point_at_once()
    {
        using var rig = new WorldRig();
        var actor = rig.Actor("ann", 1, 1);
        var p = rig.Point("p", 3, 4);
        var called = false;
        actor.Move(p, () => called = true);
        Assert.True(called);
        Assert.Equal(new Vector3(3, 4, 0), actor.isoObject!.position);
        actor.MoveTo(new Vector3(2, 2, 0));
        Assert.Equal(new Vector3(2, 2, 0), actor.isoObject.position);
    }

    [Fact]
    public void Actors_walking_past_furniture_are_hidden_behind_it_then_in_front_of_it()
    {
        // a wall on the left of the table: the way from behind it to the front goes round its right end
        string[] map =
        [
            "........",
            "........",
            "........",
            "######..",
            "........",
            "........",
        ];
        using var rig = new WorldRig(map);
        // The camera is centred on the table so that the walk around it stays in view.
        rig.camera.transform.localPosition = new Vector3(rig.world.IsoToScreen(4, 3), 0);
        var table = rig.Thing("table", new Vector3(4, 3, 0), new Vector3(2, 1, 0.8f));
        var tableIso = table.GetComponent<IsoObject>()!;
        var actor = rig.Actor("ann", 1, 2);
        var front = rig.Point("front", 1, 4);
        rig.host.Frame();
        var done = false;
        actor.Walk(2, front, () => done = true);
        int behind = 0, inFront = 0;
        for (var i = 0; i < 900 && !done; i++)
        {
            rig.host.Frame();
            var a = actor.isoObject!;
            int ai = rig.DrawIndex(actor.gameObject), ti = rig.DrawIndex(table);
            // An index below 0 means that the object is not in the draw list. Where the two
            // pictures do not overlap, their order cannot be seen and is not judged.
            if (ai < 0 || ti < 0 || !Overlap(rig, ai, ti))
            {
                continue;
            }
            // wholly on the far or near side of the table, and not beside it
            var farther = a.position.Y + a.size.Y <= tableIso.position.Y || a.position.X >= tableIso.position.X + tableIso.size.X;
            var nearer = a.position.Y >= tableIso.position.Y + tableIso.size.Y || a.position.X + a.size.X <= tableIso.position.X;
            if (farther == nearer)
            {
                continue;
            }
            // The comparison reads as nearer == (ai > ti): the later command is drawn on top, so
            // the actor must come after the table just when it is nearer.
            Assert.True(nearer == ai > ti, $"{(nearer ? "in front of" : "behind")} the table at {a.position}");
            if (nearer)
            {
                inFront++;
            }
            else
            {
                behind++;
            }
        }
        Assert.True(done);
        // Without these counts the test would also pass if each frame had been skipped.
        Assert.True(behind > 10 && inFront > 10, $"seen behind {behind} and in front {inFront} times");
    }

    /// <summary>
    /// Takes two indices into the current draw list, which the caller has checked to be 0 or more.
    /// The comparisons are strict, so bounds that merely touch do not overlap.
    /// </summary>
    private static bool Overlap(WorldRig rig, int a, int b)
    {
        var cmds = rig.host.runtime.drawList.commands;
        var r = cmds[a].bounds;
        var q = cmds[b].bounds;
        return r.xMin < q.xMax && q.xMin < r.xMax && r.yMin < q.yMax && q.yMin < r.yMax;
    }
}
