/*
 * Times scripted scenes on a headless host and checks what the camera shows, so that the pace and
 * framing of the story stay as designed. The pace tests build a SceneRig, define a Lua function,
 * start it, advance game time frame by frame with taps in between, and compare elapsed seconds
 * with constants of StoryPace. The framing tests build the café itself with a real ScriptParser
 * and LocationStoryScene, play camera and placement commands, then project actors and points onto
 * the camera's plane and test them against its visible rectangle. In both, the scene's registries
 * must be rebuilt after the actors and points exist and before a script names them.
 */
using System.Numerics;
using CafeClues.Engine;
using CafeClues.Engine.Hosting;
using CafeClues.Engine.Rendering;
using CafeClues.Game.Locations;
using CafeClues.Game.Story;
using CafeClues.Game.Story.Windows;
using CafeClues.Game.World;
using CafeClues.TestSupport;

namespace CafeClues.Game.Tests.Story;

/// <summary>
/// The pace of a scene: a tap hurries what the scene waits for, the hint that says so shows once, story walks do not
/// drag on, and the camera frames what the story looks at with the location filling the screen.
/// </summary>
public sealed class ScenePaceTests
{
    private static SceneRig Rig()
    {
        var rig = new SceneRig();
        // facing the way it walks, so that every walk of it takes the same time
        rig.world.Actor("mia", 0, 0, angle: 180);
        rig.world.Point("home", 0, 0);
        // Eight units keep the point on the default 12 by 12 floor and give a speed 1 walk that
        // lasts between 3.5 and 5 seconds. Moving it changes the walk times that the range checks
        // below rely on.
        rig.world.Point("far", 8, 0);
        // Has to follow the Actor and Point calls, because it collects what the location holds at
        // that moment.
        rig.Rebuild();
        return rig;
    }

    /// <summary>
    /// The centre of the screen in pixels, used as the place to tap.
    /// </summary>
    private static Vector2 Middle(SceneRig rig) => new(rig.host.runtime.screenWidth / 2f, rig.host.runtime.screenHeight / 2f);

    [Theory]
    [InlineData("Walk('mia', 'far', 1, true)")]
    [InlineData("Delay(4)")]
    [InlineData("MoveCamera('far', 4, 0, -1, true)")]
    public void A_tap_during_a_scene_hurries_the_rest_of_it_and_the_next_scene_plays_at_its_own_pace(string command)
    {
        double own;
        // The command's own duration is measured in a rig of its own, without a tap. The block
        // disposes that rig before the next is made, since a second ScriptParser removes itself
        // while a first one is alive.
        using (var plain = Rig())
        {
            plain.Lua("function Scene() SetTo('mia', 'home') " + command + " end");
            own = plain.Play("Scene");
        }
        // Guards the arithmetic below: the scene must run well past the tap at one second, or
        // there would be too little left to hurry.
        Assert.InRange(own, 3.5, 5);

        using var rig = Rig();
        rig.Lua("function Scene() SetTo('mia', 'home') " + command + " end");
        var done = false;
        var start = rig.now;
        Assert.True(rig.Start("Scene", () => done = true));
        rig.host.Advance(1);
        rig.host.TapScreen(Middle(rig));
        Assert.True(rig.host.RunUntil(() => done, 10));
        var hurried = rig.now - start;

        // one second at its own pace, the rest three times as fast
        var expected = 1 + (own - 1) / StoryPace.HurryFactor;
        // For Delay(4), own is about 4, so the expected time is 1 + 3 / 3 = 2 seconds. An
        // unhurried run would take 4 and miss the range by far.
        Assert.InRange(hurried, expected - 0.3, expected + 0.3);
        // The hurry belongs to the scene that was tapped and must be gone when it ends, or the
        // next scene would run fast too.
        Assert.False(rig.host.runtime.services.Get<StoryPace>().hurried);
        // Played in the same rig, so leftover hurry would show as a shorter time. SetTo puts the
        // actor back home first, which gives the walk its full length again.
        Assert.Equal(own, rig.Play("Scene"), 0.3);
    }

