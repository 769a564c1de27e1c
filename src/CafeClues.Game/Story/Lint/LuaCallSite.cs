using System.Collections;
using System.Reflection;
using MoonSharp.Interpreter;
using MoonSharp.Interpreter.Debugging;

namespace CafeClues.Game.Story.Lint;

/// <summary>
/// Finds the line of a chapter script from which a host function was called, however deep in helpers of the
/// common script the call was made: the innermost frame of the calling coroutine that runs code of the chapter's
/// chunk. The interpreter keeps the place of each frame's call only in its compiled code (the instruction before
/// a frame's return address), which it does not publish; it is read here by reflection, and when that fails
/// (another interpreter version) the line is unknown (0) and the checker falls back to the enclosing scene's line.
/// </summary>
internal static class LuaCallSite
{
    private static readonly FieldInfo? ByteCodeField =
        typeof(Script).GetField("m_ByteCode", BindingFlags.NonPublic | BindingFlags.Instance);

    // the interpreter's compiled code and instruction fields, looked up once per type (any thread)
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, FieldInfo?> CodeFields = new();
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, FieldInfo?> SourceRefFields = new();

    /// <summary>
    /// The line in the chunk of that name from which the running host function was called, 0 when none; and the
    /// last line of the statement that made the call (a call written over several lines).
    /// </summary>
    public static int Line(ScriptExecutionContext context, Script script, string chunkName, out int lastLine)
    {
        lastLine = 0;
        try
        {
            var code = Code(script);
            if (code == null)
            {
                return 0;
            }
            foreach (var frame in context.GetCallingCoroutine().GetStackTrace(0, context.CallingLocation))
            {
                var call = frame.RetAddress - 1;
                if (call < 0 || call >= code.Count || code[call] is not { } instruction)
                {
                    continue;
                }
                var source = SourceOf(instruction);
                if (source != null && !source.IsClrLocation
                    && script.GetSourceCode(source.SourceIdx).Name == chunkName)
                {
                    lastLine = Math.Max(source.FromLine, source.ToLine);
                    return source.FromLine;
                }
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // the place is a help for the author; without it the fault is still reported
        }
        return 0;
    }

    private static IList? Code(Script script)
    {
        var byteCode = ByteCodeField?.GetValue(script);
        if (byteCode == null)
        {
            return null;
        }
        var field = CodeFields.GetOrAdd(byteCode.GetType(),
            static t => t.GetField("Code", BindingFlags.NonPublic | BindingFlags.Public | BindingFlags.Instance));
        return field?.GetValue(byteCode) as IList;
    }

    private static SourceRef? SourceOf(object instruction)
    {
        var field = SourceRefFields.GetOrAdd(instruction.GetType(),
            static t => t.GetField("SourceCodeRef", BindingFlags.NonPublic | BindingFlags.Public | BindingFlags.Instance));
        return field?.GetValue(instruction) as SourceRef;
    }
}
