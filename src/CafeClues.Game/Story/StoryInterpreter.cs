using System.Reflection;
using System.Runtime.CompilerServices;
using MoonSharp.Interpreter;

namespace CafeClues.Game.Story;

/// <summary>
/// The story's Lua interpreter: a hard sandbox (no loading, no metatables, no pcall, no coroutines, no os/io/debug)
/// whose every entry is bounded by the <see cref="ScriptLimits"/>, so that a careless or hostile chapter script is
/// stopped and reported as a script error, with its line, instead of freezing or ending the game. Whatever goes
/// wrong inside Lua leaves an entry as an <see cref="InterpreterException"/>, never as anything else.
/// </summary>
public sealed class StoryInterpreter
{
    /// <summary>Global names the sandbox offers before any command or script is added.</summary>
    public static readonly IReadOnlyList<string> SandboxGlobals =
    [
        "_G", "_VERSION", "ipairs", "pairs", "next", "type", "assert", "collectgarbage", "error", "tostring",
        "select", "tonumber", "print", "string", "table", "unpack", "pack", "math", "bit32",
    ];

    // Interpreter additions that are not part of Lua's standard facilities.
    private static readonly string[] NonStandardGlobals = ["_MOONSHARP", "package"];
    private static readonly string[] NonStandardStringFunctions = ["unicode", "startsWith", "endsWith", "contains"];

    // The chunk name of the worker's body; never shown as the place of a script's error.
    private const string WorkerChunkName = "story host";

    // Every entry runs on one reused coroutine (a coroutine costs two preallocated stacks, about 2 MiB): its body
    // takes a function, runs it, hands the results back and waits for the next function. Any error ends it, and
    // the next entry starts a fresh one. Only the host holds the yield function; scripts never see it.
    private const string WorkerCode = """
        local yield, arguments = ...
        local f, n = yield()
        while true do
            if n == 0 then f, n = yield(f()) else f, n = yield(f(arguments())) end
        end
        """;

    // Longest text that print writes to the log.
    private const int MaxPrintLength = 1000;

    private static readonly ConditionalWeakTable<Script, StoryInterpreter> Owners = new();
    // made once for the process, whichever run's thread asks first; the others wait for it
    private static readonly Lazy<bool> HostBindings = new(Install, LazyThreadSafetyMode.ExecutionAndPublication);

    private readonly Action<string> _info;
    private readonly Action<string> _error;
    private readonly ScriptGuard _guard;
    private readonly DynValue _yield;
    private readonly DynValue _arguments;
    private DynValue? _workerBody;
    private Coroutine? _worker;
    private DynValue[] _pendingArgs = [];
    private DynValue _entryFunction = DynValue.Nil;
    private InterpreterException? _failure;
    private int _depth;

    public StoryInterpreter(long instructionBudget, Action<string> info, Action<string> error)
        : this(new ScriptLimits { instructionBudget = instructionBudget }, info, error)
    {
    }

    public StoryInterpreter(ScriptLimits limits, Action<string> info, Action<string> error)
    {
        InstallHostBindings();
        this.limits = limits;
        _info = info;
        _error = error;
        script = new Script(CoreModules.Preset_HardSandbox);
        foreach (var name in NonStandardGlobals)
        {
            script.Globals.Remove(name);
        }
        var stringTable = script.Globals.Get("string").Table;
        foreach (var name in NonStandardStringFunctions)
        {
            stringTable.Remove(name);
        }
        script.Options.DebugPrint = text => _info(text.Length > MaxPrintLength ? text[..MaxPrintLength] + "..." : text);
        _guard = new ScriptGuard(limits);
        script.AttachDebugger(_guard);
        LimitedLibrary.Install(this, _guard, limits);
        GuardHostFunctions();
        _yield = DynValue.NewCallback((_, args) => DynValue.NewYieldReq(args.GetArray()), "yield");
        _arguments = DynValue.NewCallback((_, _) => DynValue.NewTuple(_pendingArgs), "arguments");
        Owners.AddOrUpdate(script, this);
    }

    public Script script { get; }

    public ScriptLimits limits { get; }

