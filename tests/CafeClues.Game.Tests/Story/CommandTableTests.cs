/*
 * Runs story commands from short Lua functions and checks what they do and when. A test defines
 * its functions with rig.Lua, starts one with RunFunc or Play, and reads the outcome from the
 * rig's steps, log, errors and store. Calls can queue tasks, so the tests separate what has
 * happened when RunFunc returns from what still needs host.Advance or windows.PressNext.
 */
using CafeClues.Game.Story;

namespace CafeClues.Game.Tests.Story;

public class CommandTableTests
{
    [Fact]
    public void Commands_are_globals_registered_after_the_sandbox_in_table_order()
    {
        using var rig = new StoryRig();
        var names = new List<string>();
        foreach (var pair in rig.parser.script!.Globals.Pairs)
        {
            names.Add(pair.Key.String);
        }

        Assert.Equal(47, StoryCommands.Names.Count);
        Assert.Equal(StoryInterpreter.SandboxGlobals.Count + 47, names.Count);
        Assert.Equal(StoryCommands.Names, names.Skip(StoryInterpreter.SandboxGlobals.Count));
        // Fixed positions pin the order of the table as well as its length: a command inserted
        // before index 39 shifts both SetState and the last entry, at 47 - 1 = 46.
        Assert.Equal("SetInt", StoryCommands.Names[0]);
        Assert.Equal("SetState", StoryCommands.Names[39]);
        Assert.Equal("CustomizableStatePlay", StoryCommands.Names[46]);
    }

    [Theory]
    [InlineData("SetEnd('mia', 'idle')")]
    [InlineData("ShowInputNameWindow()")]
    [InlineData("ActionCompleted()")]
    [InlineData("ZoomCamera(2, 1, true)")]
    [InlineData("SetPlayerCharacter('brannock')")]
    [InlineData("OfferEnableNotifications()")]
    [InlineData("FadeIn(3)")]
    [InlineData("FadeOut(3)")]
    [InlineData("Speech('mia', { { 'a', 'b' }, { 'c' } })")]
    [InlineData("SetInteractive('door', true)")]
    [InlineData("SetAllInteractive(false)")]
    [InlineData("SetLock('door', true)")]
    [InlineData("ShowAnimatedEmotion('mia', 'joy', 2)")]
    [InlineData("WalkToObject('mia', 'door', 1, true)")]
    [InlineData("ShakeCamera(1, 2, 10, true, false, 'mia')")]
    [InlineData("Customize('sofa')")]
    [InlineData("CleanCustomize('sofa')")]
    [InlineData("SetCustomizableLock('sofa', true)")]
    [InlineData("CustomizableStatePlay('sofa', 'shine')")]
    public void No_effect_command_queues_nothing_and_takes_no_time(string call)
    {
        using var rig = new StoryRig();
        // With sayTime at -1 a spoken line stays up until PressNext, which gives the test a point
        // to stop the scene at.
        rig.windows.sayTime = -1;
        // The call stands once in a Parallel body and once between two held lines. If it took
        // time, the second line would not follow PressNext directly, since the host clock is not
        // advanced here.
        rig.Lua($"function Scene() Parallel(function() {call} end) Say('mia', '', 'one', '', '', '', '', true, true) {call} Say('mia', '', 'two', '', '', '', '', true, true) end");
        rig.Lua($"function Only() {call} end");
        var ended = false;

        Assert.True(rig.parser.RunFunc("Only", () => ended = true));
        Assert.True(ended);

        rig.parser.RunFunc("Scene");
        Assert.Equal(["say mia one"], rig.Steps());
        rig.windows.PressNext();
        Assert.Equal(["say mia one", "say mia two"], rig.Steps());
        Assert.Empty(rig.Errors());
    }

    [Fact]
    public void A_wrong_argument_of_any_command_is_a_script_error_that_names_the_command_and_the_argument()
    {
        using var rig = new StoryRig();
        var refused = 0;
        foreach (var name in StoryCommands.Names)
        {
            rig.Lua($"function Call{name}()\n  {name}({{}}, {{}}, {{}}, {{}}, {{}}, {{}}, {{}}, {{}}, {{}})\nend");
            var before = rig.Errors().Count;
            rig.parser.RunFunc("Call" + name);
            var errors = rig.Errors().Skip(before).ToList();
            // A command without parameters has no argument to check and leaves no error. With 47
            // names and 7 such commands, refused must reach 40.
            if (errors.Count == 0)
            {
                continue;
            }
            // at the script's line, with the parameter's own name and the kind of value it takes
            var error = Assert.Single(errors);
            Assert.Matches($@"test:\(2,.*\): {name}: argument 1 \([a-z][A-Za-z]+\) is a table: expected (a|an) [a-z]+", error);
            refused++;
        }
        // every command but the seven without parameters
        Assert.Equal(StoryCommands.Names.Count - 7, refused);
    }

