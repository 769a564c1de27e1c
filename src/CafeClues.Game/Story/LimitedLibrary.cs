/*
 * Swaps entries of a script's string, table and global tables for versions that estimate their
 * work before doing it. Install takes each original function out of its table and stores a wrapper
 * under the same name; a wrapper typically reads its arguments, bounds the size of the result,
 * raises a script error if that is over the limit, charges the guard and only then calls the
 * original. The pattern functions and sort never reach an original: they run here, on LuaPattern
 * and on a merge sort. All wrappers of one Install call share its guard and limits.
 */
using System.Text;
using MoonSharp.Interpreter;

namespace CafeClues.Game.Story;

/// <summary>
/// Replaces the library functions that can do unbounded work in a single call with bounded ones (the policy is
/// described on <see cref="ScriptLimits"/>). Where only a limit is missing, the interpreter's own function runs
/// after the check; pattern matching is replaced whole by <see cref="LuaPattern"/>, which can be stopped. The
/// Lua functions that <c>table.sort</c> and <c>string.gsub</c> call back are called through the interpreter, so
/// that a comparator that sorts with itself counts against the nesting limit.
/// </summary>
internal static class LimitedLibrary
{
    /// <summary>
    /// The string and table libraries must already be loaded, because their functions are read
    /// here. Running it twice on one script would wrap the wrappers and charge their work twice.
    /// </summary>
    public static void Install(StoryInterpreter interpreter, ScriptGuard guard, ScriptLimits limits)
    {
        var script = interpreter.script;
        var globals = script.Globals;
        var strings = globals.Get("string").Table;
        var tables = globals.Get("table").Table;

        // The original is fetched before its slot is overwritten; in the other order the wrapper
        // would find itself and recurse. The closure keeps the delegate, so later changes to the
        // script's table do not affect it.
        var rep = Original(strings, "rep");
        strings["rep"] = Function("rep", (context, args) =>
        {
            var text = args.AsType(0, "rep", DataType.String).String;
            var count = args.AsType(1, "rep", DataType.Number).Number;
            var separator = args.AsType(2, "rep", DataType.String, allowNil: true);
            var sepLength = separator.IsNil() ? 0 : separator.String.Length;
            // Handled before the formula below, which would go negative for less than one copy: a
            // count of 0.5 floors to 0 and leaves minus one separator.
            if (text.Length == 0 || count < 1)
            {
                return DynValue.NewString("");
            }
            // Copies plus the separators between them: "ab" three times with "-" is 3 * 2 + 2 * 1
            // = 8. Computed as a double, so a huge count gives a huge length instead of
            // overflowing.
            var length = Math.Floor(count) * text.Length + (Math.Floor(count) - 1) * sepLength;
            CheckLength(limits, "rep", length);
            // One unit for eight characters. The length check comes first, so an oversized request
            // is refused before anything is charged or allocated.
            guard.Charge((long)length / 8);
            return rep(context, args);
        });

        var format = Original(strings, "format");
        strings["format"] = Function("format", (context, args) =>
        {
            // A bound of what the result can be: the text, each string argument quoted (at most four characters
            // for one) and padded to a width of at most 99, anything else at most 512 characters.
            double bound = args.AsType(0, "format", DataType.String).String.Length;
            for (var i = 1; i < args.Count; i++)
            {
                // For a text of 10 characters, a string argument of 5 and one number, the bound is
                // 10 + 122 + 512 = 644. The check goes by this bound, not by the real length.
                bound += args[i].Type == DataType.String ? 4.0 * args[i].String.Length + 102 : 512;
            }
            CheckLength(limits, "format", bound);
            guard.Charge((long)bound / 8);
            return format(context, args);
        });

        var bytes = Original(strings, "byte");
        strings["byte"] = Function("byte", (context, args) =>
        {
            var text = args.AsType(0, "byte", DataType.String).String;
            var first = Position(OptInteger(args, 1, "byte", 1), text.Length);
            // Falls back to the first position already counted from the start, so a call without
            // an end asks for one character. byte("hello", -3, -1) gives first 3 and last 5.
            var last = Position(OptInteger(args, 2, "byte", first), text.Length);
            // Counts only positions inside the text, so an end far past it is not refused. A
            // reversed range comes to zero or less and passes.
            CheckResults(limits, "byte", Math.Min(last, text.Length) - Math.Max(first, 1) + 1.0);
            return bytes(context, args);
        });

        strings["find"] = Function("find", (_, args) => Find(guard, args, "find", find: true));
        strings["match"] = Function("match", (_, args) => Find(guard, args, "match", find: false));
        strings["gmatch"] = Function("gmatch", (_, args) => GMatch(guard, args));
        strings["gsub"] = Function("gsub", (_, args) => GSub(interpreter, guard, limits, args));

        var concat = Original(tables, "concat");
        tables["concat"] = Function("concat", (context, args) =>
        {
            var table = args.AsType(0, "concat", DataType.Table).Table;
            var separator = args.AsType(1, "concat", DataType.String, allowNil: true);
            var sepLength = separator.IsNil() ? 0 : separator.String.Length;
            var first = OptInteger(args, 2, "concat", 1);
            var last = OptInteger(args, 3, "concat", table.Length);
            double length = 0;
            // Stops at the first element that is neither string nor number, so a huge end index on
            // a short table does not keep the loop going.
            for (var i = first; i <= last; i++)
            {
                var item = table.Get(i);
                if (item.Type != DataType.String && item.Type != DataType.Number)
                {
                    // The interpreter's own function names the bad element.
                    break;
                }
                // A number is reckoned as 24 characters, and the separator counts before each
                // element but the first: "ab" and 7 joined by ", " come to 2 + 2 + 24 = 28.
                length += (item.Type == DataType.String ? item.String.Length : 24) + (i > first ? sepLength : 0);
                // Checked inside the loop, so that the walk ends as soon as the sum passes the
                // limit.
                CheckLength(limits, "concat", length);
            }
            // Charges for the whole requested range, even when the loop broke off early. The
            // subtraction is done in double because the two ends can be too far apart for an int.
            guard.Charge((long)(last - (double)first + 1) + (long)length / 8);
            return concat(context, args);
        });

        var unpack = Original(tables, "unpack");
        var limitedUnpack = Function("unpack", (context, args) =>
        {
            var table = args.AsType(0, "unpack", DataType.Table).Table;
            var first = OptInteger(args, 1, "unpack", 1);
            var last = OptInteger(args, 2, "unpack", table.Length);
            // The cast to double keeps the count right for extreme ends: from -2147483648 to
            // 2147483647 is 4294967296 results, which would overflow an int.
            CheckResults(limits, "unpack", last - (double)first + 1);
            return unpack(context, args);
        });
        // The function goes under both names; a name left out would still reach the unlimited
        // original.
        tables["unpack"] = limitedUnpack;
        globals["unpack"] = limitedUnpack;

        tables["sort"] = Function("sort", (_, args) => Sort(interpreter, guard, args));

        ChargeLength(tables, "insert", guard);
        ChargeLength(tables, "remove", guard);

        // A full collection stalls the frame; a script has no business asking for one.
        globals["collectgarbage"] = Function("collectgarbage", (_, _) => DynValue.Nil);
    }

