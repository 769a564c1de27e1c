using System.Text.RegularExpressions;
using CafeClues.Engine;
using CafeClues.Engine.Hosting;
using CafeClues.Engine.Logging;
using CafeClues.Game.Locations;
using CafeClues.Game.World;
using MoonSharp.Interpreter;

namespace CafeClues.Game.Story.Lint;

/// <summary>
/// Checks one chapter script by playing it in the story host: a real <see cref="ScriptParser"/> (its sandboxed
/// interpreter, its command table, its task stacks) on a headless runtime, with the common script run first. The
/// chapter's data is built through its three functions, then its location preparation, opening, later start,
/// every mission function in play order and every interactive action are played to their end. This object
/// stands in for the location scene, the story windows and the location loader (the board is the host's idle
/// stand-in, which the player leaves at once): it finishes every
/// request at once and checks each name it is given against the location the story is in at that moment, the
/// text table and the chapter's characters. Each command call is remembered with the chapter line it came from,
/// so a fault found when its task runs is reported at that line.
/// </summary>
internal sealed partial class ChapterCheck : IStoryScene, IStoryWindows, IStoryLocations
{
    /// <summary>Game seconds one script function's scene may play before it counts as never finishing.</summary>
    public const double PlaySeconds = 600;

    private readonly LintWorld _world;
    private readonly ChapterReport _report;
    private readonly string _chunk;
    private readonly string _text;
    private readonly ScriptLimits _limits;
    private readonly Dictionary<object, int> _recordLines = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<string, int> _functionLines = new(StringComparer.Ordinal);
    private readonly int _thread = Environment.CurrentManagedThreadId;
    private readonly Lazy<string[]> _lines;
    private ScriptParser _parser = null!;
    private StoryInterpreter _interpreter = null!;
    private HeadlessHost _host = null!;
    private LocationDefinition? _location;
    // the chapter line of the command whose task is running; 0 outside a task
    private int _site;
    // the line of the script function being played, for faults that have no line of their own
    private int _functionLine;

    public ChapterCheck(LintWorld world, ChapterReport report, string chunkName, string text, ScriptLimits limits)
    {
        _world = world;
        _report = report;
        _chunk = chunkName;
        _text = text;
        _limits = limits;
        _lines = new Lazy<string[]>(() => _text.Split('\n'));
        FindFunctionLines();
    }

    public void Run()
    {
        Action<LogLevel, string> sink = OnLog;
        Log.AddSink(sink);
        try
        {
            using (_host = new HeadlessHost(frameSeconds: 0.05))
            {
                try
                {
                    Check();
                }
                finally
                {
                    foreach (var o in GameObject.FindObjectsOfType<ScriptParser>(true))
                    {
                        GameObject.Destroy(o.gameObject);
                    }
                }
            }
        }
        finally
        {
            Log.RemoveSink(sink);
        }
    }

    private void Check()
    {
        _parser = new GameObject("ChapterLint").AddComponent<ScriptParser>();
        _parser.commonCode = _world.commonCode;
        _parser.limits = _limits.Clone();
        _parser.scene = this;
        _parser.windows = this;
        _parser.locations = this;
        // the player comes back from the board at once
        _parser.board = new LoggingStoryBoard();
        _parser.store = new MemoryStoryStore();
        _parser.chapterStarted = true;
        _host.Frame();
        if (_parser.interpreter == null)
        {
            _report.Add(0, "the story host did not start");
            return;
        }
        _interpreter = _parser.interpreter;
        WrapCommands();
        try
        {
            _interpreter.Run(_text, _chunk);
        }
        catch (InterpreterException e)
        {
            AddError(e, 0);
            return;
        }
        if (!BuildData())
        {
            return;
        }
        CheckData();
        CheckCovers();
        PrepareLocation();
        Play("StartInvestigation", required: true);
        Play("InvestigationStarted", required: true);
        var missions = _parser.investigationData?.missions ?? [];
        for (var m = 0; m < missions.Length; m++)
        {
            for (var k = 0; k < (missions[m]?.actionCount ?? 0); k++)
            {
                Play(MissionFunction(m, k), required: false);
            }
        }
        PlayInteractiveActions();
    }

