using System.Collections;

namespace CafeClues.Engine;

/// <summary>A running iterator routine. Yield it from another routine to wait until it has finished.</summary>
public sealed class Routine : IWaitable
{
    internal Routine(Component owner, IEnumerator body)
    {
        this.owner = owner;
        stack.Push(body);
    }

    internal readonly Component owner;
    internal readonly Stack<IEnumerator> stack = new();
    internal RoutineWait wait;
    internal double resumeAt;
    internal Func<bool>? condition;
    internal IWaitable? waitable;

    /// <summary>The routine has run to its end or was stopped.</summary>
    public bool isDone { get; internal set; }

    public bool stopped { get; internal set; }

    internal enum RoutineWait
    {
        Frame,
        FixedStep,
        Seconds,
        Condition,
        Waitable,
    }
}
