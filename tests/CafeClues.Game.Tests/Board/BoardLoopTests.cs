/*
 * Checks what the board does on its own from frame to frame: refilling energy, filling the level
 * bar, fading music, showing messages and switching views. A typical test builds the board, writes
 * stored values through Backend, runs frames on the headless host and reads back labels, objects
 * or stored values. The constructor puts a recording audio device and recording haptics into the
 * shared rig before the board is built. Tests that need another configuration, screen size or
 * tutorial state dispose the shared rig first and build their own, which does not have these
 * recorders. Three tests measure allocated memory instead of behaviour.
 */
using CafeClues.Engine;
using CafeClues.Engine.Audio;
using CafeClues.Engine.UI;
using CafeClues.Game.Board;
using CafeClues.Game.Core;
using CafeClues.Game.Tests.Support;

namespace CafeClues.Game.Tests.Board;

/// <summary>The board's frame: the top bar, energy, experience, views, sounds and vibration.</summary>
[Collection(QuietProcessCollection.Name)]
public sealed class BoardLoopTests : IDisposable
{
    private readonly BoardRig _rig = new();
    private readonly CountingAudio _audio = new();
    private readonly LoggingHaptics _haptics = new();

    /// <summary>
    /// Runs before a test calls Build, so sounds started while the board is being built are
    /// recorded too.
    /// </summary>
    public BoardLoopTests()
    {
        _rig.services.audio = _audio;
        _rig.services.Get<Game.Core.GameHooks>().haptics = _haptics;
    }

    public void Dispose()
    {
        // Some tests have already disposed the rig themselves, so BoardRig.Dispose must tolerate a
        // second call.
        _rig.Dispose();
    }

    /// <summary>
    /// Records what is played instead of making sound. Voices are numbered from 1 in the order of
    /// the Play calls.
    /// </summary>
    private sealed class CountingAudio : IAudioDevice
    {
        public readonly List<(string clip, float volume, float pitch)> played = new();
        private readonly HashSet<int> _loops = new();
        private int _next;

        public int Play(AudioClip clip, float volume, float pitch, bool loop)
        {
            played.Add((clip.path, volume, pitch));
            if (loop)
            {
                // _next + 1 is the number returned below: on the first call, 1 is stored and 1 is
                // returned.
                _loops.Add(_next + 1);
            }
            return ++_next;
        }

        /// <summary>
        /// Does nothing, so a looping voice is still reported as playing after it was stopped.
        /// </summary>
        public void Stop(int voice)
        {
        }

        public void SetVolume(int voice, float volume)
        {
        }

        public void SetPitch(int voice, float pitch)
        {
        }

        /// <summary>
        /// A one-shot sound counts as finished at once and a loop as playing for good, so no time
        /// has to be simulated for voices.
        /// </summary>
        public bool IsPlaying(int voice) => _loops.Contains(voice);

        public int Count(string clip) => played.FindAll(p => p.clip == clip).Count;
    }

    [Fact]
    public void A_new_player_starts_with_full_energy_default_gems_and_no_vibration()
    {
        var gf = _rig.Build();
        // The fallbacks here differ from the expected values, so the checks pass only if the
        // starting values were really stored.
        Assert.Equal(100, Backend.GetInt("Energy", 0));
        Assert.Equal(50, Backend.GetInt("Gems", 0));
        Assert.Equal(1, Backend.GetInt("NoVibrate", 0));
        _rig.host.Step(2);
        Assert.Equal("0", gf.coins!.text);
        Assert.Equal("50", gf.crystals!.text);
        Assert.Equal("100", gf.energy!.text);
        // The label shows the stored level plus one, so a new player at level 0 reads 1.
        Assert.Equal("1", gf.lvl!.text);
        Assert.False(gf.energyTimeFrame!.activeSelf);
    }