    // A merge sort in place of the interpreter's, which wraps the comparator in two layers of exception handlers:
    // an error unwinding through a comparator that sorts with itself cost so much of the thread's stack per level
    // that a dozen levels ended the process. The comparator is called once per comparison, as in Lua.
    private static DynValue Sort(StoryInterpreter interpreter, ScriptGuard guard, CallbackArguments args)
    {
        var table = args.AsType(0, "sort", DataType.Table).Table;
        var less = args[1];
        if (less.IsNotNil() && less.Type != DataType.Function && less.Type != DataType.ClrFunction)
        {
            // Called only for the bad-argument error it raises. Script and host functions have
            // been let through above, since this call asks for the script kind alone.
            args.AsType(1, "sort", DataType.Function, allowNil: true);
        }
        var length = table.Length;
        // An upper bound on the comparisons, charged before any are made: 8 elements cost 8 * 4 =
        // 32, an empty table nothing.
        guard.Charge(length * (long)Math.Ceiling(Math.Log2(length + 1.0)));
        // Sorting works on a copy and the table is written only at the end, so an error in the
        // comparator leaves the table as it was. The length is fixed here: what a comparator
        // writes into these slots meanwhile is overwritten.
        var items = new DynValue[length];
        for (var i = 0; i < length; i++)
        {
            items[i] = table.Get(i + 1);
        }
        var scratch = new DynValue[length];
        // Before each pass, runs of width elements are in order, and the pass merges them in
        // pairs. Five elements take three passes: 0-1 and 2-3, then 0-3, then 0-4.
        for (var width = 1; width < length; width *= 2)
        {
            // Stops where no right-hand run is left; such a tail stays in items as it is until a
            // wider pass takes it in.
            for (var from = 0; from < length - width; from += 2 * width)
            {
                var middle = from + width;
                var to = Math.Min(from + 2 * width, length);
                int a = from, b = middle, k = from;
                while (a < middle && b < to)
                {
                    // The right element goes first only if it is strictly less, so equal elements
                    // keep their order. Both indexes are bounded by the loop, so even a comparator
                    // that contradicts itself cannot lead outside the arrays.
                    scratch[k++] = Less(interpreter, less, items[b], items[a]) ? items[b++] : items[a++];
                }
                while (a < middle)
                {
                    scratch[k++] = items[a++];
                }
                while (b < to)
                {
                    scratch[k++] = items[b++];
                }
                // The next pass reads from items, so the merged run goes back there.
                Array.Copy(scratch, from, items, from, to - from);
            }
        }
        for (var i = 0; i < length; i++)
        {
            table.Set(i + 1, items[i]);
        }
        return DynValue.Void;
    }

