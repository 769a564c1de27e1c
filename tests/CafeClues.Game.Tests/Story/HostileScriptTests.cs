/*
 * Plays scripts that recurse, loop, allocate or pass bad numbers, and checks that each is stopped
 * or refused with an error at the right line while the host stays usable. LoadInto runs a fixture
 * so that its functions are defined, the test then calls one of them, and HostileScript.Place
 * gives the position the error must start with. AssertHostGoesOn closes many tests by running a
 * fresh function on the same parser. The limits come from ScriptLimits, which single tests tighten
 * to reach one particular guard.
 */
using System.Diagnostics;
using CafeClues.Game.Story;
using MoonSharp.Interpreter;

namespace CafeClues.Game.Tests.Story;

/// <summary>Careless and hostile chapter scripts (the Hostile fixtures) played through the real host.</summary>
public class HostileScriptTests
{
    /// <summary>
    /// Upper bound on real time for a script to be stopped, well below the 30 second limit set for
    /// the hostile scenes.
    /// </summary>
    private static readonly TimeSpan Quickly = TimeSpan.FromSeconds(3);

    private static HostileScript LoadInto(StoryRig rig, string fixture)
    {
        var script = HostileScript.Load(fixture);
        // Loading must succeed, as the failure belongs to the later call. The fixture name is also
        // the chunk name, which makes error positions match HostileScript.Place.
        Assert.True(rig.parser.interpreter!.TryRun(script.text, fixture), string.Join(" | ", rig.Errors()));
        return script;
    }

    /// <summary>
    /// Call this when no scene should be playing any more: busy and gameStacks must be back to zero
    /// before a new function is run through the same interpreter. A leaked stack or an interpreter
    /// left stopped fails here.
    /// </summary>
    private static void AssertHostGoesOn(StoryRig rig)
    {
        Assert.Equal(0, rig.parser.busy);
        Assert.Empty(rig.parser.gameStacks);
        Assert.False(rig.parser.IsBusy());
        rig.Lua("function Fine() SetInt('fine', 1) end");
        Assert.True(rig.parser.RunFunc("Fine"));
        Assert.Equal(1, rig.store.GetInt("fine", 0));
        Assert.Equal(0, rig.host.runtime.exceptionCount);
    }

    /// <summary>
    /// Pairs a fixture with a part of its error message. The figures in the messages follow the
    /// limits in force, so the 2000000 must change together with the budget in the test below. For
    /// nested_loop the text ends before the reason, which leaves open which limit stops it.
    /// </summary>
    public static TheoryData<string, string> StoppedScenes => new()
    {
        { "recursive_parallel", "a callback nested more than 16 deep" },
        { "nested_loop", "script stopped: Scene " },
        { "deep_recursion", "stack overflow" },
        { "sort_recursion", "the comparator of table.sort nested more than 16 deep" },
        { "huge_rep", "string too long in 'rep'" },
        { "huge_unpack", "too many results to unpack" },
        { "huge_table_unpack", "too many results to unpack" },
        { "huge_byte", "too many results to byte" },
        { "huge_format", "string too long in 'format'" },
        { "huge_concat", "string too long in 'concat'" },
        { "backtracking", "script stopped: Scene ran more than 2000000 instructions" },
        { "backtracking_gsub", "script stopped: Scene ran more than 2000000 instructions" },
        { "endless_sort", "script stopped: Scene ran more than 2000000 instructions" },
        { "doubling", "script stopped: Scene allocated more than 128 MiB" },
    };

    [Theory]
    [MemberData(nameof(StoppedScenes))]
    public void Hostile_scene_is_stopped_quickly_with_its_line_and_the_host_goes_on(string fixture, string reason)
    {
        // the budget and the guards stop these, wherever they are: the clock (tested below) is kept out of the way of
        // a machine busy with other tests, which would stop a loop at another instruction
        using var rig = new StoryRig(limits: new ScriptLimits { instructionBudget = 2_000_000, timeLimit = TimeSpan.FromSeconds(30) });
        var script = LoadInto(rig, fixture);
        var ended = false;
        var clock = Stopwatch.StartNew();

        // A stopped scene makes RunFunc return false, and its completion callback is not called.
        Assert.False(rig.parser.RunFunc("Scene", () => ended = true));

        Assert.InRange(clock.Elapsed, TimeSpan.Zero, Quickly);
        var error = Assert.Single(rig.Errors());
        Assert.StartsWith("Lua error in Scene: " + script.Place(), error);
        Assert.Contains(reason, error);
        Assert.False(ended);
        AssertHostGoesOn(rig);
    }

