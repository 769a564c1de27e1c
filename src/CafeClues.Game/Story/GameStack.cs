using CafeClues.Engine.Logging;

namespace CafeClues.Game.Story;

/// <summary>
/// Tasks queued by a script call. A sequential stack starts each task when the previous one calls
/// <see cref="Next"/>; a parallel stack starts them all at once and only counts the calls.
/// </summary>
public sealed class GameStack
{
    // A task that finishes at once starts the next one from inside its own Next call, as far as this many
    // calls deep; past that the loop further out starts it, so that a long run of such tasks cannot use up the
    // thread's stack.
    private const int MaxNestedStarts = 16;

    // The last task invoked; a task up to currentTask that is not invoked yet waits for a loop in Next.
    private int _started = -1;
    private int _loops;

    public GameStack(bool parallel)
    {
        this.parallel = parallel;
    }

    public bool parallel { get; }

    public List<GameTask> stack { get; } = new();

    /// <summary>-1 until the stack is run; equal to the task count once every task has finished.</summary>
    public int currentTask { get; private set; } = -1;

    public void Add(GameTask task) => stack.Add(task);

    /// <summary>
    /// Finishes the current task. In a sequential stack the next task starts here, so tasks that finish at once
    /// all run inside <see cref="Run"/>, however many there are.
    /// </summary>
    public void Next()
    {
        currentTask++;
        if (parallel || _loops >= MaxNestedStarts)
        {
            return;
        }
        _loops++;
        try
        {
            while (_started < currentTask && _started + 1 < stack.Count)
            {
                _started++;
                Start(stack[_started]);
            }
        }
        finally
        {
            _loops--;
        }
    }

    public void Run()
    {
        Next();
        if (!parallel)
        {
            return;
        }
        for (var i = 0; i < stack.Count; i++)
        {
            Start(stack[i]);
        }
    }

    public bool Running() => currentTask < stack.Count;

    // A task that fails is logged and counts as finished (unless it finished before it failed), so that its
    // stack goes on instead of waiting for it for good.
    private void Start(GameTask task)
    {
        var before = currentTask;
        try
        {
            task.Invoke();
        }
        catch (Exception e)
        {
            Log.Error("story: a scene task failed; the scene goes on without it", e);
            if (currentTask == before)
            {
                Next();
            }
        }
    }
}