    /// <summary>
    /// Without a comparator only two numbers or two strings can be ordered; a number and a numeric
    /// string are an error, not converted. With one, its first result decides, and nil counts as
    /// false.
    /// </summary>
    private static bool Less(StoryInterpreter interpreter, DynValue less, DynValue a, DynValue b)
    {
        if (less.IsNotNil())
        {
            return interpreter.Call(less, "the comparator of table.sort", a, b).ToScalar().CastToBool();
        }
        if (a.Type == DataType.Number && b.Type == DataType.Number)
        {
            return a.Number < b.Number;
        }
        if (a.Type == DataType.String && b.Type == DataType.String)
        {
            // As the interpreter's own < compares strings.
            return string.Compare(a.String, b.String, StringComparison.CurrentCulture) < 0;
        }
        throw new ScriptRuntimeException($"attempt to compare {a.Type.ToLuaTypeString()} with {b.Type.ToLuaTypeString()}");
    }

    // table.insert and table.remove move the elements after the position.
    private static void ChargeLength(Table tables, string name, ScriptGuard guard)
    {
        // The full table length is charged on each call, wherever the position is, so appending to
        // 100 elements costs 100.
        var original = Original(tables, name);
        tables[name] = Function(name, (context, args) =>
        {
            guard.Charge(args.AsType(0, name, DataType.Table).Table.Length);
            return original(context, args);
        });
    }

    /// <summary>
    /// The entry must hold a host function. If it is missing, Callback is null and Install fails at
    /// once, not at a script's first call.
    /// </summary>
    private static Func<ScriptExecutionContext, CallbackArguments, DynValue> Original(Table table, string name) =>
        table.Get(name).Callback.ClrCallback;