    [Fact]
    public void Energy_below_the_cap_is_caught_up_one_unit_a_frame()
    {
        _rig.Build();
        Backend.SetInt("Energy", 97);
        // Seven minutes at two minutes a unit are three whole units, just enough to go from 97 to
        // the cap of 100. They are handed out one a frame, and the fourth frame must add nothing.
        Backend.SetString("EnergyStart", StoredTime.ToStored(ServerTime.now.AddMinutes(-7)));
        var seen = new List<int>();
        for (var i = 0; i < 4; i++)
        {
            _rig.host.Frame();
            seen.Add(Backend.GetInt("Energy", 0));
        }
        Assert.Equal(new[] { 98, 99, 100, 100 }, seen);
        // At the cap there is no running period, so its start is removed from the store.
        Assert.False(Backend.HasKey("EnergyStart"));
        Assert.False(_rig.board!.energyTimeFrame!.activeSelf);
    }

    [Fact]
    public void A_refill_period_stored_as_starting_in_the_future_starts_now()
    {
        var gf = _rig.Build();
        Backend.SetInt("Energy", 50);
        // Taken literally, this start would hold back the next unit for a year. One frame must
        // replace it with the present time.
        Backend.SetString("EnergyStart", StoredTime.ToStored(ServerTime.now.AddYears(1)));
        _rig.host.Frame();
        Assert.True(StoredTime.TryParseStored(Backend.GetString("EnergyStart", ""), out var start));
        Assert.InRange((ServerTime.now - start).TotalSeconds, 0, 1);
        // 125 seconds is one period of 120 with a little to spare, and well short of a second one.
        _rig.host.Advance(125);
        Assert.Equal(51, Backend.GetInt("Energy", 0));
        Assert.Equal("51", gf.energy!.text);
    }

    [Fact]
    public void Energy_refills_one_unit_every_two_minutes_with_the_clock_showing_the_time_left()
    {
        var gf = _rig.Build();
        Backend.SetInt("Energy", 50);
        // Only the amount was lowered; this frame lets the board notice it and start the period
        // that the clock counts down.
        _rig.host.Frame();
        _rig.host.Advance(30);
        Assert.True(gf.energyTimeFrame!.activeSelf);
        Assert.Equal("01:30", gf.energyTime!.text);
        // 30 and 95 seconds make 125, just past the two minutes for one unit.
        _rig.host.Advance(95);
        Assert.Equal(51, Backend.GetInt("Energy", 0));
        Assert.Equal("51", gf.energy!.text);
    }

    [Fact]
    public void Unlimited_energy_shows_the_infinity_sign_and_its_time_left_and_hides_the_count()
    {
        var gf = _rig.Build();
        Backend.SetString("UnlimEnergy", StoredTime.ToStored(ServerTime.now.AddMinutes(30)));
        // A frame of zero length, so the clock still reads the full 30:00.
        _rig.host.Frame(0);
        Assert.True(gf.infinity!.activeSelf);
        Assert.True(gf.energyTimeFrame!.activeSelf);
        Assert.False(gf.energy!.gameObject.activeSelf);
        Assert.Equal("30:00", gf.energyTime!.text);
        // Moves the clock past the whole period in one go; the two steps after it let the board
        // see that the time is over.
        _rig.host.clock.Advance(30 * 60);
        _rig.host.Step(2);
        Assert.False(Backend.HasKey("UnlimEnergy"));
        Assert.False(gf.infinity.activeSelf);
        Assert.True(gf.energy.gameObject.activeSelf);
    }

    /// <summary>
    /// In the last row level 1 lies between the thresholds 5 and 20, so 12 experience fills (12 -
    /// 5) / (20 - 5) = 0.4667 of the bar. The row before it shows that experience beyond the last
    /// threshold of the list gives a full bar.
    /// </summary>
    [Theory]
    [InlineData("", 2, 10, 0f)]
    [InlineData("", 2, 11, 1f)]
    [InlineData("0,5,20", 2, 21, 1f)]
    [InlineData("0,5,20", 1, 12, 0.4667f)]
    public void The_experience_bar_fills_between_the_thresholds(string list, int lvl, int exp, float fill)
    {
        // The thresholds go in through the rig's constructor, so the shared rig cannot be used
        // here.
        _rig.Dispose();
        using var rig = new BoardRig(config: new() { ["LvlForExp"] = list });
        var gf = rig.Build();
        Backend.SetInt("Lvl", lvl);
        Backend.SetInt("Exp", exp);
        rig.host.Frame();
        Assert.Equal(fill, gf.levelBarFill, 3);
        Assert.Equal((lvl + 1).ToString(), gf.lvl!.text);
    }