    /// <summary>Lua instructions one entry may run before it is stopped; 0 or less means no limit.</summary>
    public long instructionBudget
    {
        get => limits.instructionBudget;
        set => limits.instructionBudget = value;
    }

    /// <summary>
    /// Set once the script's Lua state has passed the memory limit: its globals are gone and every entry is
    /// refused, until the host starts a new interpreter.
    /// </summary>
    public bool stopped { get; private set; }

    /// <summary>True while Lua code of this interpreter runs.</summary>
    public bool inLua => _depth > 0;

    /// <summary>
    /// Runs a Lua function that the host calls as a parameterless callback while no Lua code runs; it is handed
    /// the call to make. Null makes such a callback an entry of its own whose error is logged. The story host gives
    /// the callback a task stack of its own here.
    /// </summary>
    public Action<Action>? runCallback { get; internal set; }

    /// <summary>
    /// Registers the story records as script-visible types, turns Lua functions passed for a parameterless
    /// callback into one and refuses numbers outside an integer field's range. These are process-wide in the
    /// interpreter library, so this runs once.
    /// </summary>
    public static void InstallHostBindings() => _ = HostBindings.Value;

    private static bool Install()
    {
        foreach (var type in ScriptVisibleTypes)
        {
            UserData.RegisterType(type);
        }
        Script.GlobalOptions.CustomConverters.SetScriptToClrCustomConversion(DataType.Function, typeof(Action),
            value => ToCallback(value.Function));
        CheckedNumbers.Install();
        return true;
    }

    /// <summary>The factory and every chapter record type.</summary>
    public static readonly IReadOnlyList<Type> ScriptVisibleTypes =
    [
        typeof(DataFactory), typeof(ChapterData), typeof(CharacterData), typeof(LocationData),
        typeof(NewspaperData), typeof(KeyPointsComicsData), typeof(KeyPointComicsPageData),
        typeof(ReturningNotificationsKeyPointData), typeof(ReturningNotificationData), typeof(InvestigationData),
        typeof(MissionData), typeof(MissionActionData), typeof(SpeechData), typeof(InteractiveEnvironmentData),
        typeof(InteractiveLocationData), typeof(InteractiveObjectData), typeof(InteractiveActionData),
        typeof(InteractiveActionRestrictionUnionData), typeof(InteractiveActionRestrictionData),
    ];

    private static Action ToCallback(Closure function) => () =>
    {
        if (Owners.TryGetValue(function.OwnerScript, out var owner))
        {
            owner.RunCallback(DynValue.NewClosure(function));
        }
        else
        {
            function.Call();
        }
    };

    // Called from Lua (through a host function) the callback is part of that entry and its error goes back to
    // it; called by the host it is an entry of its own, run where the host says.
    private void RunCallback(DynValue function)
    {
        if (_depth > 0)
        {
            Call(function, "a callback");
        }
        else if (runCallback != null)
        {
            runCallback(() => Call(function, "a callback"));
        }
        else
        {
            TryCall(function, "a callback");
        }
    }

    /// <summary>Compiles and runs a script text. Every failure is thrown as a script error.</summary>
    public DynValue Run(string code, string chunkName)
    {
        RefuseWhenStopped(chunkName);
        var problem = ScriptTextCheck.Problem(code, chunkName, limits.maxScriptLength);
        if (problem != null)
        {
            throw new ScriptRuntimeException(problem) { DoNotDecorateMessage = true };
        }
        DynValue chunk;
        try
        {
            chunk = script.LoadString(code, null, chunkName);
        }
        catch (InterpreterException)
        {
            throw;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new ScriptRuntimeException($"{chunkName}: the text could not be compiled ({e.Message})") { DoNotDecorateMessage = true };
        }
        return Call(chunk, chunkName);
    }

    /// <summary>Calls a global function by name; a missing global is a script error.</summary>
    public DynValue CallGlobal(string name, params DynValue[] args)
    {
        RefuseWhenStopped(name);
        var function = script.Globals.Get(name);
        if (function.Type != DataType.Function && function.Type != DataType.ClrFunction)
        {
            throw new ScriptRuntimeException($"attempt to call global '{name}' (a {function.Type.ToLuaTypeString()} value)");
        }
        return Call(function, name, args);
    }