    private static DynValue Function(string name, Func<ScriptExecutionContext, CallbackArguments, DynValue> body) =>
        DynValue.NewCallback(body, name);

    /// <summary>
    /// Takes a double so that estimates beyond the integer range still compare correctly. A length
    /// equal to the limit passes.
    /// </summary>
    private static void CheckLength(ScriptLimits limits, string function, double length)
    {
        if (length > limits.maxStringLength)
        {
            throw new ScriptRuntimeException(
                $"string too long in '{function}' ({length:0} characters; the most is {limits.maxStringLength})");
        }
    }

    private static void CheckResults(ScriptLimits limits, string function, double count)
    {
        if (count > limits.maxResults)
        {
            throw new ScriptRuntimeException(
                $"too many results to {function} ({count:0}; the most is {limits.maxResults})");
        }
    }

    /// <summary>
    /// A missing or nil argument gives the fallback. Fractions are cut toward zero, so 2.9 becomes
    /// 2 and -2.9 becomes -2.
    /// </summary>
    private static int OptInteger(CallbackArguments args, int i, string function, int fallback)
    {
        var value = args.AsType(i, function, DataType.Number, allowNil: true);
        if (value.IsNil())
        {
            return fallback;
        }
        var number = Math.Truncate(value.Number);
        // Clamped before the cast, because converting an out-of-range double to int has no defined
        // result: 1e12 becomes 2147483647.
        return double.IsNaN(number) ? 0 : (int)Math.Clamp(number, int.MinValue, int.MaxValue);
    }

    // A position counted from the end when negative, as Lua's string functions take them.
    private static int Position(int position, int length) =>
        position >= 0 ? position : -(long)position > length ? 0 : length + position + 1;

    /// <summary>
    /// Serves both string.find, which returns the match's positions followed by its captures, and
    /// string.match, which returns the captures, or the whole match if there are none.
    /// </summary>
    private static DynValue Find(ScriptGuard guard, CallbackArguments args, string function, bool find)
    {
        var subject = args.AsType(0, function, DataType.String).String;
        var pattern = args.AsType(1, function, DataType.String).String;
        // Counted from 1: for "hello", -2 becomes 4, while -9 reaches before the start, becomes 0
        // and is raised to 1 below.
        var init = Position(OptInteger(args, 2, function, 1), subject.Length);
        if (init < 1)
        {
            init = 1;
        }
        else if (init > subject.Length + 1)
        {
            // Only starts beyond one past the end give up here; the position just after the last
            // character is kept because an empty match can lie there.
            return DynValue.Nil;
        }
        // The matcher is passed over when the caller asks for plain text or the pattern has no
        // special character.
        if (find && (args[3].CastToBool() || !HasSpecials(pattern)))
        {
            var at = PlainFind(guard, subject, init - 1, pattern);
            // Turns a zero-based index into Lua's inclusive positions: "ll" in "hello" is at 2 and
            // gives 3 and 4. An empty pattern gives an end one below its start.
            return at < 0
                ? DynValue.Nil
                : DynValue.NewTuple(DynValue.NewNumber(at + 1), DynValue.NewNumber(at + pattern.Length));
        }
        var matcher = new LuaPattern(guard, subject, pattern);
        // A leading ^ is not handed to the matcher; it is skipped through patternStart and makes
        // the loop below try a single start.
        var anchor = pattern.Length > 0 && pattern[0] == '^';
        var patternStart = anchor ? 1 : 0;
        var start = init - 1;
        do
        {
            var end = matcher.MatchAt(start, patternStart);
            if (end != -1)
            {
                // Flush comes before each return once the matcher exists; keep that when adding
                // another way out.
                matcher.Flush();
                if (!find)
                {
                    return DynValue.NewTuple(matcher.Captures(start, end, wholeIfNone: true));
                }
                var captures = matcher.Captures(start, end, wholeIfNone: false);
                var results = new DynValue[captures.Length + 2];
                // start counts from 0 and end is exclusive, so only start needs the added 1: "l+"
                // in "hello" matches from 2 to 4 and gives 3 and 4.
                results[0] = DynValue.NewNumber(start + 1);
                results[1] = DynValue.NewNumber(end);
                captures.CopyTo(results, 2);
                return DynValue.NewTuple(results);
            }
        }
        while (start++ < subject.Length && !anchor);
        matcher.Flush();
        return DynValue.Nil;
    }