    [Fact]
    public void The_board_raises_experience_to_the_threshold_of_its_level()
    {
        _rig.Build();
        Backend.SetInt("Lvl", 4);
        // Level 4 needs 16 experience in the default list, so 3 does not fit the level. The board
        // lifts the experience and does not lower the level.
        Backend.SetInt("Exp", 3);
        _rig.host.Frame();
        Assert.Equal(16, Backend.GetInt("Exp", 0));
    }

    [Fact]
    public void An_event_board_shows_its_experience_as_the_level_text()
    {
        // An event board keeps its values under keys with its own prefix, here FairExp and
        // FairLvl. Its label shows the experience itself and not the level plus one.
        var gf = _rig.Build("Fair", "fair");
        Backend.SetInt("FairExp", 12000);
        Backend.SetInt("FairLvl", 2);
        _rig.host.Frame();
        Assert.Equal("12000", gf.lvl!.text);
        Assert.Equal(0.4f, gf.levelBarFill, 3);
    }

    [Fact]
    public void Merging_plays_the_merge_sound_higher_for_higher_levels_and_vibrates_when_allowed()
    {
        var gf = _rig.Build();
        // A new player starts with vibration off, so it has to be allowed before the merge.
        Backend.SetInt("NoVibrate", 0);
        _rig.Clear();
        _rig.Put("optic_2", 0, 0);
        _rig.Put("optic_2", 1, 0);
        _rig.host.Step(30);
        _rig.host.Drag("1", "0");
        // Find returns an empty tuple when nothing matches, so the next line is what reports a
        // merge without sound.
        var merge = _audio.played.Find(p => p.clip == "audio/merge");
        Assert.Equal("audio/merge", merge.clip);
        // The expected pitch works out as 1.2 * 0.9 = 1.08.
        Assert.Equal((0.9f + 0.3f) * 0.9f, merge.pitch, 4);
        Assert.Equal(0.65f, merge.volume, 4);
        // At least one rather than exactly one, as other steps of the drag may vibrate as well.
        Assert.True(_haptics.peeks >= 1);
        Assert.Same(gf, GameField.instance);
    }

    [Fact]
    public void No_sound_and_no_vibration_when_the_player_turned_them_off()
    {
        var gf = _rig.Build();
        Backend.SetInt("NoSound", 1);
        Backend.SetInt("NoVibrate", 1);
        // Building the board may already have played something, so only the growth from here on is
        // compared.
        var before = _audio.played.Count;
        gf.Sfx("merge", 1);
        gf.Sfx("btn", 1);
        gf.Vibrate(true);
        gf.Vibrate(false);
        Assert.Equal(before, _audio.played.Count);
        Assert.Equal(0, _haptics.peeks + _haptics.pops);
    }

    /// <summary>
    /// The last row is a name without a clip: it must play nothing and must not throw.
    /// </summary>
    [Theory]
    [InlineData("btn", "audio/btn")]
    [InlineData("order", "audio/order")]
    [InlineData("window", "audio/window")]
    [InlineData("newlvl", "audio/newlvl")]
    [InlineData("chaptertitle", "audio/chaptertitle")]
    [InlineData("missionapply", "audio/missionapply")]
    [InlineData("box", "audio/box")]
    [InlineData("reward", "audio/reward")]
    [InlineData("nothing", null)]
    public void Each_effect_name_plays_its_clip(string name, string? clip)
    {
        var gf = _rig.Build();
        // Forgets the sounds of the build, so that Single sees the effect alone.
        _audio.played.Clear();
        gf.Sfx(name, 1.2f);
        if (clip == null)
        {
            Assert.Empty(_audio.played);
        }
        else
        {
            Assert.Equal(clip, Assert.Single(_audio.played).clip);
        }
    }