    // The location preparation runs at every start of the chapter, and its ChangeLocation leads back to the
    // location where the player left the story: it is played once for each location of the chapter, and a name
    // is a fault only when it is missing in all of them. The play of a fresh start comes last, so the opening
    // plays where a new player begins.
    private void PrepareLocation()
    {
        var starts = (_parser.chapterData?.locations ?? [])
            .SelectMany(l => l?.scenes ?? [])
            .Select(s => _world.FindLocation(s ?? "")?.Name)
            .OfType<string>()
            .Distinct(StringComparer.OrdinalIgnoreCase)
            .ToList();
        var runs = new List<List<(int line, string message, string? location)>>();
        foreach (var start in starts.Append(""))
        {
            _collected = new();
            runs.Add(_collected);
            if (start.Length > 0)
            {
                _parser.store.SetString(StoryKeys.OverrideLocation, start);
            }
            else
            {
                _parser.store.DeleteKey(StoryKeys.OverrideLocation);
            }
            _parser.preparingLocation = true;
            try
            {
                Play("PrepareLocation", required: true);
            }
            finally
            {
                _parser.preparingLocation = false;
                _collected = null;
            }
        }
        foreach (var (line, message) in runs[^1].Select(f => (f.line, f.message)).Distinct())
        {
            if (!runs.All(r => r.Any(f => f.line == line && f.message == message)))
            {
                continue;
            }
            var places = runs.SelectMany(r => r.Where(f => f.line == line && f.message == message).Select(f => f.location))
                .OfType<string>().Distinct(StringComparer.OrdinalIgnoreCase).ToList();
            _report.Add(line, places.Count == 0 ? message : $"{message} in location {string.Join(" or ", places)}");
        }
    }

    private static string MissionFunction(int missionIndex, int action) =>
        "ApplyMission" + (missionIndex + 1) + "Action" + action;

    // ---- the chapter's data

    private bool BuildData()
    {
        var chapter = Create<ChapterData>("CreateChapter");
        var investigation = Create<InvestigationData>("CreateInvestigation");
        var environment = Create<InteractiveEnvironmentData>("CreateInteractiveEnvironment");
        _parser.chapterData = chapter;
        _parser.investigationData = investigation;
        _parser.interactiveEnvironmentData = environment;
        if (chapter != null)
        {
            _report.described = true;
            _report.season = chapter.season;
            _report.chapter = chapter.num;
        }
        var missions = investigation?.missions ?? [];
        _report.missions = missions.Length;
        _report.actions = missions.Sum(m => Math.Max(0, m?.actionCount ?? 0));
        return chapter != null && investigation != null;
    }

    private T? Create<T>(string function) where T : class
    {
        var line = FunctionLine(function);
        if (!IsFunction(function))
        {
            _report.Add(1, $"no function {function}: the host calls it when the chapter loads");
            return null;
        }
        try
        {
            var result = _interpreter.CallGlobal(function, FactoryProxy());
            if (result.Type == DataType.UserData && result.UserData.Object is T record)
            {
                return record;
            }
            _report.Add(line, $"{function} returns {Describe(result)}, not a {typeof(T).Name}");
        }
        catch (InterpreterException e)
        {
            AddError(e, line);
        }
        return null;
    }

    private static string Describe(DynValue value) =>
        value.Type == DataType.UserData && value.UserData.Object != null
            ? "a " + value.UserData.Object.GetType().Name
            : value.Type.ToLuaTypeString();

    // The chapter functions get a table that forwards each method of the host's factory and remembers the line
    // of the chapter from which each record was made.
    private DynValue FactoryProxy()
    {
        var factory = _parser.dataFactory!;
        var script = _interpreter.script;
        var data = UserData.Create(factory);
        var proxy = new Table(script);
        foreach (var method in typeof(DataFactory).GetMethods().Where(m => m.DeclaringType == typeof(DataFactory)).Select(m => m.Name).Distinct())
        {
            var name = method;
            proxy[name] = DynValue.NewCallback((context, args) =>
            {
                var line = Site(context);
                var member = data.UserData.Descriptor.Index(script, factory, DynValue.NewString(name), true);
                var result = member.Callback.Invoke(context, args.GetArray(), isMethodCall: args.IsMethodCall);
                if (result.Type == DataType.UserData && result.UserData.Object != null && line > 0)
                {
                    _recordLines.TryAdd(result.UserData.Object, line);
                }
                return result;
            }, name);
        }
        return DynValue.NewTable(proxy);
    }

    private int LineOf(object? record, string fallbackFunction) =>
        record != null && _recordLines.TryGetValue(record, out var line) ? line : FunctionLine(fallbackFunction);