    /// <summary>
    /// A closing bracket or parenthesis alone is not in the list, so find treats such a pattern as
    /// plain text.
    /// </summary>
    private static bool HasSpecials(string pattern) => pattern.AsSpan().IndexOfAny("^$*+?.([%-") >= 0;

    // A plain search, charged for every candidate position it compares.
    private static int PlainFind(ScriptGuard guard, string subject, int from, string needle)
    {
        // Needed before needle[0] is read below; an empty needle is found right where the search
        // starts.
        if (needle.Length == 0)
        {
            return from;
        }
        // Charges are gathered and passed on in lots of at least 1024, to spare the guard a call
        // for each candidate; each exit below passes on the rest.
        long charged = 0;
        var at = from;
        while (at <= subject.Length - needle.Length)
        {
            // Looks for the first character only where the whole needle still fits: with 10
            // characters, a needle of 3 and at 0, that is 8 positions, 0 to 7.
            at = subject.IndexOf(needle[0], at, subject.Length - needle.Length - at + 1);
            if (at < 0)
            {
                break;
            }
            charged += needle.Length;
            if (charged >= 1024)
            {
                guard.Charge(charged);
                charged = 0;
            }
            if (string.CompareOrdinal(subject, at, needle, 0, needle.Length) == 0)
            {
                guard.Charge(charged);
                return at;
            }
            at++;
        }
        guard.Charge(charged);
        return -1;
    }

    private static DynValue GMatch(ScriptGuard guard, CallbackArguments args)
    {
        var subject = args.AsType(0, "gmatch", DataType.String).String;
        var pattern = args.AsType(1, "gmatch", DataType.String).String;
        // Lives in the iterator's closure, so each gmatch call has its own place in the subject,
        // and each step resumes where the last one ended.
        var position = 0;
        return DynValue.NewCallback((_, _) =>
        {
            var matcher = new LuaPattern(guard, subject, pattern);
            for (var start = position; start <= subject.Length; start++)
            {
                // Starts at pattern index 0 even for a leading ^, which Find and GSub strip and
                // treat as an anchor.
                var end = matcher.MatchAt(start, 0);
                if (end != -1)
                {
                    matcher.Flush();
                    // After an empty match the next search starts one further on, or it would find
                    // the same match for ever. "x*" on "ab" gives three empty matches, at 0, 1 and
                    // 2, and then nil.
                    position = end == start ? end + 1 : end;
                    return DynValue.NewTuple(matcher.Captures(start, end, wholeIfNone: true));
                }
            }
            matcher.Flush();
            // Set past the end, so that further calls return nil without searching.
            position = subject.Length + 1;
            return DynValue.Nil;
        }, "gmatch iterator");
    }

