/*
 * Checks how the parser turns a Lua function into a stack of tasks and plays it: instant tasks
 * finish inside RunFunc, timed ones over the host's frames, and the end of a stack fires its
 * callback and lowers the busy count. Each test builds its own rig, defines a small Lua function,
 * starts it and compares the callback, the recorded events or the elapsed time.
 */
using CafeClues.Game.Story;

namespace CafeClues.Game.Tests.Story;

public class TaskStackPlayTests
{
    /// <summary>
    /// Slack in seconds, since a wait can end only on a frame and event times are rounded to 0.01.
    /// </summary>
    private const double Tick = 0.05;

    /// <summary>
    /// No frame runs between the start and the checks, so the callback must have fired inside
    /// RunFunc, with the stack already removed and the count back at 0.
    /// </summary>
    [Fact]
    public void Empty_function_ends_before_run_func_returns_and_leaves_busy_as_it_was()
    {
        using var rig = new StoryRig();
        rig.Lua("function Nothing() end");
        var ended = false;

        Assert.True(rig.parser.RunFunc("Nothing", () => ended = true));

        Assert.True(ended);
        Assert.Equal(0, rig.parser.busy);
        Assert.Empty(rig.parser.gameStacks);
        Assert.False(rig.parser.IsBusy());
    }

    [Fact]
    public void Instant_commands_of_a_sequence_all_run_inside_run_func_in_queue_order()
    {
        using var rig = new StoryRig();
        rig.Lua("""function Scene() SetActive("a", true) SetTo("brannock", "door") StartDialog() end""");
        var ended = false;

        rig.parser.RunFunc("Scene", () => ended = true);

        Assert.True(ended);
        Assert.Equal(["active a True", "place brannock door", "talk open"], rig.Steps());
    }

    /// <summary>
    /// Both waits start together, so the longer one decides the length; played one after the other
    /// they would take 4 seconds.
    /// </summary>
    [Fact]
    public void Parallel_waits_of_one_and_three_seconds_end_after_three_not_four()
    {
        using var rig = new StoryRig();
        rig.Lua("function Scene() Parallel(function() Delay(1) Delay(3) end) end");

        var took = rig.Play("Scene");

        Assert.InRange(took, 3 - Tick, 3 + Tick);
    }

    /// <summary>
    /// The nested sequence counts as one step of the outer one: 1 + (0.5 + 1.5) + 0 = 3 seconds.
    /// </summary>
    [Fact]
    public void Sequence_of_waits_adds_them_up()
    {
        using var rig = new StoryRig();
        rig.Lua("function Scene() Delay(1) Sequence(function() Delay(0.5) Delay(1.5) end) Delay(0) end");

        var took = rig.Play("Scene");

        Assert.InRange(took, 3 - Tick, 3 + Tick);
    }

    /// <summary>
    /// Empty groups must not leave the stack waiting for a task that never comes. FadeIn(2) does
    /// not hold the stack despite its argument, and a negative delay behaves like a zero one.
    /// </summary>
    [Theory]
    [InlineData("Parallel(function() end)")]
    [InlineData("Sequence(function() end)")]
    [InlineData("Parallel(function() FadeIn(2) Sequence(function() end) end)")]
    [InlineData("Delay(0)")]
    [InlineData("Delay(-1)")]
    public void Step_that_queues_nothing_timed_finishes_at_once(string body)
    {
        using var rig = new StoryRig();
        rig.Lua("function Scene() " + body + " end");
        var ended = false;

        rig.parser.RunFunc("Scene", () => ended = true);

        Assert.True(ended);
        Assert.Equal(0, rig.parser.busy);
    }

    /// <summary>
    /// Walks take 2 / speed seconds: brannock arrives at 2 and leo at 4, while mia waits 0.5, walks
    /// for 1 and turns at 1.5. Leo's walk is queued last but is recorded before mia's, because her
    /// delay holds back only her own branch.
    /// </summary>
    [Fact]
    public void Sequence_inside_parallel_plays_in_order_beside_the_other_branches()
    {
        using var rig = new StoryRig();
        rig.Lua("""
            function Scene()
                Parallel(function()
                    Walk("brannock", "door", 1, true)
                    Sequence(function()
                        Delay(0.5)
                        Walk("mia", "counter", 2, true)
                        SetState("mia", "front")
                    end)
                    Walk("leo", "stall", 0.5, false)
                end)
                Print("after")
            end
            """);

        var took = rig.Play("Scene");

        Assert.InRange(rig.TimeOf("walk brannock door"), 0, 0.02);
        Assert.InRange(rig.TimeOf("walk leo stall"), 0, 0.02);
        Assert.InRange(rig.TimeOf("walk mia counter"), 0.5 - Tick, 0.5 + Tick);
        Assert.InRange(rig.TimeOf("arrive mia counter"), 1.5 - Tick, 1.5 + Tick);
        Assert.InRange(rig.TimeOf("face mia front"), 1.5 - Tick, 1.5 + Tick);
        Assert.InRange(rig.TimeOf("arrive brannock door"), 2 - Tick, 2 + Tick);
        Assert.InRange(rig.TimeOf("arrive leo stall"), 4 - Tick, 4 + Tick);
        // The upper bound is one tick wider because the end of a stack is noticed only on a tick
        // after its last task.
        Assert.InRange(took, 4 - Tick, 4 + 2 * Tick);
        Assert.Equal(
            ["walk brannock door", "walk leo stall", "walk mia counter", "arrive mia counter", "face mia front",
                "arrive brannock door", "arrive leo stall"],
            rig.Steps());
        // Print stands after the group, so it has to wait for the slowest branch.
        Assert.Contains("after", rig.Infos());
    }