    [Fact]
    public void The_story_music_fades_in_at_half_a_unit_a_second()
    {
        var gf = _rig.Build();
        _rig.host.Advance(0.5);
        // Half a second at 0.5 a second gives about 0.25; the range leaves room for the length of
        // a frame.
        Assert.InRange(gf.sfxMusicStory!.currentVolume, 0.2f, 0.3f);
        _rig.host.Advance(2);
        // The full volume of 0.6 is reached after 1.2 seconds. By now 2.5 have passed, so this
        // also checks that the fade stops there.
        Assert.Equal(0.6f, gf.sfxMusicStory.currentVolume, 3);
        Assert.Equal(0f, gf.sfxMusicPlay!.currentVolume);
        Assert.True(_audio.Count("audio/music_story") >= 1);
    }

    [Fact]
    public void An_unfinished_tutorial_opens_the_location_view_and_play_returns_to_the_board()
    {
        _rig.Dispose();
        using var rig = new BoardRig(tutorialDone: false);
        var gf = rig.Build(newPlayer: true);
        Assert.Equal(1, gf.mode);
        Assert.True(gf.play!.gameObject.activeSelf);
        Assert.False(gf.map!.gameObject.activeSelf);
        // The mode changes during the build, but the field is only checked for being switched off
        // after a second, when the change of view has ended.
        rig.host.Advance(1);
        Assert.False(gf.fieldCG!.gameObject.activeSelf);
        rig.host.Tap("play");
        rig.host.Advance(1);
        Assert.Equal(0, gf.mode);
        Assert.True(gf.fieldCG.gameObject.activeSelf);
        Assert.Equal(1f, gf.fieldCG.alpha);
        Assert.True(gf.IsPaused());
        Assert.Equal(0f, gf.topUI!.alpha);
    }

    [Fact]
    public void The_board_area_sits_below_the_centre_and_grows_on_tall_screens()
    {
        var gf = _rig.Build();
        Assert.Equal(-164, gf.fieldCG!.rectTransform!.anchoredPosition.Y);
        Assert.Equal(1.08f, gf.fieldCG.transform.localScale.X);
        _rig.Dispose();
        // A nearly square screen, on which the board keeps its plain scale of 1 instead of 1.08.
        using var wide = new BoardRig(width: 900, height: 1000);
        var gw = wide.Build();
        Assert.Equal(1f, gw.fieldCG!.transform.localScale.X);
    }

    [Fact]
    public void A_message_floats_up_and_goes_away_after_a_second()
    {
        var gf = _rig.Build();
        gf.Message("charging");
        _rig.host.Frame();
        var m = gf.gameObject.FindChild("boardIsFull");
        Assert.NotNull(m);
        // without a localisation table loaded the key itself is shown
        Assert.Equal("charging", m!.GetComponentInChildren<Engine.UI.Text>()!.text);
        // The extra tenth takes the time safely past the message's one second.
        _rig.host.Advance(1.1);
        Assert.Null(gf.gameObject.FindChild("boardIsFull"));
    }

    [Fact]
    public void A_new_message_takes_the_place_of_one_still_rising()
    {
        var gf = _rig.Build();
        gf.Message("charging");
        // Ten frames leave the first message in mid-flight. The two that follow come within one
        // frame, so the middle one has to give way before it was ever drawn.
        _rig.host.Step(10);
        gf.Message("inventoryisfull");
        gf.Message("notenoughgems");
        _rig.host.Step(2);
        var shown = new List<string>();
        foreach (var c in gf.gameObject.children)
        {
            // A replaced message can still be listed among the children, so destroyed and inactive
            // ones are left out.
            if (!c.destroyed && c.activeSelf && c.name == "boardIsFull")
            {
                shown.Add(c.GetComponentInChildren<Engine.UI.Text>()!.text);
            }
        }
        Assert.Equal(["notenoughgems"], shown);
        // Looks at what is drawn and not only at the objects: of the three texts just one may
        // reach the screen.
        Assert.Equal(1, _rig.host.runtime.drawList.commands.ToArray().Count(d => d.text is "charging" or "inventoryisfull" or "notenoughgems"));
    }

