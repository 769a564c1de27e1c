/*
 * Follows the game from the start scene to the game scene, and through scene changes, pauses and
 * restarts. GameTestHost drives frames by hand against a loopback backend, and the tests watch
 * Backend, which holds the server time, and Loading, which covers the screen. A scene change or a
 * checked resume clears timeRecieved, and the loading screen stays until a new time arrives. The
 * story host and the consent window can each hold things up further. Backend and Loading are
 * single objects that outlive a scene change, so tests compare references taken before and after.
 */
using CafeClues.Engine;
using CafeClues.Engine.UI;
using CafeClues.Game.Core;
using CafeClues.Game.Story;
using CafeClues.Game.Tests.Support;
using CafeClues.TestSupport;

namespace CafeClues.Game.Tests.Core;

public sealed class StartUpFlowTests
{
    /// <summary>
    /// Lies past January 2038, where a signed 32-bit count of seconds ends, so a time cut to 32
    /// bits would fail the comparisons.
    /// </summary>
    private static readonly DateTime After2038 = new(2040, 3, 1, 8, 30, 0, DateTimeKind.Utc);

    [Fact]
    public async Task Game_scene_opens_once_the_server_time_arrives_and_the_clock_runs()
    {
        await using var server = await LoopbackBackend.StartAsync(new FixedServerClock(After2038));
        using var game = new GameTestHost(server.BaseUrl);
        // A single frame builds the start scene but is too early for the server time, which is
        // first requested after about a second.
        game.host.Frame();

        Assert.Equal(StartScene.Name, game.activeScene);
        Assert.True(Loading.Visible);
        Assert.True(Loading.instance!.spinnerShown);
        Assert.False(Backend.timeRecieved);
        Assert.Equal("1.4.2", game.host.Find(nameof(VersionID)).GetComponent<Text>()!.text);
        Assert.Equal(game.device.DeviceId[..10], game.host.Find(nameof(DeviceID)).GetComponent<Text>()!.text);
        // Taken before the scene changes, to show below that the same two objects are carried over
        // and not created again.
        var backend = game.backend;
        var loading = Loading.instance;

        game.RunUntilPlaying();

        Assert.Equal(After2038, backend.serverTime);
        Assert.True(StoredTime.TryParseStored(Backend.GetString(Backend.GameStartKey, ""), out var gameStart));
        Assert.Equal(After2038, gameStart);
        Assert.Same(backend, Backend.instance);
        Assert.Same(loading, Loading.instance);
        Assert.Null(GameObject.FindPath("Windows"));
        Assert.False(loading!.spinnerShown);

        // The clock runs on from the received time with game time, so two seconds of frames must
        // move it by two seconds, give or take a frame.
        var before = Backend.currentTime;
        game.host.Advance(2);
        Assert.InRange((Backend.currentTime - before).TotalSeconds, 1.98, 2.02);
    }

    [Fact]
    public async Task Game_start_is_written_once_by_the_first_server_time()
    {
        var clock = new FixedServerClock(After2038);
        await using var server = await LoopbackBackend.StartAsync(clock);
        using var game = new GameTestHost(server.BaseUrl);
        game.RunUntilPlaying();
        var first = Backend.GetString(Backend.GameStartKey, "");
        // Marks the tutorial as complete. Otherwise the restarted run would wipe the store at its
        // first write and record a new game start.
        Backend.SetInt("Tutorial", -1);

        clock.Now = clock.Now.AddDays(3);
        game.Restart();
        game.RunUntilPlaying();

        Assert.Equal(After2038.AddDays(3), game.backend.serverTime);
        // The server is now three days ahead, yet the stored start is still that of the first run.
        Assert.Equal(first, Backend.GetString(Backend.GameStartKey, ""));
    }