    /// <summary>
    /// A group's body is called twice while RunFunc is still running, so Lua side effects inside it
    /// happen twice: n goes from 0 to 2 before any frame, and playing the tasks does not call it
    /// again.
    /// </summary>
    [Fact]
    public void Parallel_body_runs_twice_so_a_lua_counter_grows_by_two()
    {
        using var rig = new StoryRig();
        rig.Lua("n = 0 function Scene() Parallel(function() n = n + 1 Delay(0.1) end) end");

        rig.parser.RunFunc("Scene");
        Assert.Equal(2, rig.parser.interpreter!.Run("return n", "probe").Number);

        rig.host.Advance(0.5);
        Assert.Equal(2, rig.parser.interpreter.Run("return n", "probe").Number);
    }

    /// <summary>
    /// Were the tasks of both runs kept, "place brannock door" would be recorded twice.
    /// </summary>
    [Fact]
    public void Tasks_of_the_first_body_run_are_dropped_and_only_the_second_run_plays()
    {
        using var rig = new StoryRig();
        rig.Lua("function Scene() Sequence(function() SetTo('brannock', 'door') end) end");

        rig.Play("Scene");

        Assert.Equal(["place brannock door"], rig.Steps());
    }

    [Fact]
    public void Host_is_busy_while_any_stack_plays_and_idle_after_the_last()
    {
        using var rig = new StoryRig();
        rig.Lua("function Short() Delay(0.5) end function Long() Delay(1) end");
        var ended = 0;

        rig.parser.RunFunc("Short", () => ended++);
        rig.parser.RunFunc("Long", () => ended++);
        Assert.True(rig.parser.IsBusy());
        Assert.Equal(2, rig.parser.busy);

        // At 0.7 seconds only Short's 0.5 has passed; at 1.2 Long's 1 second has passed too. The
        // host stays busy until both have ended.
        rig.host.Advance(0.7);
        Assert.Equal(1, ended);
        Assert.True(rig.parser.IsBusy());

        rig.host.Advance(0.5);
        Assert.Equal(2, ended);
        Assert.False(rig.parser.IsBusy());
        Assert.Empty(rig.parser.gameStacks);
    }

    /// <summary>
    /// No stack plays here, so the flag alone makes the host busy; the rig normally sets it to
    /// true.
    /// </summary>
    [Fact]
    public void Host_is_busy_until_the_chapter_has_started()
    {
        using var rig = new StoryRig();
        rig.parser.chapterStarted = false;

        Assert.True(rig.parser.IsBusy());
    }

    [Fact]
    public void Timed_waits_end_at_once_when_the_host_is_being_destroyed()
    {
        using var rig = new StoryRig();
        rig.Lua("function Scene() Delay(100) end");
        var ended = false;
        rig.parser.RunFunc("Scene", () => ended = true);
        rig.host.Advance(0.1);

        // The 100-second wait is cut short within 0.1 seconds, and the callback still fires
        // instead of being dropped with the stack.
        rig.parser.destroying = true;
        rig.host.Advance(0.1);

        Assert.True(ended);
    }

    [Fact]
    public void End_of_a_stack_is_found_on_the_first_tick_after_its_last_task()
    {
        using var rig = new StoryRig();
        // A negative time holds the line until PressNext, so the test decides when the last task
        // ends.
        rig.windows.sayTime = -1;
        rig.Lua("function Scene() Say('mia', '', 'hello', '', '', '', '', true, true) end");
        var ended = false;
        rig.parser.RunFunc("Scene", () => ended = true);
        rig.host.Advance(1);
        Assert.False(ended);

        rig.windows.PressNext();
        // Finishing the task does not end the stack by itself; the parser has to run a frame to
        // notice it.
        Assert.False(ended);
        rig.host.Advance(0.03);

        Assert.True(ended);
    }
}