    [Theory]
    [InlineData("recursive_parallel")]
    [InlineData("sort_recursion")]
    [InlineData("deep_recursion")]
    [InlineData("play_time_recursion")]
    [InlineData("many_commands")]
    public void Recursion_is_stopped_with_room_to_spare_on_a_one_megabyte_thread(string fixture)
    {
        using var rig = new StoryRig();
        LoadInto(rig, fixture);
        // An exception that leaves a thread's method ends the whole process, so it is carried out
        // in this variable and checked after Join. A real stack overflow cannot be caught and
        // would end the test run.
        Exception? escaped = null;
        var thread = new Thread(() =>
        {
            try
            {
                rig.parser.RunFunc("Scene");
            }
            catch (Exception e)
            {
                escaped = e;
            }
        }, 1024 * 1024);

        thread.Start();
        thread.Join();

        Assert.Null(escaped);
        // Not exactly one, because many_commands finishes without an error.
        Assert.True(rig.Errors().Count <= 1);
    }

    [Fact]
    public void Loop_without_an_instruction_budget_is_stopped_by_the_clock()
    {
        // A budget of 0 switches instruction counting off as a limit, leaving the 200 ms clock as
        // what ends the loop.
        using var rig = new StoryRig(limits: new ScriptLimits { instructionBudget = 0, timeLimit = TimeSpan.FromMilliseconds(200) });
        rig.Lua("function Scene()\n  while true do local x = 1 end\nend");
        var clock = Stopwatch.StartNew();

        Assert.False(rig.parser.RunFunc("Scene"));

        // The lower bound shows that the loop was not cut before its time limit was reached.
        Assert.InRange(clock.Elapsed, TimeSpan.FromMilliseconds(200), Quickly);
        var error = Assert.Single(rig.Errors());
        Assert.StartsWith("Lua error in Scene: test:(2,", error);
        Assert.Contains("script stopped: Scene ran longer than 200 ms without returning", error);
        AssertHostGoesOn(rig);
    }

    [Fact]
    public void Many_instant_commands_and_bodies_all_finish_inside_run_func()
    {
        using var rig = new StoryRig();
        LoadInto(rig, "many_commands");
        var ended = false;

        Assert.True(rig.parser.RunFunc("Scene", () => ended = true));

        // Nothing advances the host clock here, so all 50000 and 20000 counted steps were worked
        // off before RunFunc returned.
        Assert.True(ended);
        Assert.Equal(50000, rig.store.GetInt("count", 0));
        Assert.Equal(20000, rig.store.GetInt("nested", 0));
        Assert.Empty(rig.Errors());
        AssertHostGoesOn(rig);
    }

    [Fact]
    public void Body_that_queues_itself_while_playing_is_cut_at_the_nesting_limit()
    {
        using var rig = new StoryRig();
        LoadInto(rig, "play_time_recursion");

        // The excess nesting is refused and reported once, and the scene then goes on to set
        // after, so Play returns almost at once instead of waiting on an unfinished stack.
        var took = rig.Play("Scene");

        Assert.True(took < 0.1);
        Assert.Contains("started more than 16 nested stacks", Assert.Single(rig.Errors()));
        Assert.Equal(1, rig.store.GetInt("after", 0));
        AssertHostGoesOn(rig);
    }

    [Fact]
    public void Body_that_overflows_the_lua_stack_while_its_stack_plays_is_dropped_and_the_host_is_idle_after()
    {
        using var rig = new StoryRig();
        var script = LoadInto(rig, "failing_body");
        var ended = false;

        // RunFunc succeeds and the parser stays busy, because the body fails later, while its
        // stack plays. That is why the error below names Sequence and not Scene.
        Assert.True(rig.parser.RunFunc("Scene", () => ended = true));
        Assert.True(rig.parser.IsBusy());
        rig.host.Advance(1);

        Assert.True(ended);
        var error = Assert.Single(rig.Errors());
        Assert.StartsWith("Lua error in Sequence: " + script.Place(), error);
        Assert.Contains("stack overflow", error);
        Assert.Equal(1, rig.store.GetInt("after", 0));
        AssertHostGoesOn(rig);
    }