    /// <summary>
    /// Calls a Lua value within the limits: as an entry of its own, or, when Lua code already runs (the host
    /// function that called here was called from Lua), as part of that entry. Every failure is thrown as a
    /// script error.
    /// </summary>
    public DynValue Call(DynValue function, string what, params DynValue[] args)
    {
        RefuseWhenStopped(what);
        return _depth == 0 ? CallEntry(function, what, args) : CallNested(function, what, args);
    }

    private void RefuseWhenStopped(string what)
    {
        if (stopped)
        {
            throw new ScriptRuntimeException($"{what} not run: the story script was stopped after it passed its memory limit");
        }
    }

    private DynValue CallEntry(DynValue function, string what, DynValue[] args)
    {
        Coroutine? worker = null;
        DynValue result;
        _failure = null;
        _guard.Begin(what);
        _depth = 1;
        _pendingArgs = args;
        _entryFunction = function;
        try
        {
            worker = Worker();
            result = worker.Resume(function, DynValue.NewNumber(args.Length));
            if (worker.State != CoroutineState.Suspended)
            {
                _worker = null;
            }
        }
        catch (InterpreterException e) when (Remember(e))
        {
            // Not reached: the filter lets a script error go on as it is, without a rethrow, since each rethrow
            // costs stack while an error unwinds through nested calls.
            throw;
        }
        catch (Exception e)
        {
            var error = Describe(e, worker);
            _failure = error;
            throw error;
        }
        finally
        {
            if (_failure != null)
            {
                _worker = null;
                EndEntry(what, _failure);
            }
        }
        EndEntry(what, null);
        return result;
    }

    private bool Remember(InterpreterException e)
    {
        _failure = e;
        return false;
    }

    // After an entry that allocated much, the Lua state is measured; one that holds more than the memory limit
    // loses its globals (so that what they held can be collected) and the interpreter refuses every later entry.
    // A failed entry keeps its own error, and the stop is logged beside it.
    private void EndEntry(string what, InterpreterException? failure)
    {
        _depth = 0;
        _pendingArgs = [];
        var entryFunction = _entryFunction;
        _entryFunction = DynValue.Nil;
        var allocated = _guard.allocated;
        _guard.End();
        if (stopped || limits.memoryLimit <= 0 || allocated < limits.memoryLimit / 16
            || LuaHeap.Measure(limits.memoryLimit, script.Globals, entryFunction) <= limits.memoryLimit)
        {
            return;
        }
        script.Globals.Clear();
        stopped = true;
        _worker = null;
        var stop = new ScriptRuntimeException(
            $"script stopped: after {what} the story script held more than {limits.memoryLimit / (1024 * 1024)} MiB; its globals were cleared");
        if (failure == null)
        {
            throw stop;
        }
        LogError(what, stop);
    }

    private DynValue CallNested(DynValue function, string what, DynValue[] args)
    {
        if (_depth >= limits.nestingLimit)
        {
            throw new ScriptRuntimeException(
                $"{what} nested more than {limits.nestingLimit} deep (a function that calls itself through Parallel, Sequence or a callback?)");
        }
        if (!RuntimeHelpers.TryEnsureSufficientExecutionStack())
        {
            throw new ScriptRuntimeException("stack overflow (calls nested too deeply)");
        }
        _depth++;
        try
        {
            // Runs on the coroutine of the entry, whose guard goes on counting.
            return script.Call(function, args);
        }
        catch (Exception e) when (e is not InterpreterException)
        {
            throw Describe(e, _worker);
        }
        finally
        {
            _depth--;
        }
    }

    private Coroutine Worker()
    {
        if (_worker is { State: CoroutineState.Suspended })
        {
            return _worker;
        }
        _workerBody ??= script.LoadString(WorkerCode, null, WorkerChunkName);
        var worker = script.CreateCoroutine(_workerBody).Coroutine;
        worker.Resume(_yield, _arguments);
        _worker = worker;
        return worker;
    }