    [Fact]
    public void A_missing_argument_at_run_time_is_a_script_error_at_the_calling_line()
    {
        using var rig = new StoryRig();
        rig.Lua("function Scene()\n  Print('before')\n  Walk('mia', 'door')\n  Print('after')\nend");
        rig.parser.RunFunc("Scene");

        var error = Assert.Single(rig.Errors());
        Assert.Contains("test:(3,", error, StringComparison.Ordinal);
        Assert.EndsWith("Walk: argument 3 (speedMultiply) is missing: expected a number", error, StringComparison.Ordinal);
        Assert.DoesNotContain("System.Single", error, StringComparison.Ordinal);
    }

    [Fact]
    public void Only_walk_and_set_active_act_when_called()
    {
        using var rig = new StoryRig();
        rig.parser.chapterData = new ChapterData { season = 2, num = 3 };
        rig.windows.sayTime = -1;
        // The held Say blocks the queued SetInt, SetTo and Print, while Walk and SetActive record
        // their state during the call itself. The walks with ghost and nowhere leave no record, so
        // brannock and the lamp make two, at indexes 0 and 1.
        rig.Lua("""
            function Scene()
                Say("mia", "", "hold", "", "", "", "", true, true)
                SetInt("Flag", 7)
                Walk("brannock", "door", 1, true)
                Walk("ghost", "door", 1, true)
                Walk("mia", "nowhere", 1, true)
                SetActive("lamp", false)
                SetTo("mia", "counter")
                Print("played")
            end
            """);

        rig.parser.RunFunc("Scene");

        Assert.Equal(["say mia hold"], rig.Steps());
        Assert.Equal(-1, rig.store.GetInt("Flag", -1));
        Assert.DoesNotContain("played", rig.Infos());
        Assert.Equal(2, rig.store.GetInt("chapter23_state_count", 0));
        Assert.Equal("brannock=move=125,-40", rig.store.GetString("chapter23_state_0", ""));
        Assert.Equal("lamp=disable", rig.store.GetString("chapter23_state_1", ""));

        rig.windows.PressNext();
        rig.host.Advance(3);
        Assert.Equal(7, rig.store.GetInt("Flag", -1));
        Assert.Contains("played", rig.Infos());
    }

    [Fact]
    public void State_records_without_chapter_use_the_fallback_id_and_a_parallel_body_records_twice()
    {
        using var rig = new StoryRig();
        // No chapterData is set, so the key falls back to 100100. The one SetActive in the body
        // leaves two records before RunFunc returns, hence the count of 2 and the entry at index
        // 1.
        rig.Lua("function Scene() Parallel(function() SetActive('lamp', true) end) end");

        rig.parser.RunFunc("Scene");

        Assert.Equal(2, rig.store.GetInt("chapter100100_state_count", 0));
        Assert.Equal("lamp=enable", rig.store.GetString("chapter100100_state_1", ""));
    }

