/*
 * Drives StoryInterpreter with small Lua texts and checks what a script can reach, how its
 * failures surface and when it is stopped. Each test builds its own interpreter, which writes
 * prints and errors into two lists that the asserts then read. TryRun and TryCallGlobal report
 * failure through their result and one logged line, while Run hands back the Lua value and serves
 * as the probe for state left behind. Host functions are set on the script's globals before the
 * Lua text that calls them runs.
 */
using CafeClues.Game.Story;
using MoonSharp.Interpreter;

namespace CafeClues.Game.Tests.Story;

public class InterpreterSandboxTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so both lists start empty. The
    /// Assert.Single calls depend on that: they count every error of the whole test.
    /// </summary>
    private readonly List<string> _info = new();
    private readonly List<string> _errors = new();

    /// <summary>
    /// The first callback takes prints and the second takes errors; both have the same shape, so
    /// swapping them would still compile. Tests of the instruction limit pass a smaller budget to
    /// end quickly.
    /// </summary>
    private StoryInterpreter Create(long budget = 1_000_000) => new(budget, _info.Add, _errors.Add);

    [Fact]
    public void Globals_are_exactly_the_allowed_facilities()
    {
        var interpreter = Create();
        var names = new List<string>();
        foreach (var pair in interpreter.script.Globals.Pairs)
        {
            names.Add(pair.Key.String);
        }

        // Both sides are sorted because table order does not matter here. Comparing whole
        // sequences fails on an extra global as well as on a missing one, so a new facility must
        // also be added to SandboxGlobals.
        Assert.Equal(StoryInterpreter.SandboxGlobals.Order(), names.Order());
    }

    [Theory]
    [InlineData("setmetatable")]
    [InlineData("getmetatable")]
    [InlineData("rawget")]
    [InlineData("rawset")]
    [InlineData("rawequal")]
    [InlineData("rawlen")]
    [InlineData("load")]
    [InlineData("loadstring")]
    [InlineData("loadfile")]
    [InlineData("dofile")]
    [InlineData("require")]
    [InlineData("module")]
    [InlineData("package")]
    [InlineData("pcall")]
    [InlineData("xpcall")]
    [InlineData("coroutine")]
    [InlineData("os")]
    [InlineData("io")]
    [InlineData("debug")]
    [InlineData("json")]
    [InlineData("dynamic")]
    [InlineData("_MOONSHARP")]
    public void Absent_name_is_nil_in_lua(string name)
    {
        var interpreter = Create();

        // The name is pasted in as a bare global, and reading an undefined global in Lua gives nil
        // rather than an error. The test therefore sees what a script would see.
        var result = interpreter.Run($"return {name} == nil", "probe");

        Assert.True(result.Boolean, name + " should be nil");
    }

    /// <summary>
    /// Each row must be a single expression, as it is placed after "return"; rows that need
    /// statements wrap them in a function called on the spot. A comparison keeps only the first
    /// result of a call, so the count that gsub also returns is ignored. In the ipairs row, 1 * 4 +
    /// 2 * 5 gives 14.
    /// </summary>
    [Theory]
    [InlineData("assert(true, 'x') == true")]
    [InlineData("collectgarbage('collect') == nil and type(collectgarbage) == 'function'")]
    [InlineData("select('#', 1, 2, 3) == 3 and select(2, 'a', 'b') == 'b'")]
    [InlineData("tonumber('12') == 12 and tonumber('ff', 16) == 255 and tonumber('x') == nil")]
    [InlineData("tostring(12) == '12' and tostring(nil) == 'nil'")]
    [InlineData("type({}) == 'table' and type('') == 'string' and type(print) == 'function'")]
    [InlineData("_G._G == _G and _G.print == print")]
    [InlineData("type(_VERSION) == 'string'")]
    [InlineData("(function() local s = 0 for i, v in ipairs({4, 5}) do s = s + i * v end return s end)() == 14")]
    [InlineData("(function() local n = 0 for k, v in pairs({a = 1, b = 2}) do n = n + v end return n end)() == 3")]
    [InlineData("next({}) == nil and next({7}) == 1")]
    [InlineData("string.format('%d-%s', 3, 'x') == '3-x' and string.rep('ab', 2) == 'abab'")]
    [InlineData("string.upper('a') == 'A' and ('b'):upper() == 'B' and string.lower('C') == 'c'")]
    [InlineData("string.byte('A') == 65 and string.char(66) == 'B' and string.len('abc') == 3")]
    [InlineData("string.find('hello', 'll') == 3 and string.match('k=v', '(%w)=') == 'k'")]
    [InlineData("string.gsub('aaa', 'a', 'b') == 'bbb' and string.sub('abcd', 2, 3) == 'bc'")]
    [InlineData("string.reverse('ab') == 'ba' and type(string.dump(function() end)) == 'string'")]
    [InlineData("(function() local n = 0 for w in string.gmatch('a b c', '%a') do n = n + 1 end return n end)() == 3")]
    [InlineData("(function() local t = {3, 1, 2} table.sort(t) table.insert(t, 4) table.remove(t, 1) return table.concat(t, ',') end)() == '2,3,4'")]
    [InlineData("table.pack(1, 2).n == 2 and select(2, table.unpack({5, 6})) == 6")]
    [InlineData("pack(1, 2, 3).n == 3 and select('#', unpack({1, 2})) == 2")]
    [InlineData("math.floor(2.7) == 2 and math.max(1, 5) == 5 and math.sqrt(9) == 3 and math.abs(-1) == 1")]
    [InlineData("math.pi > 3.14 and math.huge > 1e300 and math.fmod(7, 3) == 1")]
    [InlineData("(function() math.randomseed(1) local r = math.random(1, 6) return r >= 1 and r <= 6 end)()")]
    [InlineData("bit32.band(6, 3) == 2 and bit32.bor(4, 1) == 5 and bit32.bxor(3, 1) == 2")]
    [InlineData("bit32.lshift(1, 4) == 16 and bit32.rshift(16, 4) == 1 and bit32.extract(0xF0, 4, 4) == 15")]
    public void Present_facility_works(string expression)
    {
        var interpreter = Create();

        var result = interpreter.Run("return " + expression, "probe");

        Assert.True(result.Boolean, expression);
    }

    [Fact]
    public void String_library_holds_only_the_standard_functions()
    {
        var interpreter = Create();
        var names = new List<string>();
        // MoonSharp's own string module has extras beyond standard Lua, such as startsWith and
        // contains. Listing the table's keys catches those, which the test of the globals cannot,
        // as it sees only the name "string".
        foreach (var pair in interpreter.script.Globals.Get("string").Table.Pairs)
        {
            names.Add(pair.Key.String);
        }

        // Only the actual names are sorted, so the expected list has to be kept in alphabetical
        // order.
        Assert.Equal(
            new[] { "byte", "char", "dump", "find", "format", "gmatch", "gsub", "len", "lower", "match", "rep", "reverse", "sub", "upper" },
            names.Order());
    }

    [Fact]
    public void Print_writes_to_the_information_log()
    {
        var interpreter = Create();

        interpreter.Run("print('hello', 3)", "probe");

        // As in Lua, print joins its arguments with a tab. One call makes one entry, with no line
        // break at its end.
        Assert.Equal(["hello\t3"], _info);
    }

    /// <summary>
    /// The first row fails while the text is compiled and the other three while it runs; both kinds
    /// must take the same path to the log.
    /// </summary>
    [Theory]
    [InlineData("x = = 1", "unexpected symbol")]
    [InlineData("error('boom')", "boom")]
    [InlineData("local t = nil; t.x = 1", "attempt to index")]
    [InlineData("NotDefined()", "attempt to call")]
    public void Script_error_is_logged_with_its_place_and_the_interpreter_stays_usable(string code, string fragment)
    {
        var interpreter = Create();

        Assert.False(interpreter.TryRun(code, "chapter7"));

        var line = Assert.Single(_errors);
        Assert.Contains("chapter7", line);
        Assert.Contains(fragment, line);
        // The same interpreter is used again on purpose: a failed script must leave nothing behind
        // that stops the next one.
        Assert.Equal(5, interpreter.Run("return 2 + 3", "after").Number);
    }

    [Fact]
    public void Calling_a_missing_global_is_a_script_error()
    {
        var interpreter = Create();

        Assert.Null(interpreter.TryCallGlobal("ApplyMission9Action0"));

        Assert.Contains("ApplyMission9Action0", Assert.Single(_errors));
    }

    [Fact]
    public void Endless_loop_is_stopped_at_the_budget_and_reported()
    {
        var interpreter = Create(budget: 200_000);
        // This run only defines Spin and returns, so the loop starts in the call below. The
        // counter is a global so that it can still be read after the call is cut off.
        interpreter.Run("counter = 0 function Spin() while true do counter = counter + 1 end end", "chapter1");

        Assert.Null(interpreter.TryCallGlobal("Spin"));

        var line = Assert.Single(_errors);
        Assert.Contains("Lua error in Spin", line);
        Assert.Contains("script stopped", line);
        Assert.Contains("200000 instructions", line);
        // A count above 1000 shows that the loop really ran before it was stopped, and that
        // globals written until then are kept. The bound is loose because one pass costs several
        // instructions.
        Assert.True(interpreter.Run("return counter", "probe").Number > 1000);
        // The budget applies to each run and not to the interpreter's lifetime: Spin used up its
        // 200000, yet later runs still work.
        Assert.Equal(1, interpreter.Run("return 1", "after").Number);
    }

    [Fact]
    public void Endless_loop_at_the_top_level_of_a_script_text_is_stopped()
    {
        var interpreter = Create(budget: 100_000);

        Assert.False(interpreter.TryRun("while true do end", "chapter2"));

        Assert.Contains("script stopped", Assert.Single(_errors));
    }

    [Fact]
    public void Long_but_finite_work_within_the_budget_completes()
    {
        var interpreter = Create(budget: 1_000_000);

        // The sum is 10000 * 10001 / 2 = 50005000, so a loop cut short would give a smaller number
        // or none.
        var result = interpreter.Run("local s = 0 for i = 1, 10000 do s = s + i end return s", "sum");

        Assert.Equal(50005000, result.Number);
        Assert.Empty(_errors);
    }

    [Fact]
    public void Lua_function_becomes_a_parameterless_callback_whose_results_are_dropped()
    {
        var interpreter = Create();
        Action? received = null;
        // The delegate's parameter type is what asks for the Lua function to be converted to an
        // Action. It must be set before the script runs, as the script calls Take at once.
        interpreter.script.Globals["Take"] = (Action<Action>)(a => received = a);
        interpreter.Run("calls = 0 Take(function(x) calls = calls + 1 assert(x == nil) return 1, 2 end)", "probe");

        // Called from C# after Run has returned, and twice, so the callback must outlive the run
        // that created it.
        received!();
        received();

        Assert.Equal(2, interpreter.Run("return calls", "probe").Number);
    }

    [Fact]
    public void Callback_that_loops_is_stopped_and_logged_with_its_line()
    {
        var interpreter = Create(budget: 100_000);
        Action? received = null;
        interpreter.script.Globals["Take"] = (Action<Action>)(a => received = a);
        interpreter.Run("Take(function()\n  while true do end\nend)", "probe");

        // An Action has no result to signal failure with, so the stop shows up only in the error
        // log and no exception may reach this caller.
        received!();

        var line = Assert.Single(_errors);
        Assert.StartsWith("Lua error in a callback: probe:(2,", line);
        Assert.EndsWith("script stopped: a callback ran more than 100000 instructions without returning (endless loop?)", line);
    }

    [Theory]
    [InlineData("return ", "(", ")", "1")]
    [InlineData("return ", "{", "}", "")]
    [InlineData("", "function f() ", "end ", "")]
    [InlineData("", "if true then ", "end ", "")]
    public void Text_nested_too_deep_is_refused_before_the_parser_recurses_and_shallow_text_compiles(string head, string open, string close, string middle)
    {
        var interpreter = Create();
        // Repeats the opening part n times, then the middle, then the closing part n times: for
        // the first row, n = 2 gives "return ((1))".
        string Nested(int n) => head + string.Concat(Enumerable.Repeat(open, n)) + middle + string.Concat(Enumerable.Repeat(close, n));

        // A .NET stack overflow cannot be caught and would end the whole test process, so the
        // depth has to be refused before parsing. The test fixes the limit only loosely, between
        // 150 and 20000 levels.
        Assert.False(interpreter.TryRun(Nested(20000), "chapter9"));
        Assert.True(interpreter.TryRun(Nested(150), "chapter9"), string.Join(" | ", _errors));

        var error = Assert.Single(_errors);
        Assert.Contains("chapter9:(1): chunk has too many syntax levels", error);
    }

    [Fact]
    public void Brackets_in_strings_and_comments_do_not_count_as_nesting()
    {
        var interpreter = Create();
        var deep = new string('(', 500);

        // The brackets sit in both kinds of comment and all three kinds of string, and are never
        // closed. Only the strings count towards the length: 3 * 500 = 1500.
        var result = interpreter.Run($"-- {deep}\n--[[ {deep} ]]\nlocal s = '{deep}' .. \"{deep}\" .. [==[{deep}]==]\nreturn #s", "probe");

        Assert.Equal(1500, result.Number);
    }

    [Fact]
    public void Precompiled_chunk_is_refused()
    {
        var interpreter = Create();
        // Scripts may call string.dump, so they can obtain such a chunk; the test is that its text
        // is not accepted as a script.
        var dump = interpreter.Run("return string.dump(function() return 1 end)", "probe").String;

        Assert.False(interpreter.TryRun(dump, "chapter3"));

        Assert.Contains("chapter3: precompiled chunks are not accepted", Assert.Single(_errors));
    }

    [Theory]
    [InlineData("argument")]
    [InlineData("state")]
    [InlineData("index")]
    public void Host_function_that_throws_becomes_a_script_error_at_its_line_and_the_interpreter_goes_on(string kind)
    {
        var interpreter = Create();
        interpreter.script.Globals["Boom"] = (Action)(() => throw (kind switch
        {
            "argument" => new ArgumentException("bad value"),
            "state" => new InvalidOperationException("bad state"),
            _ => (Exception)new IndexOutOfRangeException(),
        }));
        // Comes after Boom is set, since the test relies on the guard covering functions already
        // registered.
        interpreter.GuardHostFunctions();

        Assert.False(interpreter.TryRun("local a = 1\nBoom()", "probe"));
        Assert.Null(interpreter.TryCallGlobal("Boom"));

        Assert.Equal(2, _errors.Count);
        Assert.StartsWith("Lua error in probe: probe:(2,", _errors[0]);
        // An IndexOutOfRangeException is expected to be reported as a stack overflow; the other
        // two keep their own messages, which share the start "bad ".
        Assert.Contains(kind == "index" ? "stack overflow" : "bad ", _errors[0]);
        Assert.Equal(3, interpreter.Run("return 1 + 2", "after").Number);
    }
}