    [Theory]
    // a scene that only waits keeps the player on a still screen; a walk or a move of the view does not
    [InlineData("Delay(3)", true)]
    [InlineData("Walk('mia', 'far', 1, true)", false)]
    [InlineData("MoveCamera('far', 3, 0, -1, true)", false)]
    public void A_scene_keeps_the_player_waiting_on_a_still_screen_only_while_nothing_it_moves_is_under_way(string command, bool stands)
    {
        using var rig = Rig();
        // the hint asks for a tap the first time; once it has been seen, a scene asks for nothing
        rig.Lua("function Scene() SetTo('mia', 'home') " + command + " end");
        // This first run is not measured; it is there to use up the hint.
        rig.Play("Scene");
        // Returns both the actor and the camera to the start, so that the measured walk or camera
        // move has its full distance to cover again.
        rig.Lua("function Back() SetTo('mia', 'home') MoveCamera('home', 0.1, 0, -1, true) Delay(1) end");
        rig.Play("Back");
        var done = false;
        Assert.True(rig.Start("Scene", () => done = true));
        double stillSeconds = 0, movingSeconds = 0;
        // Set once and not moved on in the loop, so the loop gives up ten seconds after the scene
        // began and the check on done then fails.
        var last = rig.now;
        while (!done && rig.now - last < 10)
        {
            var before = rig.now;
            rig.host.Frame();
            var dt = rig.now - before;
            // Read after the frame, so the whole frame's time goes to the state the frame ended
            // in. The still case is tested first, which leaves movingSeconds with waiting that is
            // not still; a frame in which the player is not kept waiting counts for neither.
            var waitingOnStill = rig.parser.KeepsPlayerWaitingOnStillScene();
            if (waitingOnStill)
            {
                stillSeconds += dt;
            }
            else if (rig.parser.KeepsPlayerWaiting())
            {
                movingSeconds += dt;
            }
        }
        Assert.True(done);
        if (stands)
        {
            Assert.InRange(stillSeconds, 2.8, 3.3);
            Assert.InRange(movingSeconds, 0, 0.1);
        }
        else
        {
            // a walk stands for a moment while its path is planned, an eased move of the view as it settles
            Assert.InRange(movingSeconds, 2, 6);
            Assert.InRange(stillSeconds, 0, 0.8);
        }
        // the board having the screen, nothing keeps the player waiting
        rig.board.playing = true;
        Assert.True(rig.Start("Scene"));
        // Half a second leaves the scene still running in each case, so the two false answers come
        // from the board having the screen and not from the scene having ended.
        rig.host.Advance(0.5);
        Assert.False(rig.parser.KeepsPlayerWaiting());
        Assert.False(rig.parser.KeepsPlayerWaitingOnStillScene());
    }

    [Fact]
    public void A_tap_while_the_board_has_the_screen_does_not_hurry_the_scene()
    {
        using var rig = Rig();
        rig.board.playing = true;
        rig.Lua("function Scene() Delay(3) end");
        var done = false;
        var start = rig.now;
        Assert.True(rig.Start("Scene", () => done = true));
        rig.host.Advance(0.5);
        rig.host.TapScreen(Middle(rig));
        Assert.True(rig.host.RunUntil(() => done, 10));
        // Had the tap counted, the scene would have ended after about 0.5 + 2.5 / 3 = 1.3 seconds,
        // well outside the tolerance.
        Assert.Equal(3, rig.now - start, 0.2);
    }

    [Fact]
    public void A_long_story_walk_is_sped_up_to_fit_and_moves_evenly_instead_of_jumping_at_the_end()
    {
        using var rig = new SceneRig();
        var slow = rig.world.Actor("slow", 0, 0);
        // The far corner of the default 12 by 12 floor, which makes the path the full diagonal.
        rig.world.Point("corner", 11, 11);
        rig.Rebuild();
        // at its own speed this path takes about 25 seconds, and would jump to its end after ten
        rig.Lua("function Scene() Walk('slow', 'corner', 0.3, true) end");
        var done = false;
        var start = rig.now;
        Assert.True(rig.Start("Scene", () => done = true));
        // Stops in the middle of the allowed time to sample the position; an even walk has covered
        // about half the way by then.
        rig.host.Advance(StoryPace.MaxWalkLegSeconds / 2);
        var halfway = Vector2.Distance(new Vector2(slow.isoObject!.position.X, slow.isoObject.position.Y), Vector2.Zero);
        Assert.True(rig.host.RunUntil(() => done, 20));

        Assert.InRange(rig.now - start, StoryPace.MaxWalkLegSeconds - 1, StoryPace.MaxWalkLegSeconds + 1);
        Assert.Equal(new Vector3(11, 11, 0), slow.isoObject.position);
        var whole = new Vector2(11, 11).Length();
        // The whole way is 11 times the square root of 2, about 15.6 units, so the walker must be
        // roughly 4.7 to 10.9 units from its start. One that lagged behind and jumped at the end
        // would be nearer than that.
        Assert.InRange(halfway / whole, 0.3, 0.7);
    }