    // An exception other than a script error left Lua without unwinding the coroutine, whose frames therefore
    // still tell where the script was.
    private ScriptRuntimeException Describe(Exception e, Coroutine? worker)
    {
        if (e is TargetInvocationException { InnerException: { } inner })
        {
            e = inner;
        }
        if (e is ScriptRuntimeException runtime)
        {
            return runtime;
        }
        var text = TextOf(e);
        var place = PlaceOf(worker);
        return new ScriptRuntimeException(place == null ? text : place + ": " + text) { DoNotDecorateMessage = true };
    }

    private static string TextOf(Exception e) => e switch
    {
        TargetInvocationException { InnerException: { } inner } => TextOf(inner),
        IndexOutOfRangeException or InsufficientExecutionStackException => "stack overflow (calls nested too deeply)",
        OutOfMemoryException => "not enough memory",
        _ => $"{e.GetType().Name}: {e.Message}",
    };

    /// <summary>
    /// Makes every host function that Lua can call (the library's and those the host has registered as globals)
    /// report an exception of its own as a script error, which the interpreter then places at the calling line.
    /// The host calls this once its functions are registered.
    /// </summary>
    public void GuardHostFunctions()
    {
        GuardTable(script.Globals);
        foreach (var library in new[] { "string", "table", "math", "bit32" })
        {
            if (script.Globals.Get(library).Type == DataType.Table)
            {
                GuardTable(script.Globals.Get(library).Table);
            }
        }
    }

    private static void GuardTable(Table table)
    {
        foreach (var pair in table.Pairs.ToList())
        {
            if (pair.Value.Type == DataType.ClrFunction && pair.Value.Callback.AdditionalData is not GuardedFunction)
            {
                table[pair.Key] = Guarded(pair.Value.Callback);
            }
        }
    }

    private static DynValue Guarded(CallbackFunction inner)
    {
        var guarded = new CallbackFunction((context, args) =>
        {
            try
            {
                return inner.ClrCallback(context, args);
            }
            catch (Exception e) when (e is not InterpreterException)
            {
                throw new ScriptRuntimeException(TextOf(e));
            }
        }, inner.Name) { AdditionalData = GuardedFunction.Mark };
        return DynValue.NewCallback(guarded);
    }

    // Marks a host function already guarded.
    private sealed class GuardedFunction
    {
        public static readonly GuardedFunction Mark = new();
    }

    private string? PlaceOf(Coroutine? worker)
    {
        if (worker == null)
        {
            return null;
        }
        try
        {
            foreach (var frame in worker.GetStackTrace(0))
            {
                if (frame.Location is { IsClrLocation: false } location
                    && script.GetSourceCode(location.SourceIdx).Name != WorkerChunkName)
                {
                    return location.FormatLocation(script);
                }
            }
        }
        catch (Exception)
        {
            // The frames of a broken coroutine are only read for the message; without them it has no place.
        }
        return null;
    }

    /// <summary>Runs a script text; a failure is logged and reported as false.</summary>
    public bool TryRun(string code, string chunkName)
    {
        try
        {
            Run(code, chunkName);
            return true;
        }
        catch (InterpreterException e)
        {
            LogError(chunkName, e);
            return false;
        }
    }

    /// <summary>Calls a global function; a failure is logged and gives null.</summary>
    public DynValue? TryCallGlobal(string name, params DynValue[] args)
    {
        try
        {
            return CallGlobal(name, args);
        }
        catch (InterpreterException e)
        {
            LogError(name, e);
            return null;
        }
    }

    /// <summary>Calls a Lua value; a failure is logged and gives null.</summary>
    public DynValue? TryCall(DynValue function, string what, params DynValue[] args)
    {
        try
        {
            return Call(function, what, args);
        }
        catch (InterpreterException e)
        {
            LogError(what, e);
            return null;
        }
    }

    /// <summary>Writes a Lua error to the error log with its place in the script.</summary>
    public void LogError(string what, InterpreterException e)
    {
        var message = string.IsNullOrEmpty(e.DecoratedMessage) ? e.Message : e.DecoratedMessage;
        _error($"Lua error in {what}: {message}");
    }
}
