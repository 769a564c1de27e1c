/*
 * Pins down how GameStack hands control from one GameTask to the next, using plain lambdas without
 * script or clock. In a sequential stack (constructor argument false) a task gets the stack and
 * calls Next to start its successor; in a parallel one Run starts all tasks and Next counts the
 * finishes. Running is true from creation until the last finish, so it does not tell whether Run
 * was called.
 */
using CafeClues.Game.Story;

namespace CafeClues.Game.Tests.Story;

public class GameStackTests
{
    [Fact]
    public void Sequential_tasks_that_finish_at_once_all_run_inside_run_in_queue_order()
    {
        var stack = new GameStack(false);
        var order = new List<int>();
        for (var i = 0; i < 3; i++)
        {
            // The lambdas share the loop variable, so without this copy each task would add 3, its
            // value after the loop.
            var n = i;
            stack.Add(new GameTask(stack, s => { order.Add(n); s.Next(); }));
        }

        stack.Run();

        Assert.Equal([0, 1, 2], order);
        Assert.False(stack.Running());
        // When done, currentTask is one past the last index, 2.
        Assert.Equal(3, stack.currentTask);
    }

    [Fact]
    public void Sequential_task_starts_only_when_the_previous_one_finishes()
    {
        var stack = new GameStack(false);
        GameStack? held = null;
        var secondRan = false;
        stack.Add(new GameTask(stack, s => held = s));
        stack.Add(new GameTask(stack, s => { secondRan = true; s.Next(); }));

        stack.Run();
        Assert.False(secondRan);
        Assert.True(stack.Running());

        held!.Next();
        Assert.True(secondRan);
        Assert.False(stack.Running());
    }

    [Fact]
    public void Parallel_stack_starts_every_task_and_is_done_after_each_has_finished()
    {
        var stack = new GameStack(true);
        var started = new List<int>();
        for (var i = 0; i < 3; i++)
        {
            var n = i;
            stack.Add(new GameTask(stack, _ => started.Add(n)));
        }

        stack.Run();
        Assert.Equal([0, 1, 2], started);

        // Three tasks need three finishes: after two the stack still runs.
        stack.Next();
        stack.Next();
        Assert.True(stack.Running());
        stack.Next();
        Assert.False(stack.Running());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Empty_stack_is_done_as_soon_as_it_runs(bool parallel)
    {
        var stack = new GameStack(parallel);
        Assert.Equal(-1, stack.currentTask);
        Assert.True(stack.Running());

        stack.Run();

        Assert.False(stack.Running());
    }

    [Fact]
    public void Task_that_finishes_twice_throws_the_sequence_out_of_step()
    {
        var stack = new GameStack(false);
        var ran = new List<string>();
        GameStack? held = null;
        // The first Next starts b, which holds. The second is taken for b's finish and starts c,
        // all before Run returns.
        stack.Add(new GameTask(stack, s => { ran.Add("a"); s.Next(); s.Next(); }));
        stack.Add(new GameTask(stack, s => { ran.Add("b"); held = s; }));
        stack.Add(new GameTask(stack, s => { ran.Add("c"); }));
        stack.Add(new GameTask(stack, s => { ran.Add("d"); s.Next(); }));

        stack.Run();
        Assert.Equal(["a", "b", "c"], ran);

        // b's own finish is now taken for c's, so d starts although c never finished.
        held!.Next();
        Assert.Equal(["a", "b", "c", "d"], ran);
        Assert.False(stack.Running());
    }

    [Fact]
    public void Task_that_never_finishes_stops_its_stack()
    {
        var stack = new GameStack(false);
        var laterRan = false;
        stack.Add(new GameTask(stack, _ => { }));
        stack.Add(new GameTask(stack, s => { laterRan = true; s.Next(); }));

        stack.Run();

        Assert.False(laterRan);
        Assert.True(stack.Running());
    }
}