    private static DynValue GSub(StoryInterpreter interpreter, ScriptGuard guard, ScriptLimits limits, CallbackArguments args)
    {
        var subject = args.AsType(0, "gsub", DataType.String).String;
        var pattern = args.AsType(1, "gsub", DataType.String).String;
        var replacement = args[2];
        // Checked before the search, so a bad replacement is an error even when nothing matches.
        if (replacement.Type is not (DataType.Number or DataType.String or DataType.Table or DataType.Function or DataType.ClrFunction))
        {
            throw ScriptRuntimeException.BadArgument(2, "gsub", "string/function/table expected");
        }
        // The default is the most matches there can be, one at each position and one at the end:
        // an empty pattern matches "ab" three times.
        var maxReplacements = OptInteger(args, 3, "gsub", subject.Length + 1);
        var anchor = pattern.Length > 0 && pattern[0] == '^';
        var patternStart = anchor ? 1 : 0;
        var matcher = new LuaPattern(guard, subject, pattern);
        var result = new StringBuilder();
        var s = 0;
        var count = 0;
        // With a maximum of zero or less the loop does not run, and the text is copied whole
        // below.
        while (count < maxReplacements)
        {
            var end = matcher.MatchAt(s, patternStart);
            if (end != -1)
            {
                count++;
                matcher.Flush();
                AddValue(matcher, interpreter, replacement, result, s, end, subject);
            }
            // Each round moves on or stops: a non-empty match is jumped over, otherwise one
            // character is copied, and at the end the loop breaks. Replacing "" by "-" in "abc"
            // thus gives "-a-b-c-" and a count of 4.
            if (end != -1 && end > s)
            {
                s = end;
            }
            else if (s < subject.Length)
            {
                result.Append(subject[s++]);
            }
            else
            {
                break;
            }
            // Checked in each round, so a growing result is stopped after the replacement that
            // passes the limit, not once the whole subject is done.
            CheckLength(limits, "gsub", result.Length);
            if (anchor)
            {
                break;
            }
        }
        // Copies what was not searched, when the maximum was reached or the pattern was anchored.
        result.Append(subject, s, subject.Length - s);
        CheckLength(limits, "gsub", result.Length);
        matcher.Flush();
        guard.Charge(result.Length / 8);
        return DynValue.NewTuple(DynValue.NewString(result.ToString()), DynValue.NewNumber(count));
    }

    private static void AddValue(LuaPattern matcher, StoryInterpreter interpreter, DynValue replacement,
        StringBuilder result, int start, int end, string subject)
    {
        DynValue value;
        switch (replacement.Type)
        {
            case DataType.Function:
            case DataType.ClrFunction:
                // The captures, or the whole match if there are none, become the arguments; only
                // the first result is used.
                value = interpreter.Call(replacement, "the replacement function of string.gsub",
                    matcher.Captures(start, end, wholeIfNone: true)).ToScalar();
                break;
            case DataType.Table:
                // Looks up capture 0, the same one that %1 stands for in a replacement string.
                value = replacement.Table.Get(matcher.Capture(0, start, end));
                break;
            default:
                // Strings and numbers are expanded and added directly, without the test for false
                // below, which is for looked-up or returned values.
                AddString(matcher, replacement.CastToString() ?? "", result, start, end, subject);
                return;
        }
        // Nil or false keeps the matched text, so a table used as replacement changes only the
        // words it lists.
        if (!value.CastToBool())
        {
            result.Append(subject, start, end - start);
        }
        else if (value.Type is DataType.String or DataType.Number)
        {
            result.Append(value.CastToString());
        }
        else
        {
            throw new ScriptRuntimeException($"invalid replacement value (a {value.Type.ToLuaTypeString()})");
        }
    }

    private static void AddString(LuaPattern matcher, string replacement, StringBuilder result, int start, int end,
        string subject)
    {
        for (var i = 0; i < replacement.Length; i++)
        {
            var c = replacement[i];
            if (c != '%')
            {
                result.Append(c);
                continue;
            }
            i++;
            // A % at the very end yields '\0', which is neither a digit nor %, and so ends in the
            // error below.
            var next = i < replacement.Length ? replacement[i] : '\0';
            if (!char.IsAsciiDigit(next))
            {
                if (next != '%')
                {
                    throw new ScriptRuntimeException("invalid use of '%' in replacement string");
                }
                result.Append('%');
            }
            else if (next == '0')
            {
                result.Append(subject, start, end - start);
            }
            else
            {
                // Digits count from 1 and captures from 0: %1 asks for capture 0 and %9 for
                // capture 8.
                var capture = matcher.Capture(next - '1', start, end);
                result.Append(capture.CastToString());
            }
        }
    }
}