    private void CheckData()
    {
        var chapter = _parser.chapterData!;
        var chapterLine = LineOf(chapter, "CreateChapter");
        TitleKey(chapter.localizedTitleKey, chapterLine, "the chapter's title");
        foreach (var c in chapter.characters ?? [])
        {
            if (c != null)
            {
                Key(c.localizedNameKey, LineOf(c, "CreateChapter"), $"the name of {c.uid}");
            }
        }
        foreach (var l in chapter.locations ?? [])
        {
            foreach (var scene in l?.scenes ?? [])
            {
                if (_world.FindLocation(scene ?? "") == null)
                {
                    _report.Add(LiteralLine(scene, LineOf(l, "CreateChapter")), $"location \"{scene}\" of the chapter is not a location of the game");
                }
            }
        }
        foreach (var page in chapter.keyPointsComics?.pages ?? [])
        {
            Key(page?.localizedDescKey, LineOf(page, "CreateChapter"), "a key point");
        }
        if (chapter.newspaper is { } paper)
        {
            var line = LineOf(paper, "CreateChapter");
            Key(paper.localizedTitleKey, line, "the newspaper's title");
            Key(paper.localizedArticleKey, line, "the newspaper's article");
            Key(paper.localizedAuthorKey, line, "the newspaper's author");
        }
        foreach (var point in chapter.notifications ?? [])
        {
            foreach (var n in point?.notifications ?? [])
            {
                var line = LineOf(n, "CreateChapter");
                Key(n?.localizedTitleKey, line, "a returning notification's title");
                Key(n?.localizedDescKey, line, "a returning notification's text");
            }
        }
        var missions = _parser.investigationData!.missions ?? [];
        if (missions.Length == 0)
        {
            _report.Add(LineOf(_parser.investigationData, "CreateInvestigation"), "the investigation has no missions");
        }
        for (var m = 0; m < missions.Length; m++)
        {
            CheckMission(m, missions[m]);
        }
    }

    private void CheckMission(int index, MissionData? mission)
    {
        var number = index + 1;
        if (mission == null)
        {
            _report.Add(LineOf(_parser.investigationData, "CreateInvestigation"), $"mission {number} is nil");
            return;
        }
        var line = LineOf(mission, "CreateInvestigation");
        TitleKey(mission.localizedTitleKey, line, $"mission {number}'s title");
        if (mission.actionCount < 1)
        {
            _report.Add(LiteralLine(mission.localizedTitleKey, line), $"mission {number} has no actions (action count {mission.actionCount})");
        }
        if (mission.actionCost is not { Length: > 0 })
        {
            _report.Add(LiteralLine(mission.localizedTitleKey, line), $"mission {number} orders nothing: its customer would have no order to serve");
        }
        foreach (var item in mission.actionCost ?? [])
        {
            if (item == null || !_world.items.Contains(item))
            {
                _report.Add(LiteralLine(item, line), $"mission {number} orders \"{item}\", which is not an item of the catalogue");
            }
        }
        foreach (var action in mission.actions ?? [])
        {
            if (action?.localizedMotivationTextKey != null)
            {
                Key(action.localizedMotivationTextKey, LineOf(action, "CreateInvestigation"), $"an action of mission {number}");
            }
        }
        for (var k = 0; k < mission.actionCount; k++)
        {
            var function = MissionFunction(index, k);
            if (!IsFunction(function))
            {
                _report.Add(LiteralLine(mission.localizedTitleKey, line), $"mission {number} has no function {function} for its action {k + 1}");
            }
        }
    }

    private void TitleKey(string? key, int line, string what)
    {
        if (string.IsNullOrEmpty(key))
        {
            _report.Add(line, $"{what} has no text key");
            return;
        }
        Key(key, line, what);
    }

    private void Key(string? key, int line, string what)
    {
        if (!string.IsNullOrEmpty(key) && !_world.texts.Contains(key))
        {
            _report.Add(LiteralLine(key, line), $"text key \"{key}\" ({what}) is not in the text table");
        }
    }

    // ---- playing the chapter's functions

    private bool IsFunction(string name) =>
        _interpreter.script.Globals.Get(name).Type is DataType.Function or DataType.ClrFunction;

