namespace CafeClues.Game.Story;

/// <summary>
/// Tasks queued by a script call. A sequential stack starts each task when the previous one calls
/// <see cref="Next"/>; a parallel stack starts them all at once and only counts the calls.
/// </summary>
public sealed class GameStack
{
    public GameStack(bool parallel)
    {
        this.parallel = parallel;
    }

    public bool parallel { get; }

    public List<GameTask> stack { get; } = new();

    /// <summary>-1 until the stack is run; equal to the task count once every task has finished.</summary>
    public int currentTask { get; private set; } = -1;

    public void Add(GameTask task) => stack.Add(task);

    public void Next()
    {
        currentTask++;
        if (!parallel && currentTask < stack.Count)
        {
            stack[currentTask].Invoke();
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
            stack[i].Invoke();
        }
    }

    public bool Running() => currentTask < stack.Count;
}
