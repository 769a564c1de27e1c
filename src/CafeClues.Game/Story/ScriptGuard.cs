using System.Diagnostics;
using System.Runtime.CompilerServices;
using MoonSharp.Interpreter;
using MoonSharp.Interpreter.Debugging;

namespace CafeClues.Game.Story;

/// <summary>
/// Watches every Lua instruction of one interpreter. The interpreter asks its attached debugger before each
/// instruction, on every coroutine and at every depth, so this is the one place that sees all the work of an
/// entry, however it nests: it spends the entry's instruction budget, checks the clock, the bytes the entry has
/// allocated and the room left on the thread's stack, and stops the script by raising a script error there,
/// which the interpreter reports at the line it had reached. It never pauses and keeps no breakpoints.
/// </summary>
internal sealed class ScriptGuard : IDebugger
{
    // The clock is read once every this many instructions (plus at every library call that is charged).
    private const int ClockInterval = 64;

    // The bytes allocated are read once every this many instructions: reading them costs about as much as an
    // instruction, and a string doubled by `s = s .. s` (four instructions) can pass the limit at most twofold.
    private const int MemoryInterval = 4;

    private static readonly DebuggerAction RunAction = new() { Action = DebuggerAction.ActionType.Run };

    private readonly ScriptLimits _limits;
    private long _remaining;
    private long _deadline;
    private long _allocatedAtStart;
    private string _what = "";

    public ScriptGuard(ScriptLimits limits) => _limits = limits;

    /// <summary>Whether an entry is being watched; Lua run outside an entry is not limited.</summary>
    public bool active { get; private set; }

    /// <summary>Bytes allocated on this thread since the entry began.</summary>
    public long allocated => GC.GetAllocatedBytesForCurrentThread() - _allocatedAtStart;

    /// <summary>Starts the limits of a new entry.</summary>
    public void Begin(string what)
    {
        _what = what;
        _remaining = _limits.instructionBudget > 0 ? _limits.instructionBudget : long.MaxValue;
        _deadline = _limits.timeLimit > TimeSpan.Zero
            ? Stopwatch.GetTimestamp() + (long)(_limits.timeLimit.TotalSeconds * Stopwatch.Frequency)
            : long.MaxValue;
        _allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
        active = true;
    }

    public void End() => active = false;

    /// <summary>Spends budget for work a library function does in one call (elements sorted, steps matched).</summary>
    public void Charge(long instructions)
    {
        if (!active)
        {
            return;
        }
        _remaining -= instructions;
        if (_remaining < 0)
        {
            throw Exceeded();
        }
        CheckClockAndMemory();
    }

    public bool IsPauseRequested()
    {
        if (!active)
        {
            return false;
        }
        if (--_remaining < 0)
        {
            throw Exceeded();
        }
        if ((_remaining & (MemoryInterval - 1)) == 0 && _limits.allocationLimit > 0 && allocated > _limits.allocationLimit)
        {
            throw MemoryExceeded();
        }
        if ((_remaining & (ClockInterval - 1)) == 0 && Stopwatch.GetTimestamp() > _deadline)
        {
            throw TimeExceeded();
        }
        if (!RuntimeHelpers.TryEnsureSufficientExecutionStack())
        {
            throw new ScriptRuntimeException("stack overflow (calls nested too deeply)");
        }
        return false;
    }

    private void CheckClockAndMemory()
    {
        if (_limits.allocationLimit > 0 && allocated > _limits.allocationLimit)
        {
            throw MemoryExceeded();
        }
        if (Stopwatch.GetTimestamp() > _deadline)
        {
            throw TimeExceeded();
        }
    }

    private ScriptBudgetExceededException Exceeded()
    {
        // Stays spent, so that nothing of the entry runs on after the error.
        _remaining = -1;
        return new ScriptBudgetExceededException(_what, _limits.instructionBudget);
    }

    private ScriptRuntimeException TimeExceeded()
    {
        _deadline = long.MinValue;
        return new ScriptRuntimeException(
            $"script stopped: {_what} ran longer than {(long)_limits.timeLimit.TotalMilliseconds} ms without returning");
    }

    private ScriptRuntimeException MemoryExceeded() =>
        new($"script stopped: {_what} allocated more than {_limits.allocationLimit / (1024 * 1024)} MiB");

    public DebuggerCaps GetDebuggerCaps() => 0;

    public void SetDebugService(DebugService debugService)
    {
    }

    public void SetSourceCode(SourceCode sourceCode)
    {
    }

    public void SetByteCode(string[] byteCode)
    {
    }

    public bool SignalRuntimeException(ScriptRuntimeException ex) => false;

    public DebuggerAction GetAction(int ip, SourceRef sourceref) => RunAction;

    public void SignalExecutionEnded()
    {
    }

    public void Update(WatchType watchType, IEnumerable<WatchItem> items)
    {
    }

    public List<DynamicExpression> GetWatchItems() => [];

    public void RefreshBreakpoints(IEnumerable<SourceRef> refs)
    {
    }
}