    /// <summary>
    /// The third argument of MoveTo causes no wait: with 0 or 5 the scene ends inside RunFunc and
    /// leaves the same step as SetTo.
    /// </summary>
    [Theory]
    [InlineData("SetTo('mia', 'door')")]
    [InlineData("MoveTo('mia', 'door', 0)")]
    [InlineData("MoveTo('mia', 'door', 5)")]
    public void Set_to_and_move_to_place_at_once(string call)
    {
        using var rig = new StoryRig();
        rig.Lua("function Scene() " + call + " end");
        var ended = false;

        rig.parser.RunFunc("Scene", () => ended = true);

        Assert.True(ended);
        Assert.Equal(["place mia door"], rig.Steps());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Play_level_waits_until_the_player_leaves_the_board(bool skipGoals)
    {
        using var rig = new StoryRig();
        // C# would print the flag as True, which Lua reads as an undefined global, so the
        // lowercase literal is written out.
        rig.Lua($"function Scene() PlayLevel({(skipGoals ? "true" : "false")}) Print('back') end");
        var ended = false;
        rig.parser.RunFunc("Scene", () => ended = true);

        rig.host.Advance(2);
        Assert.Equal(1, rig.board.plays);
        Assert.False(ended);

        // Clearing playing stands for the player leaving the board; the short advance lets the
        // waiting task notice it.
        rig.board.playing = false;
        rig.host.Advance(0.05);
        Assert.True(ended);
        Assert.Contains("back", rig.Infos());
    }

    /// <summary>
    /// The wait is length + extra - 1, but not below zero: 2 + 0.5 - 1 = 1.5, then 0.4 + 0.5 - 1 =
    /// -0.1, which becomes 0, and 3 + 0 - 1 = 2.
    /// </summary>
    [Theory]
    [InlineData(2f, 0.5f, 1.5)]
    [InlineData(0.4f, 0.5f, 0)]
    [InlineData(3f, 0f, 2)]
    public void Play_waits_for_the_state_length_plus_extra_delay_less_one(float length, float extra, double expected)
    {
        using var rig = new StoryRig();
        rig.scene.stateLengths["mia/wave"] = length;
        // The invariant culture keeps the decimal point; a comma, as in 0,5, would reach Lua as
        // two arguments.
        rig.Lua($"function Scene() Play('mia', 'wave', {extra.ToString(System.Globalization.CultureInfo.InvariantCulture)}) end");

        var took = rig.Play("Scene");

        Assert.InRange(took, expected - 0.001, expected + 0.05);
    }

    [Fact]
    public void Play_of_a_missing_animator_or_without_state_finishes_at_once()
    {
        using var rig = new StoryRig();
        // The state none has no entry in stateLengths, so it is played but not waited for, even
        // with an extra delay of 5. The nil and empty states leave no step, so three calls give
        // one.
        rig.Lua("function Scene() Play('mia', 'none', 5) Play('mia', nil, 5) Play('mia', '', 5) end");
        var ended = false;

        rig.parser.RunFunc("Scene", () => ended = true);

        Assert.True(ended);
        Assert.Equal(["play mia none"], rig.Steps());
    }

    [Fact]
    public void Set_state_waits_one_hundredth_of_a_second_for_a_known_actor_only()
    {
        using var rig = new StoryRig();
        rig.Lua("function Known() SetState('mia', 'left') end function Unknown() SetState('ghost', 'left') end");
        var ended = false;

        rig.parser.RunFunc("Unknown", () => ended = true);
        Assert.True(ended);

        ended = false;
        rig.parser.RunFunc("Known", () => ended = true);
        Assert.False(ended);
        rig.host.Advance(0.05);
        Assert.True(ended);
    }

    [Fact]
    public void Change_location_plays_the_post_change_function_and_then_lets_the_script_go_on()
    {
        using var rig = new StoryRig();
        // The function given to SetupLocation plays after the rebuild, on its own: brannock is
        // placed first, but the Delay(1) behind it does not hold back the placing of mia.
        rig.Lua("""
            function Scene()
                SetupLocation(function() SetTo("brannock", "market_gate") Delay(1) Print("arrived") end)
                ChangeLocation("market")
                SetTo("mia", "stall")
            end
            """);

        rig.Play("Scene");

        Assert.Equal(["rebuild", "place brannock market_gate", "place mia stall"], rig.Steps());
        Assert.Equal("market", rig.store.GetString("OverrideLocation", ""));
        Assert.Null(rig.parser.postChangeLocation);
        rig.host.Advance(1.1);
        Assert.Contains("arrived", rig.Infos());
    }

    [Fact]
    public void Change_location_while_preparing_is_redirected_to_the_saved_location()
    {
        using var rig = new StoryRig();
        rig.store.SetString("OverrideLocation", "cellar");
        // While preparingLocation is set, the saved OverrideLocation wins over the name in the
        // call: cafe is asked for, cellar becomes active and stays in the store.
        rig.parser.preparingLocation = true;
        rig.Lua("function Scene() ChangeLocation('cafe') end");

        rig.Play("Scene");

        Assert.Equal("cellar", rig.parser.locations.activeSceneName);
        Assert.Equal("cellar", rig.store.GetString("OverrideLocation", ""));
    }

    [Fact]
    public void Location_set_up_restores_states_in_order()
    {
        using var rig = new StoryRig();
        rig.parser.chapterData = new ChapterData { season = 1, num = 1 };
        // AddState fills indexes 0 to 2. The record at index 3 is written by hand and the count
        // raised to 4 to include it; it has no equals sign and is passed over without a step.
        rig.parser.AddState("lamp", "disable");
        rig.parser.AddState("lamp", "enable");
        rig.parser.AddState("mia", "move=125,-40");
        rig.store.SetString("chapter11_state_3", "broken");
        rig.store.SetInt("chapter11_state_count", 4);

        rig.parser.SetupLevel();

        // Both lamp records are replayed in turn, not merged into the last one. Stored positions
        // are in tenths, so 125,-40 comes back as 12.5,-4.
        Assert.Equal(["rebuild", "restore lamp False", "restore lamp True", "restore mia at 12.5,-4"], rig.Steps());
    }

    [Fact]
    public void Set_int_and_print_act_when_their_task_runs()
    {
        using var rig = new StoryRig();
        rig.Lua("function Scene() Delay(0.5) SetInt('Seen', 3) Print('done') end");

        rig.Play("Scene");

        Assert.Equal(3, rig.store.GetInt("Seen", 0));
        Assert.Contains("done", rig.Infos());
    }
}