    private void Play(string function, bool required)
    {
        if (!IsFunction(function))
        {
            if (required)
            {
                Report(1, $"no function {function}: the host calls it when the chapter starts", null);
            }
            return;
        }
        _functionLine = FunctionLine(function);
        var stack = _parser.PushStack(false);
        try
        {
            _interpreter.CallGlobal(function);
        }
        catch (InterpreterException e)
        {
            AddError(e, _functionLine);
            return;
        }
        finally
        {
            _parser.PopStack();
        }
        PlayStack(stack, function);
    }

    private void PlayStack(GameStack stack, string what)
    {
        var done = false;
        _parser.RunStack(stack, () => done = true);
        if (!_host.RunUntil(() => Moment(() => done), PlaySeconds))
        {
            Report(_functionLine, $"{what}: its scene did not finish within {PlaySeconds} seconds of play", null);
        }
    }

    // Between two steps of play: what the scene shows at that moment is checked, then whether the play is over.
    private bool Moment(Func<bool> over)
    {
        CheckStanding();
        return over();
    }

    private void PlayInteractiveActions()
    {
        foreach (var location in _parser.interactiveEnvironmentData?.locations ?? [])
        {
            if (location == null)
            {
                continue;
            }
            var line = LineOf(location, "CreateInteractiveEnvironment");
            if (_world.FindLocation(location.uid ?? "") == null)
            {
                _report.Add(LiteralLine(location.uid, line), $"interactive location \"{location.uid}\" is not a location of the game");
                continue;
            }
            _location = _world.FindLocation(location.uid ?? "");
            foreach (var o in location.interactiveObjects ?? [])
            {
                foreach (var action in o?.actions ?? [])
                {
                    if (action?.value == null)
                    {
                        continue;
                    }
                    _functionLine = LineOf(action, "CreateInteractiveEnvironment");
                    var busy = _parser.busy;
                    // played as the game plays a tapped object's action: a stack of its own
                    action.value();
                    if (!_host.RunUntil(() => Moment(() => _parser.busy <= busy), PlaySeconds))
                    {
                        _report.Add(_functionLine, $"an action of {o!.name}: its scene did not finish within {PlaySeconds} seconds of play");
                    }
                }
            }
        }
    }

    // ---- where a fault is

    private void OnLog(LogLevel level, string message)
    {
        if (level != LogLevel.Error || Environment.CurrentManagedThreadId != _thread)
        {
            return;
        }
        if (ReportRefusedCall(message))
        {
            return;
        }
        var m = LuaPlace().Match(message);
        if (m.Success && m.Groups["chunk"].Value.EndsWith(_chunk, StringComparison.Ordinal))
        {
            Report(int.Parse(m.Groups["line"].Value, System.Globalization.CultureInfo.InvariantCulture), m.Groups["message"].Value, null);
            return;
        }
        Report(_site > 0 ? _site : _functionLine,
            message.StartsWith("Lua error in ", StringComparison.Ordinal) ? message["Lua error in ".Length..] : message, null);
    }

    private void AddError(InterpreterException e, int fallbackLine)
    {
        if (ReportRefusedCall(e.Message))
        {
            return;
        }
        var text = string.IsNullOrEmpty(e.DecoratedMessage) ? e.Message : e.DecoratedMessage;
        var m = Place().Match(text);
        if (m.Success && m.Groups["chunk"].Value == _chunk)
        {
            Report(int.Parse(m.Groups["line"].Value, System.Globalization.CultureInfo.InvariantCulture), m.Groups["message"].Value, null);
            return;
        }
        Report(fallbackLine, text, null);
    }

    // "chunk:(line,col-col): message", as the interpreter places its errors
    [GeneratedRegex(@"^(?<chunk>[^\s:]+):\((?<line>\d+),[^)]*\):\s*(?<message>.*)$", RegexOptions.Singleline)]
    private static partial Regex Place();

    [GeneratedRegex(@"(?<chunk>[^\s:]+):\((?<line>\d+),[^)]*\):\s*(?<message>.*)$", RegexOptions.Singleline)]
    private static partial Regex LuaPlace();

    [GeneratedRegex(@"^\s*(?:local\s+)?function\s+([A-Za-z_][A-Za-z0-9_]*)\s*\(|^\s*([A-Za-z_][A-Za-z0-9_]*)\s*=\s*function\b")]
    private static partial Regex FunctionDefinition();

    private void FindFunctionLines()
    {
        var lines = _lines.Value;
        for (var i = 0; i < lines.Length; i++)
        {
            var m = FunctionDefinition().Match(lines[i]);
            if (m.Success)
            {
                var name = m.Groups[1].Success ? m.Groups[1].Value : m.Groups[2].Value;
                _functionLines.TryAdd(name, i + 1);
            }
        }
    }

