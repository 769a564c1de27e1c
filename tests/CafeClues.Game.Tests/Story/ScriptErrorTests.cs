/*
 * Checks how the story host copes with broken Lua: errors at load, at run time, in endless loops,
 * in deferred bodies and in callbacks. Each test feeds a script to a StoryRig, triggers the
 * failure, and looks for a single logged error that tells where it happened. Most then check that
 * the host is left idle, with busy at 0 and gameStacks empty, or that a later script still plays.
 * The tests rely on script functions queueing their commands: the body runs through at once, and
 * the commands take effect only if it returns without error.
 */
using CafeClues.Engine;
using CafeClues.Game.Story;

namespace CafeClues.Game.Tests.Story;

public class ScriptErrorTests
{
    [Fact]
    public void Command_at_the_top_level_of_the_common_script_is_an_error_and_earlier_definitions_stay()
    {
        // Print is a command and may not run while the common script loads. It stands between two
        // definitions so that the test can tell what was kept: Helper comes before the error,
        // Later after it.
        using var rig = new StoryRig("function Helper() return 42 end\nPrint('too early')\nfunction Later() end");

        var error = Assert.Single(rig.Errors());
        Assert.Contains("Lua error in common", error);
        Assert.Contains("top level", error);
        Assert.Equal(42, rig.parser.interpreter!.Run("return Helper()", "probe").Number);
        Assert.True(rig.parser.interpreter.Run("return Later == nil", "probe").Boolean);
        Assert.Empty(rig.parser.gameStacks);
    }

    [Fact]
    public void Missing_function_is_logged_and_nothing_else_happens()
    {
        using var rig = new StoryRig();
        var ended = false;

        // A missing function gives false, and the end callback is not called, so a caller that
        // waits for the callback has to look at the result.
        Assert.False(rig.parser.RunFunc("ApplyMission3Action0", () => ended = true));

        Assert.False(ended);
        Assert.Contains("ApplyMission3Action0", Assert.Single(rig.Errors()));
        Assert.Equal(0, rig.parser.busy);
    }

    [Fact]
    public void Runtime_error_abandons_the_call_and_the_host_goes_on()
    {
        using var rig = new StoryRig();
        // The failing line comes after SetInt and Delay(1), yet RunFunc reports the failure at
        // once, because Delay only queues a wait and does not hold up the Lua body.
        rig.Lua("function Broken() SetInt('Before', 1) Delay(1) local t = nil t.x = 1 end function Fine() SetInt('After', 2) end");
        var ended = false;

        Assert.False(rig.parser.RunFunc("Broken", () => ended = true));
        // Two seconds outlast the one second delay, so commands left in a queue would have shown
        // themselves by now.
        rig.host.Advance(2);

        Assert.False(ended);
        // Queued before the error, but dropped with the rest of the call: a failed function leaves
        // no partial effects in the store.
        Assert.Equal(0, rig.store.GetInt("Before", 0));
        Assert.Equal(0, rig.parser.busy);
        Assert.Empty(rig.parser.gameStacks);
        Assert.Contains("attempt to index", Assert.Single(rig.Errors()));

        Assert.True(rig.parser.RunFunc("Fine"));
        Assert.Equal(2, rig.store.GetInt("After", 0));
    }

    [Fact]
    public void Syntax_error_in_a_script_text_is_logged_with_its_place()
    {
        using var rig = new StoryRig();

        Assert.False(rig.parser.interpreter!.TryRun("function A()\n  x = = 2\nend", "chapter12"));

        // The faulty assignment is on the second line of the text, and the chunk name passed to
        // TryRun leads the position.
        Assert.Contains("chapter12:(2,", Assert.Single(rig.Errors()));
    }