    [Fact]
    public async Task Loading_screen_stays_while_the_backend_is_down_and_the_game_opens_once_it_answers()
    {
        // The port is kept so that a server can be opened later at the very address the game is
        // already trying.
        var url = LoopbackBackend.ClosedPortUrl(out var port);
        using var game = new GameTestHost(url);

        game.RunGameSeconds(6);

        Assert.Equal(StartScene.Name, game.activeScene);
        Assert.True(Loading.Visible);
        Assert.Equal(1f, Loading.instance!.alpha);
        Assert.True(Loading.instance.spinnerShown);
        Assert.False(Backend.timeRecieved);
        // one attempt about every second, not a tight loop
        Assert.InRange(game.CountMessages("Server time request failed"), 3, 6);
        // Unlike the time request, the cloud check gives up after a fixed number of attempts. The
        // game then counts as loaded, so only the missing time holds it back.
        Assert.Equal(Backend.CloudCheckAttempts, game.CountMessages("Cloud check failed"));
        Assert.True(game.backend.gameLoaded);

        await using var server = await LoopbackBackend.StartAsync(port: port);
        game.RunUntilPlaying();
        Assert.Equal(GameScene.Name, game.activeScene);
    }

    [Fact]
    public async Task Scene_change_covers_the_screen_until_a_fresh_server_time()
    {
        await using var server = await LoopbackBackend.StartAsync();
        // The extra scene is registered before the start, so that there is a second scene to
        // change to.
        using var game = new GameTestHost(server.BaseUrl, beforeStart: g => g.runtime.scenes.Register("fair", 2, static () => new GameObject("FairRoot")));
        game.RunUntilPlaying();
        var backend = game.backend;
        // The 2 at the end keeps "Server time request failed" out of the count, leaving only times
        // that arrived.
        var times = game.CountMessages("Server time 2");

        // Both calls are turned down, and a refused call must leave the received time and the
        // uncovered screen as they are.
        Assert.False(backend.LoadScene("game"));
        Assert.False(backend.LoadScene("gam"));
        game.host.Step(3);
        Assert.True(Backend.timeRecieved);
        Assert.False(Loading.Visible);
        // the host is told whether the loading screen covers the frame
        Assert.False(game.host.runtime.loadingScreenShown);

        Assert.True(backend.LoadScene("fair"));
        Assert.False(Backend.timeRecieved);
        // The clock stands still from the moment the change is accepted, and the check after the
        // next frame compares against this value.
        var stopped = Backend.currentTime;
        game.host.Frame();
        Assert.True(Loading.Visible);
        Assert.True(game.host.runtime.loadingScreenShown);
        Assert.Equal(1f, Loading.instance!.alpha);
        Assert.Equal(stopped, Backend.currentTime);
        game.host.Advance(0.9);
        // After 0.9 seconds the old scene is still active behind the loading screen, so the change
        // itself is not visible.
        Assert.Equal(GameScene.Name, game.activeScene);

        Assert.True(game.RunUntil(() => game.activeScene == "fair" && Backend.timeRecieved && !Loading.Visible));
        Assert.False(game.host.runtime.loadingScreenShown);
        Assert.Same(backend, Backend.instance);
        Assert.NotNull(GameObject.FindPath("FairRoot"));
        // One scene change asks for exactly one new time.
        Assert.Equal(times + 1, game.CountMessages("Server time 2"));
    }

    [Fact]
    public async Task Resume_fetches_a_new_time_only_when_the_configuration_asks()
    {
        await using var server = await LoopbackBackend.StartAsync();
        using var game = new GameTestHost(server.BaseUrl);
        game.RunUntilPlaying();
        var backend = game.backend;
        var times = game.CountMessages("Server time 2");

        // CheckTimeOnPause is off by default
        game.runtime.SetApplicationPaused(true);
        game.RunGameSeconds(0.5);
        game.runtime.SetApplicationPaused(false);
        for (var i = 0; i < 150; i++)
        {
            // Checked frame by frame, so that even a loading screen shown for a single frame is
            // caught.
            game.host.Frame();
            Assert.True(Backend.timeRecieved);
            Assert.False(Loading.Visible);
        }
        Assert.Equal(times, game.CountMessages("Server time 2"));
        Assert.False(backend.prevPause);

        game.runtime.SetApplicationPaused(true);
        // Passes the option directly instead of changing the configuration. The pause before it is
        // needed for the call to count as a resume.
        backend.OnResume(checkTimeOnPause: true);
        Assert.False(Backend.timeRecieved);
        game.host.Frame();
        Assert.True(Loading.Visible);
        Assert.True(game.RunUntil(() => Backend.timeRecieved && !Loading.Visible));
        Assert.Equal(times + 1, game.CountMessages("Server time 2"));
    }