    [Fact]
    public void Task_whose_scene_fails_is_logged_and_the_stack_goes_on()
    {
        using var rig = new StoryRig();
        rig.scene.failingEntity = "ghost";
        // The delay moves the failing SetTo past the return of RunFunc, so the exception arises
        // while the host is advancing. SetInt behind it shows that the failed task still counts as
        // finished.
        rig.Lua("function Scene() Delay(0.2) Sequence(function() SetTo('ghost', 'door') end) SetInt('after', 1) end");

        rig.Play("Scene", timeoutSeconds: 2);

        Assert.Contains("a scene task failed", Assert.Single(rig.Errors()));
        Assert.Equal(1, rig.store.GetInt("after", 0));
        AssertHostGoesOn(rig);
    }

    /// <summary>
    /// Without the check these values would wrap silently: 70000 - 65536 = 4464 in 16 bits, -1
    /// would become 65535, and 256 would become 0 in 8 bits.
    /// </summary>
    [Theory]
    [InlineData("MissionNumber", "number 70000 is out of range for an unsigned 16-bit integer (0 to 65535)")]
    [InlineData("Dependency", "number -1 is out of range for an unsigned 16-bit integer")]
    [InlineData("MissionsAtOnce", "number 256 is out of range for an unsigned 8-bit integer (0 to 255)")]
    [InlineData("ActionType", "number 300 is out of range for MissionActionType")]
    [InlineData("Field", "number -1 is out of range for an unsigned 16-bit integer")]
    [InlineData("NotANumber", "is out of range for a 32-bit integer")]
    public void Number_outside_a_fields_range_is_a_script_error_not_a_wrapped_value(string function, string reason)
    {
        using var rig = new StoryRig();
        var script = LoadInto(rig, "out_of_range");

        // The Try variant logs the error and returns null, where CallGlobal is used for calls
        // expected to succeed.
        Assert.Null(rig.parser.interpreter!.TryCallGlobal(function, UserData.Create(rig.parser.dataFactory)));

        var error = Assert.Single(rig.Errors());
        Assert.StartsWith($"Lua error in {function}: {script.Place(function)}", error);
        Assert.Contains(reason, error);
    }

    [Fact]
    public void Numbers_at_the_edges_of_their_range_are_kept_and_a_command_argument_is_checked_too()
    {
        using var rig = new StoryRig();
        var script = LoadInto(rig, "out_of_range");

        var mission = rig.parser.interpreter!.CallGlobal("Edges", UserData.Create(rig.parser.dataFactory)).ToObject<MissionData>();
        Assert.False(rig.parser.RunFunc("Scene"));

        Assert.Equal(65535, mission.num);
        Assert.Equal([0, 65535], mission.dependencies!.Select(d => (int)d));
        Assert.Equal(int.MaxValue, mission.actionCount);
        var error = Assert.Single(rig.Errors());
        Assert.StartsWith("Lua error in Scene: " + script.Place("Scene"), error);
        Assert.Contains("out of range for a 32-bit integer", error);
        // The default of -1 comes back, so the refused number was not stored in any form.
        Assert.Equal(-1, rig.store.GetInt("big", -1));
    }

    [Fact]
    public void Script_that_hoards_memory_across_calls_is_stopped_and_loses_its_globals()
    {
        using var rig = new StoryRig(limits: new ScriptLimits { memoryLimit = 12L * 1024 * 1024 });
        LoadInto(rig, "hoarding");

        // The first call stays under the 12 MiB limit and the second passes it. Memory is judged
        // after the call, so the error speaks of what was held after Hoard, not of a line.
        Assert.True(rig.parser.RunFunc("Hoard"));
        Assert.False(rig.parser.RunFunc("Hoard"));

        var error = Assert.Single(rig.Errors());
        Assert.Contains("after Hoard the story script held more than 12 MiB; its globals were cleared", error);
        Assert.True(rig.parser.interpreter!.stopped);
        // Length covers the array part of the table and Pairs all its entries, so a sum of 0 means
        // that commands and sandbox names are gone too.
        Assert.Equal(0, rig.parser.interpreter.script.Globals.Length + rig.parser.interpreter.script.Globals.Pairs.Count());
        Assert.False(rig.parser.RunFunc("Hoard"));
        Assert.Contains("was stopped", rig.Errors()[^1]);

        // The next chapter starts on a new interpreter.
        Assert.True(rig.parser.LoadChapterScript("chapter12", "function Fine() SetInt('fine', 1) end"));
        Assert.True(rig.parser.RunFunc("Fine"));
        Assert.Equal(1, rig.store.GetInt("fine", 0));
    }