    [Fact]
    public void Looping_function_is_stopped_with_a_clear_log_line_and_the_game_goes_on()
    {
        // A small instruction budget makes the endless loop fail quickly; the same number appears
        // in the expected message below.
        using var rig = new StoryRig(instructionBudget: 300_000);
        rig.Lua("function ApplyMission1Action0() SetInt('Seen', 1) while true do end end function Fine() Delay(0.1) end");
        var ended = false;

        Assert.False(rig.parser.RunFunc("ApplyMission1Action0", () => ended = true));

        var error = Assert.Single(rig.Errors());
        Assert.StartsWith("Lua error in ApplyMission1Action0: test:(1,", error);
        Assert.EndsWith("script stopped: ApplyMission1Action0 ran more than 300000 instructions without returning (endless loop?)", error);
        Assert.False(ended);
        // The SetInt ahead of the loop is dropped as well, as with any other error in the body.
        Assert.Equal(0, rig.store.GetInt("Seen", 0));
        rig.Play("Fine");
        rig.host.Step(3);
        // The stop is handled as a logged script error and does not reach the engine as an
        // exception.
        Assert.Equal(0, rig.host.runtime.exceptionCount);
    }

    [Fact]
    public void Loop_inside_a_parallel_body_stops_the_whole_call()
    {
        using var rig = new StoryRig(instructionBudget: 300_000);
        // The body of Parallel runs as part of the outer call, so its loop uses up that call's
        // budget and the error names Scene.
        rig.Lua("function Scene() Delay(1) Parallel(function() while true do end end) end");

        Assert.False(rig.parser.RunFunc("Scene"));

        var error = Assert.Single(rig.Errors());
        Assert.Contains("Lua error in Scene", error);
        Assert.Contains("script stopped", error);
    }

    [Fact]
    public void Body_that_fails_only_when_its_turn_comes_is_dropped_and_the_scene_goes_on()
    {
        using var rig = new StoryRig();
        // The counter makes the body succeed on its first run and fail on its second, which
        // separates an error in a deferred run from one in the call itself.
        rig.Lua("""
            runs = 0
            function Scene()
                Sequence(function()
                    runs = runs + 1
                    if runs == 2 then error("second run fails") end
                    Delay(5)
                end)
                Print("went on")
            end
            """);

        var took = rig.Play("Scene");

        // Neither run's Delay(5) may be waited for, so the scene ends almost at once.
        Assert.True(took < 0.1);
        Assert.Contains("second run fails", Assert.Single(rig.Errors()));
        Assert.Contains("went on", rig.Infos());
        Assert.Equal(0, rig.parser.busy);
        Assert.Empty(rig.parser.gameStacks);
    }

    [Fact]
    public void Second_host_removes_itself_and_the_first_keeps_its_state()
    {
        using var rig = new StoryRig();
        rig.Lua("marker = 'first'");
        var first = rig.parser.interpreter;

        var second = new GameObject("ScriptParser (2)").AddComponent<ScriptParser>();
        // Gives the second component the frames it needs to start and be destroyed.
        rig.host.Step(2);

        Assert.Same(rig.parser, ScriptParser.instance);
        Assert.True(second.destroyed);
        Assert.Null(second.interpreter);
        Assert.Same(first, rig.parser.interpreter);
        // The Lua global is still there, so the first interpreter was neither replaced nor reset.
        Assert.Equal("first", rig.parser.interpreter!.Run("return marker", "probe").String);
    }

    [Fact]
    public void Callback_from_the_factory_that_fails_is_logged_with_its_line_and_the_host_goes_on()
    {
        using var rig = new StoryRig();
        rig.Lua("function Make(f)\n  return f:InteractiveAction(function() error('tap failed') end, nil, {}, false)\nend");
        var action = rig.parser.interpreter!.CallGlobal("Make", MoonSharp.Interpreter.UserData.Create(rig.parser.dataFactory))
            .ToObject<InteractiveActionData>();

        // Invoked from C# outside RunFunc, so the error must be caught and logged by the callback
        // itself; otherwise it would be thrown right here.
        action.value!();

        var error = Assert.Single(rig.Errors());
        Assert.Contains("test:(2,", error);
        Assert.Contains("tap failed", error);
        Assert.Empty(rig.parser.gameStacks);
        Assert.Equal(0, rig.parser.busy);
    }
}