    [Fact]
    public async Task Resume_in_the_first_second_schedules_nothing()
    {
        await using var server = await LoopbackBackend.StartAsync();
        using var game = new GameTestHost(server.BaseUrl);
        // Half a second is less than the first second, in which a resume must not schedule a time
        // check.
        game.host.Advance(0.5);
        var delay = game.backend.checkTimeDelay;

        game.runtime.SetApplicationPaused(true);
        game.backend.OnResume(checkTimeOnPause: true);

        // The pause stays noted and the planned delay is untouched, so the first time request
        // comes when it would have come anyway.
        Assert.True(game.backend.prevPause);
        Assert.Equal(delay, game.backend.checkTimeDelay);
    }

    [Fact]
    public async Task Loading_screen_waits_for_the_story_host_to_start_its_chapter()
    {
        await using var server = await LoopbackBackend.StartAsync();
        using var game = new GameTestHost(server.BaseUrl);
        // the run's host, whose chapter does not start by itself; the game scene keeps it
        var story = new GameObject("ScriptParser").AddComponent<ScriptParser>();
        // With no code and a time check that stays false, the story host cannot start its chapter,
        // and the test decides when that happens.
        story.commonCode = "";
        story.timeReceived = static () => false;

        Assert.True(game.RunUntil(() => game.activeScene == GameScene.Name && Backend.timeRecieved));
        game.host.Advance(2);
        Assert.True(Loading.Visible);
        Assert.Equal(1f, Loading.instance!.alpha);
        // The spinner stops once the time is there, although the screen still covers everything
        // while it waits for the chapter.
        Assert.False(Loading.instance.spinnerShown);

        // Starting the chapter releases the loading screen, which then takes about a second to go
        // away.
        story.chapterStarted = true;
        var from = game.gameTime;
        Assert.True(game.RunUntil(() => !Loading.Visible));
        Assert.InRange(game.gameTime - from, 0.95, 1.1);
        Assert.False(Loading.instance.shown);
    }

    [Fact]
    public async Task An_open_consent_window_holds_the_game_scene_until_agreed()
    {
        await using var server = await LoopbackBackend.StartAsync();
        using var game = new GameTestHost(server.BaseUrl);
        var consent = GDPR.instance!;
        Assert.False(consent.shown);
        // The window does not open by itself in this run, so the test opens it before the time
        // arrives.
        consent.Show();

        Assert.True(game.RunUntil(() => Backend.timeRecieved));
        // Gives the game two more seconds with the time already received, so only the window can
        // be holding the start scene.
        game.host.Advance(2);
        Assert.Equal(StartScene.Name, game.activeScene);
        Assert.InRange(consent.frame!.transform.localScale.X, 2.5f, 2.7f);

        game.host.Find("GDPR/window/agree").GetComponent<Button>()!.Click();
        game.RunUntilPlaying();
        // Agreeing stores the version as "1.4", without the last part of the "1.4.2" on the start
        // screen.
        Assert.Equal("1.4", Backend.GetString(GDPR.GameVersionKey, ""));
    }

    [Fact]
    public async Task A_second_backend_or_loading_screen_destroys_itself()
    {
        await using var server = await LoopbackBackend.StartAsync();
        using var game = new GameTestHost(server.BaseUrl);
        game.RunUntilPlaying();
        var backend = game.backend;
        var loading = Loading.instance;

        // Loading the start scene again creates its objects a second time, and the steps after it
        // let the newcomers remove themselves.
        game.runtime.scenes.Load(StartScene.Name);
        game.host.Step(2);

        Assert.Same(backend, Backend.instance);
        Assert.Same(loading, Loading.instance);
        Assert.Single(GameObject.FindObjectsOfType<Backend>());
        Assert.Single(GameObject.FindObjectsOfType<Loading>(true));
    }
}