    [Fact]
    public void Callback_runs_on_a_stack_of_its_own_beside_a_playing_scene_and_after_a_failed_call()
    {
        using var rig = new StoryRig();
        rig.windows.sayTime = -1;
        rig.Lua("""
            function Broken() SetInt('broken', 1) error('broken') end
            function Scene() Say('mia', '', 'hold', '', '', '', '', true, true) SetInt('scene', 1) end
            function Make(f)
                return f:InteractiveAction(function() SetInt('tapped', 1) Delay(0.5) SetInt('tapped', 2) end, nil, {}, false)
            end
            """);
        var action = rig.parser.interpreter!.CallGlobal("Make", UserData.Create(rig.parser.dataFactory)).ToObject<InteractiveActionData>();
        // Broken queues its SetInt before it raises the error. The queue is dropped with the
        // failed call, so broken is still 0 at the end.
        Assert.False(rig.parser.RunFunc("Broken"));
        rig.parser.RunFunc("Scene");

        // The callback's first SetInt runs before this returns, although the scene is held at its
        // line. Two stacks are then playing, hence busy is 2.
        action.value!();

        Assert.Equal(1, rig.store.GetInt("tapped", 0));
        Assert.Equal(2, rig.parser.busy);
        // 0.6 seconds pass the callback's Delay(0.5), while the scene stays held and its SetInt
        // has not run.
        rig.host.Advance(0.6);
        Assert.Equal(2, rig.store.GetInt("tapped", 0));
        Assert.Equal(1, rig.windows.heldLines);
        Assert.Equal(0, rig.store.GetInt("scene", 0));
        rig.windows.PressNext();
        rig.host.Advance(0.1);
        Assert.Equal(1, rig.store.GetInt("scene", 0));
        Assert.Equal(0, rig.store.GetInt("broken", 0));
        Assert.Single(rig.Errors());
        AssertHostGoesOn(rig);
    }

    [Fact]
    public void An_entry_allocates_kilobytes_not_a_coroutine()
    {
        using var rig = new StoryRig();
        rig.Lua("function Nothing() end function Scene() SetInt('a', 1) Sequence(function() SetInt('b', 2) end) end");
        // Warm-up rounds, so that allocations made on first use do not count in the measurement.
        for (var i = 0; i < 20; i++)
        {
            rig.parser.RunFunc("Nothing");
            rig.parser.RunFunc("Scene");
        }
        const int entries = 200;

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < entries; i++)
        {
            rig.parser.RunFunc("Nothing");
            rig.parser.RunFunc("Scene");
        }
        // Each round makes two entries, so the total is divided by 2 * 200 = 400. The counter
        // covers this thread alone, which keeps tests running beside it out of the figure.
        var perEntry = (GC.GetAllocatedBytesForCurrentThread() - before) / (2.0 * entries);

        Assert.InRange(perEntry, 0, 16 * 1024);
    }

    [Fact]
    public void Each_chapter_load_starts_a_fresh_interpreter_and_the_old_one_is_collected()
    {
        // The script given to the rig is shared by the chapters: Helper can still be called after
        // 31 loads, so each new interpreter gets it again.
        using var rig = new StoryRig("function Helper() return 42 end");
        var chapter = "function Scene() SetInt('helped', Helper()) end";
        var first = Load(rig, chapter);

        for (var i = 0; i < 30; i++)
        {
            Assert.True(rig.parser.LoadChapterScript("chapter11", chapter));
        }
        // The first collection may leave objects waiting for their finalizers; the second one
        // frees what these still held.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        Assert.False(first.IsAlive);
        // With one interpreter kept for all loads, this count would grow by at least one for each
        // chapter and pass 4 long before the last.
        Assert.InRange(rig.parser.interpreter!.script.SourceCodeCount, 1, 4);
        Assert.True(rig.parser.RunFunc("Scene"));
        Assert.Equal(42, rig.store.GetInt("helped", 0));
        Assert.Empty(rig.Errors());
    }

    // Kept out of line, so that no local of the test holds the first script.
    private static WeakReference Load(StoryRig rig, string chapter)
    {
        Assert.True(rig.parser.LoadChapterScript("chapter11", chapter));
        return new WeakReference(rig.parser.interpreter!.script);
    }
}