    private int FunctionLine(string function) => _functionLines.GetValueOrDefault(function, 1);

    // The chapter line of a call, remembering how far its statement reaches.
    private int Site(ScriptExecutionContext context)
    {
        var line = LuaCallSite.Line(context, _interpreter.script, _chunk, out var last);
        if (line > 0 && last > _statementEnds.GetValueOrDefault(line))
        {
            _statementEnds[line] = last;
        }
        return line;
    }

    // A statement spread over several lines (a dialogue table, a list of missions) places its calls at its first
    // line; a name that the statement gives as a literal is placed at the line where it is written.
    private int LiteralLine(string? literal, int line)
    {
        if (line <= 0 || string.IsNullOrEmpty(literal))
        {
            return line;
        }
        var lines = _lines.Value;
        var last = Math.Min(lines.Length, _statementEnds.GetValueOrDefault(line, line));
        var quoted = new[] { "\"" + literal + "\"", "'" + literal + "'" };
        for (var i = line - 1; i < last; i++)
        {
            if (quoted.Any(q => lines[i].Contains(q, StringComparison.Ordinal)))
            {
                return i + 1;
            }
        }
        return line;
    }

    private readonly Dictionary<int, int> _statementEnds = new();

    // ---- the command table, with the line of each call

    private void WrapCommands()
    {
        var globals = _interpreter.script.Globals;
        foreach (var name in StoryCommands.Names)
        {
            var original = globals.Get(name);
            if (original.Type != DataType.ClrFunction)
            {
                continue;
            }
            var callback = original.Callback;
            globals[name] = DynValue.NewCallback((context, args) => Queue(callback, context, args), name);
        }
        _interpreter.GuardHostFunctions();
    }

    private DynValue Queue(CallbackFunction command, ScriptExecutionContext context, CallbackArguments args)
    {
        var line = Site(context);
        if (line == 0)
        {
            // a body of the common script's helpers played by a task: the task's own line
            line = _site;
        }
        var stack = _parser.gameStacks.Count > 0 ? _parser.gameStacks[^1] : null;
        var before = stack?.stack.Count ?? 0;
        DynValue result;
        try
        {
            result = command.Invoke(context, args.GetArray(), isMethodCall: args.IsMethodCall);
        }
        catch (CommandArgumentException e) when (NoteRefusedCall(e, line))
        {
            throw;
        }
        if (stack != null && line > 0)
        {
            for (var i = before; i < stack.stack.Count; i++)
            {
                var task = stack.stack[i];
                stack.stack[i] = new GameTask(stack, s =>
                {
                    var outer = _site;
                    _site = line;
                    try
                    {
                        task.Invoke();
                    }
                    finally
                    {
                        _site = outer;
                    }
                });
            }
        }
        return result;
    }

    // A command that refused its arguments stops the script function that called it; the fault is placed at the
    // chapter's line of the call, also when a helper of the common script made it. The innermost call is kept:
    // the Parallel or Sequence whose body made the call sees the same error pass.
    private CommandArgumentException? _refusedCall;
    private int _refusedLine;

    private bool NoteRefusedCall(CommandArgumentException e, int line)
    {
        if (line > 0 && !ReferenceEquals(_refusedCall, e))
        {
            _refusedCall = e;
            _refusedLine = line;
        }
        // the filter only looks: the error goes on as it is
        return false;
    }

    private bool ReportRefusedCall(string error)
    {
        if (_refusedCall is not { } refused || !error.EndsWith(refused.Message, StringComparison.Ordinal))
        {
            return false;
        }
        _refusedCall = null;
        Report(_refusedLine, refused.Message, null);
        return true;
    }

    // A fault of the command whose task runs; one about a name the location lacks says which location.
    // A name the command was given is placed at the line where the statement writes it.
    private void Fault(string message, bool inLocation = false, string? name = null) =>
        Report(LiteralLine(name, _site > 0 ? _site : _functionLine), message, inLocation ? _location?.Name : null);

    private void Report(int line, string message, string? location)
    {
        if (_collected != null)
        {
            _collected.Add((line, message, location));
        }
        else
        {
            _report.Add(line, location == null ? message : $"{message} in location {location}");
        }
    }

    // faults of one play of the location preparation, while it is played once for each place it may start in
    private List<(int line, string message, string? location)>? _collected;
}
