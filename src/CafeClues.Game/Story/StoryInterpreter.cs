using System.Runtime.CompilerServices;
using MoonSharp.Interpreter;

namespace CafeClues.Game.Story;

/// <summary>
/// The story's Lua interpreter: a hard sandbox (no loading, no metatables, no pcall, no coroutines, no os/io/debug)
/// in which every entry into Lua runs as a coroutine with an instruction budget, so that an endless loop in a
/// chapter script is stopped and reported instead of freezing the frame.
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

    private static readonly ConditionalWeakTable<Script, StoryInterpreter> Owners = new();
    private static readonly object InstallLock = new();
    private static bool _installed;

    private readonly Action<string> _info;
    private readonly Action<string> _error;

    public StoryInterpreter(long instructionBudget, Action<string> info, Action<string> error)
    {
        InstallHostBindings();
        this.instructionBudget = instructionBudget;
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
        script.Options.DebugPrint = text => _info(text);
        Owners.AddOrUpdate(script, this);
    }

    public Script script { get; }

    /// <summary>Lua instructions one entry may run before it is stopped; 0 or less means no limit.</summary>
    public long instructionBudget { get; set; }

    /// <summary>
    /// Registers the story records as script-visible types and turns Lua functions passed for a parameterless
    /// callback into one. Both are process-wide in the interpreter library, so this runs once.
    /// </summary>
    public static void InstallHostBindings()
    {
        lock (InstallLock)
        {
            if (_installed)
            {
                return;
            }
            foreach (var type in ScriptVisibleTypes)
            {
                UserData.RegisterType(type);
            }
            Script.GlobalOptions.CustomConverters.SetScriptToClrCustomConversion(DataType.Function, typeof(Action),
                value => ToCallback(value.Function));
            _installed = true;
        }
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
            owner.Call(DynValue.NewClosure(function), "a callback");
        }
        else
        {
            function.Call();
        }
    };

    /// <summary>Compiles and runs a script text. Lua errors and a spent budget are thrown.</summary>
    public DynValue Run(string code, string chunkName)
    {
        var chunk = script.LoadString(code, null, chunkName);
        return Call(chunk, chunkName);
    }

    /// <summary>Calls a global function by name; a missing global is a script error.</summary>
    public DynValue CallGlobal(string name, params DynValue[] args)
    {
        var function = script.Globals.Get(name);
        if (function.Type != DataType.Function && function.Type != DataType.ClrFunction)
        {
            throw new ScriptRuntimeException($"attempt to call global '{name}' (a {function.Type.ToLuaTypeString()} value)");
        }
        return Call(function, name, args);
    }

    /// <summary>Calls a Lua value within the budget. Lua errors and a spent budget are thrown.</summary>
    public DynValue Call(DynValue function, string what, params DynValue[] args)
    {
        if (function.Type == DataType.ClrFunction)
        {
            return script.Call(function, args);
        }
        var coroutine = script.CreateCoroutine(function).Coroutine;
        coroutine.AutoYieldCounter = instructionBudget > 0 ? instructionBudget : 0;
        var result = coroutine.Resume(args);
        if (result.Type == DataType.YieldRequest || coroutine.State != CoroutineState.Dead)
        {
            throw new ScriptBudgetExceededException(what, instructionBudget);
        }
        return result;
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

    /// <summary>Writes a Lua error to the error log with its place in the script.</summary>
    public void LogError(string what, InterpreterException e)
    {
        var message = string.IsNullOrEmpty(e.DecoratedMessage) ? e.Message : e.DecoratedMessage;
        _error($"Lua error in {what}: {message}");
    }
}