    [Fact]
    public void The_hint_shows_once_while_a_scene_keeps_the_player_waiting_and_goes_at_the_tap()
    {
        using var rig = Rig();
        var windows = StoryWindows.Build();
        var pill = windows.hurryHint!.pill!;
        var pace = rig.host.runtime.services.Get<StoryPace>();
        rig.Lua("function Scene() Delay(3) end");
        var done = false;
        Assert.True(rig.Start("Scene", () => done = true));

        // Half the delay, then a whole one, puts the checks at 0.5 and 1.5 times HintDelaySeconds,
        // one on each side of the moment the hint is due. The three second scene has to outlast
        // the second check.
        rig.host.Advance(StoryPace.HintDelaySeconds / 2);
        Assert.False(pace.hintVisible);
        rig.host.Advance(StoryPace.HintDelaySeconds);
        Assert.True(pace.hintVisible);
        Assert.True(pill.activeInHierarchy);
        // The showing is recorded in the story store, which the second scene below shares.
        Assert.Equal(1, rig.store.GetInt(StoryKeys.HurryHintShown, 0));

        rig.host.TapScreen(Middle(rig));
        Assert.False(pace.hintVisible);
        // The pace service drops the hint at the tap itself, while the pill object may take up to
        // a second to be switched off.
        Assert.True(rig.host.RunUntil(() => !pill.activeSelf, 1));
        Assert.True(rig.host.RunUntil(() => done, 10));

        // the next scene that waits does not show it again
        done = false;
        var seen = false;
        Assert.True(rig.Start("Scene", () => done = true));
        // The condition doubles as a probe that gathers sightings while the scene runs; a look
        // after the end would miss a hint that had come and gone.
        Assert.True(rig.host.RunUntil(() =>
        {
            seen |= pace.hintVisible || pill.activeSelf;
            return done;
        }, 10));
        Assert.False(seen);
    }
}

/// <summary>The café as the game builds it, with the story host's scene commands acting on it.</summary>
public sealed class SceneFramingTests : IDisposable
{
    private readonly HeadlessHost _host;
    private readonly LocationScene _cafe;
    private readonly ScriptParser _parser;
    private readonly LocationStoryScene _scene;

    /// <summary>
    /// xUnit makes a new instance for each test case, so each gets its own café. The parser
    /// receives its store, board, windows and scene before the first frames run, and the registries
    /// are rebuilt after those frames, before a script looks up an actor or point.
    /// </summary>
    public SceneFramingTests()
    {
        _host = new HeadlessHost(540, 960);
        _host.runtime.services.contentRoot = Repo.Content;
        _cafe = LocationBuilder.Build(LocationLibrary.Find("cafe")!);
        _parser = new GameObject("ScriptParser").AddComponent<ScriptParser>();
        _parser.commonCode = "";
        _parser.timeReceived = static () => false;
        _parser.chapterStarted = true;
        _parser.store = new MemoryStoryStore();
        _parser.board = new SceneBoard();
        _parser.windows = new SceneWindows();
        _scene = new LocationStoryScene(_parser);
        _parser.scene = _scene;
        _host.Step(2);
        _scene.RebuildRegistries();
    }

    public void Dispose()
    {
        _host.Dispose();
    }

    /// <summary>
    /// Wraps the commands in a function, runs it to its end within 20 seconds, then lets half a
    /// second more pass before the caller reads the camera.
    /// </summary>
    private void Play(string code)
    {
        _parser.interpreter!.Run("function Scene() " + code + " end", "test");
        var done = false;
        Assert.True(_parser.RunFunc("Scene", () => done = true));
        Assert.True(_host.RunUntil(() => done, 20));
        _host.Advance(0.5);
    }