    /// <summary>Also with an upload waiting for a cloud check that cannot be made (no HTTP client): it is not retried every frame.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_idle_board_frame_allocates_nothing(bool uploadWaiting)
    {
        _rig.Build();
        if (uploadWaiting)
        {
            // Without a client the save stays waiting. Advancing past RecheckSeconds makes the
            // next check due, so the measured frames are those in which a retry could happen.
            _rig.host.runtime.http = null;
            Backend.instance!.SaveNow();
            _rig.host.Advance(Backend.RecheckSeconds + 1);
        }
        // Three seconds let the allocations of the start pass before measuring begins.
        _rig.host.Advance(3);
        var before = GC.GetAllocatedBytesForCurrentThread();
        _rig.host.Step(120);
        var perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 120.0;
        // The limit is an average: under 64 bytes a frame means under 7,680 over the 120 frames,
        // which leaves room for a rare single allocation. Only this thread's allocations are
        // counted.
        Assert.True(perFrame < 64, $"{perFrame} bytes a frame");
    }

    [Fact]
    public void A_board_frame_with_a_tutorial_step_on_screen_allocates_nothing()
    {
        _rig.Dispose();
        using var rig = new BoardRig(tutorialDone: false);
        var gf = rig.Build(newPlayer: true);
        Backend.SetInt("Tutorial", 1);
        // the chapter's start (the story host's InitCustomers) lets the tutorial's steps run
        gf.InitCustomers();
        gf.Play();
        rig.host.Advance(3);
        // Makes sure that the overlay is up; otherwise the measurement below would cover an
        // ordinary board frame.
        Assert.True(gf.tutorial.overlay!.showing);
        var before = GC.GetAllocatedBytesForCurrentThread();
        rig.host.Step(120);
        var perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 120.0;
        Assert.True(perFrame < 64, $"{perFrame} bytes a frame");
    }

    /// <summary>A step asks for its overlay every frame; once it is up, asking again (with a tap to listen for) costs nothing.</summary>
    [Fact]
    public void Asking_again_for_an_overlay_that_is_up_allocates_nothing()
    {
        _rig.Dispose();
        using var rig = new BoardRig(tutorialDone: false);
        var gf = rig.Build(newPlayer: true);
        rig.host.Advance(1);
        var overlay = gf.tutorial.overlay!;
        var taps = 0;
        // Created once, outside the measured loop, because a capturing lambda written in the call
        // would allocate a delegate on each pass.
        Action tap = () => taps++;
        var area = new Engine.Rect(100, 100, 200, 200);
        overlay.Open("tutorial0", tap, area, 1.3f, 1.5f, default, default);
        Assert.True(overlay.showing);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            overlay.Open("tutorial0", tap, area, 1.3f, 1.5f, default, default);
        }
        // Exactly zero is demanded here, as no frames run inside the loop, only the calls to Open.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // the tap still reaches the step
        overlay.btn!.onClick.Invoke();
        // Open was called 101 times with the same tap, yet one click counts once: asking again
        // must not add another listener.
        Assert.Equal(1, taps);
    }

    [Fact]
    public void The_main_game_button_changes_scene_through_the_backend_and_stays_put_in_the_game_scene()
    {
        var builds = 0;
        _rig.host.runtime.scenes.Register("game", 1, () => builds++);
        // Makes "game" the current scene before the board exists, which accounts for the one build
        // counted below.
        SceneManager.LoadScene("game");
        Button? button = null;
        // The button must be there before the board starts, so that the board can attach its click
        // handler to it.
        var gf = _rig.Build(beforeStart: g =>
        {
            var go = new GameObject("maingame");
            go.SetParent(g.gameObject);
            button = go.AddComponent<Button>();
            g.maingame = button;
        });
        Assert.Equal(1, builds);

        button!.Click();
        _rig.host.Advance(2);

        // already in the game scene: nothing is reloaded and the clock keeps running
        Assert.Equal(1, builds);
        Assert.Same(gf, GameField.instance);
        Assert.True(Backend.timeRecieved);
        // The click still asks for the cafe view at the next start, although no scene was loaded.
        Assert.True(GameField.startInCafeMode);
    }
}
