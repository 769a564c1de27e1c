namespace CafeClues.Game.Story;

/// <summary>
/// Looks at a script text before the interpreter compiles it. The interpreter's parser descends once per
/// nested bracket, table, function or block, on the thread's own stack, so a text nested a few thousand deep
/// would end the process instead of failing; Lua itself refuses more than 200 such levels, and so does this.
/// Binary chunks (precompiled bytecode) are refused too: only source text is run.
/// </summary>
internal static class ScriptTextCheck
{
    /// <summary>Nesting levels a script text may have, as in Lua ("chunk has too many syntax levels").</summary>
    public const int MaxSyntaxLevels = 200;

    // What the interpreter takes as a precompiled chunk instead of source text.
    private const string BinaryChunkPrefix = "MoonSharp_dump_b64::";

    /// <summary>Null when the text may be compiled; otherwise the error, with the line where it was found.</summary>
    public static string? Problem(string code, string chunkName, int maxLength)
    {
        if (code.Length > maxLength)
        {
            return $"{chunkName}: script text too long ({code.Length} characters; the most is {maxLength})";
        }
        if (code.StartsWith(BinaryChunkPrefix, StringComparison.Ordinal))
        {
            return $"{chunkName}: precompiled chunks are not accepted, only source text";
        }
        var depth = 0;
        var line = 1;
        var i = 0;
        while (i < code.Length)
        {
            var c = code[i];
            if (c == '\n')
            {
                line++;
                i++;
            }
            else if (c == '-' && At(code, i + 1, '-'))
            {
                i += 2;
                var level = LongBracketLevel(code, i);
                i = level >= 0 ? SkipLongBracket(code, i, level, ref line) : SkipLine(code, i);
            }
            else if (c == '[' && LongBracketLevel(code, i) >= 0)
            {
                i = SkipLongBracket(code, i, LongBracketLevel(code, i), ref line);
            }
            else if (c == '"' || c == '\'')
            {
                i = SkipQuoted(code, i, ref line);
            }
            else if (c == '(' || c == '{' || c == '[')
            {
                if (++depth > MaxSyntaxLevels)
                {
                    return TooDeep(chunkName, line);
                }
                i++;
            }
            else if (c == ')' || c == '}' || c == ']')
            {
                depth = Math.Max(0, depth - 1);
                i++;
            }
            else if (char.IsAsciiLetter(c) || c == '_')
            {
                var start = i;
                while (i < code.Length && (char.IsAsciiLetterOrDigit(code[i]) || code[i] == '_'))
                {
                    i++;
                }
                var word = code.AsSpan(start, i - start);
                if (word is "function" or "if" or "do" or "repeat")
                {
                    if (++depth > MaxSyntaxLevels)
                    {
                        return TooDeep(chunkName, line);
                    }
                }
                else if (word is "end" or "until")
                {
                    depth = Math.Max(0, depth - 1);
                }
            }
            else
            {
                i++;
            }
        }
        return null;
    }

    private static string TooDeep(string chunkName, int line) =>
        $"{chunkName}:({line}): chunk has too many syntax levels (the most is {MaxSyntaxLevels})";

    private static bool At(string code, int i, char c) => i < code.Length && code[i] == c;

    // The number of '=' of a long bracket opening at i ("[[", "[=[", ...), or -1 when there is none.
    private static int LongBracketLevel(string code, int i)
    {
        if (!At(code, i, '['))
        {
            return -1;
        }
        var j = i + 1;
        while (At(code, j, '='))
        {
            j++;
        }
        return At(code, j, '[') ? j - i - 1 : -1;
    }

    private static int SkipLongBracket(string code, int i, int level, ref int line)
    {
        var close = "]" + new string('=', level) + "]";
        var from = i + level + 2;
        var end = code.IndexOf(close, from, StringComparison.Ordinal);
        var stop = end < 0 ? code.Length : end + close.Length;
        for (var k = from; k < stop; k++)
        {
            if (code[k] == '\n')
            {
                line++;
            }
        }
        return stop;
    }

    private static int SkipLine(string code, int i)
    {
        var end = code.IndexOf('\n', i);
        return end < 0 ? code.Length : end;
    }

    private static int SkipQuoted(string code, int i, ref int line)
    {
        var quote = code[i++];
        while (i < code.Length)
        {
            var c = code[i];
            if (c == '\\')
            {
                if (At(code, i + 1, '\n'))
                {
                    line++;
                }
                i += 2;
            }
            else if (c == quote)
            {
                return i + 1;
            }
            else if (c == '\n')
            {
                // An unfinished string: the parser will say so.
                return i;
            }
            else
            {
                i++;
            }
        }
        return i;
    }
}