    /// <summary>
    /// Takes the centre of the actor's footprint at its base height, projects it, and adds the
    /// world root's offset to reach the coordinates of visibleRect. An actor at (3, 3, 0) of size 1
    /// by 1 is projected from (3.5, 3.5, 0).
    /// </summary>
    private Vector2 PlaneOf(string actor)
    {
        var iso = _cafe.FindActor(actor)!.isoObject!;
        var p = iso.position;
        var s = iso.size;
        var root = _cafe.world.transform.position;
        return _cafe.world.IsoToScreen(p.X + s.X / 2, p.Y + s.Y / 2, p.Z) + new Vector2(root.X, root.Y);
    }

    /// <summary>
    /// The margin shrinks the rectangle on all four sides, edges included: with 0.2, a view from 0
    /// to 10 accepts 0.2 to 9.8.
    /// </summary>
    private static bool Inside(Rect r, Vector2 p, float margin) =>
        p.X >= r.xMin + margin && p.X <= r.xMax - margin && p.Y >= r.yMin + margin && p.Y <= r.yMax - margin;

    [Fact]
    public void The_opening_frame_on_the_entrance_holds_every_actor_on_stage_with_the_cafe_filling_the_view()
    {
        // the first chapter's opening: everyone in their place, the camera on the entrance
        Play("SetTo('brannock', 'entrance') SetTo('quillane', 'counter') SetTo('odette', 'table_5') MoveCamera('entrance', 0.5, 0, -1, true)");
        var cam = _cafe.cameraBehaviour;
        var view = _cafe.cam!.visibleRect;

        foreach (var who in new[] { "brannock", "quillane", "odette" })
        {
            Assert.True(Inside(view, PlaneOf(who), 0.2f), $"{who} at {PlaneOf(who)} is not in the view {view}");
        }
        // The camera target must lie within the camera's own limits, give or take rounding. Its Z
        // is the vertical direction of the view and is held against minY and maxY.
        Assert.InRange(cam.target.X, cam.minX - 1e-3f, cam.maxX + 1e-3f);
        Assert.InRange(cam.target.Z, cam.minY - 1e-3f, cam.maxY + 1e-3f);
    }

    [Theory]
    [InlineData("entrance")]
    [InlineData("back_door")]
    [InlineData("window")]
    [InlineData("table_5")]
    [InlineData("hall")]
    public void A_look_at_a_point_keeps_the_point_in_view_and_the_centre_over_the_location(string point)
    {
        Play($"MoveCamera('{point}', 1, 0, -1, true)");
        var cam = _cafe.cameraBehaviour;
        var view = _cafe.cam!.visibleRect;
        // An unknown point throws with its name, so a renamed point is not mistaken for a framing
        // fault.
        var at = PlaneOfPoint(_scene.FindMovePoint(point) ?? throw new InvalidOperationException("no point " + point));

        Assert.True(Inside(view, at, 0.2f), $"{point} at {at} is not in the view {view}");
        Assert.InRange(cam.target.X, cam.minX - 1e-3f, cam.maxX + 1e-3f);
        Assert.InRange(cam.target.Z, cam.minY - 1e-3f, cam.maxY + 1e-3f);
    }

    private Vector2 PlaneOfPoint(MovePoint p)
    {
        var iso = p.isoObject!;
        var root = _cafe.world.transform.position;
        return _cafe.world.IsoToScreen(iso.position.X + iso.size.X / 2, iso.position.Y + iso.size.Y / 2, iso.position.Z) + new Vector2(root.X, root.Y);
    }

    [Fact]
    public void The_camera_keeps_the_detective_in_view_all_along_his_walk()
    {
        Play("SetTo('brannock', 'entrance') MoveCamera('entrance', 0.5, 0, -1, true)");
        // Started directly and not through Play, because the view has to be checked while the walk
        // is under way. The script moves no camera here, so keeping him in view is up to the game.
        _parser.interpreter!.Run("function Walk1() Walk('brannock', 'window', 1, true) end", "test");
        var done = false;
        Assert.True(_parser.RunFunc("Walk1", () => done = true));
        var worst = "";
        Assert.True(_host.RunUntil(() =>
        {
            // Only the first departure is kept, as the length test stops later ones from
            // overwriting it. A margin of 0 lets him touch the edge of the view.
            if (worst.Length == 0 && !Inside(_cafe.cam!.visibleRect, PlaneOf("brannock"), 0))
            {
                worst = $"brannock at {PlaneOf("brannock")} left the view {_cafe.cam.visibleRect}";
            }
            return done;
        }, 20));
        Assert.True(worst.Length == 0, worst);
    }
}
