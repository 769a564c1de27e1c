/*
 * Runs one Lua pattern against one subject by recursive backtracking. MatchAt resets the captures
 * and the depth and enters Match, which walks the pattern in a loop and calls itself, through the
 * capture and repeat helpers, where a choice may have to be undone. SingleMatch and the class
 * tests decide single characters, with ClassEnd finding where a class stops. The capture arrays
 * and level are shared state, so read the captures before the next MatchAt, and call Flush at the
 * end so that the last partial batch of steps is charged too.
 */
using MoonSharp.Interpreter;

namespace CafeClues.Game.Story;

/// <summary>
/// Lua 5.2 pattern matching (the matcher behind <c>string.find</c>, <c>match</c>, <c>gmatch</c> and <c>gsub</c>)
/// that spends the entry's instruction budget as it backtracks. The interpreter's own matcher cannot be
/// stopped, and a pattern such as <c>(.-)(.-)(.-)x</c> on a long subject backtracks for minutes. Character
/// classes follow the interpreter's: letters, digits and the rest as .NET classifies them.
/// </summary>
internal sealed class LuaPattern
{
    private const int MaxCaptures = 32;
    // Recursion of the matcher, as in Lua ("pattern too complex").
    private const int MaxDepth = 200;
    /// <summary>
    /// These marks stand in place of a length, for a capture still open and for a '()' position
    /// capture; real lengths are never negative.
    /// </summary>
    private const int CapUnfinished = -1;
    private const int CapPosition = -2;
    // Steps are handed to the guard in batches, to keep the count cheap.
    private const int StepBatch = 1024;

    private readonly ScriptGuard _guard;
    private readonly string _src;
    private readonly string _pat;
    private readonly int[] _captureStart = new int[MaxCaptures];
    private readonly int[] _captureLength = new int[MaxCaptures];
    private int _depth;
    private int _steps;

    public LuaPattern(ScriptGuard guard, string subject, string pattern)
    {
        _guard = guard;
        _src = subject;
        _pat = pattern;
    }

    /// <summary>Number of captures of the last match.</summary>
    public int level { get; private set; }

    /// <summary>
    /// Tries the pattern from <paramref name="patternStart"/> at subject position <paramref name="start"/>;
    /// the end of the match, or -1.
    /// </summary>
    public int MatchAt(int start, int patternStart)
    {
        // A match that threw leaves level and _depth where they stood, so both are reset here.
        // Match has no case for '^': a caller that wants an anchor passes patternStart beyond it.
        level = 0;
        _depth = MaxDepth;
        return Match(start, patternStart);
    }

    /// <summary>Hands the steps not yet charged to the guard.</summary>
    public void Flush()
    {
        if (_steps > 0)
        {
            // Cleared first because Charge can throw, and a later Flush would then charge the same
            // steps again.
            var steps = _steps;
            _steps = 0;
            _guard.Charge(steps);
        }
    }

    /// <summary>The value of capture <paramref name="i"/> (the whole match when there are none).</summary>
    public DynValue Capture(int i, int start, int end)
    {
        if (i >= level)
        {
            // Index 0 without captures means the whole match, the only use of start and end.
            if (i == 0)
            {
                return DynValue.NewString(_src.Substring(start, end - start));
            }
            throw new ScriptRuntimeException("invalid capture index");
        }
        var length = _captureLength[i];
        if (length == CapUnfinished)
        {
            throw new ScriptRuntimeException("unfinished capture");
        }
        // Lua positions count from 1, so '()' at subject index 0 gives 1.
        return length == CapPosition
            ? DynValue.NewNumber(_captureStart[i] + 1)
            : DynValue.NewString(_src.Substring(_captureStart[i], length));
    }

    /// <summary>The captures of the last match (or the whole match), as Lua returns them.</summary>
    public DynValue[] Captures(int start, int end, bool wholeIfNone)
    {
        var count = level == 0 && wholeIfNone ? 1 : level;
        var values = new DynValue[count];
        for (var i = 0; i < count; i++)
        {
            values[i] = Capture(i, start, end);
        }
        return values;
    }

    private void Step()
    {
        if (++_steps >= StepBatch)
        {
            Flush();
        }
    }

    /// <summary>
    /// Reads '\0' past the end, so looking ahead needs no bounds check. A pattern can hold a real
    /// '\0', so the length still decides where it ends.
    /// </summary>
    private char Pat(int p) => p < _pat.Length ? _pat[p] : '\0';

    /// <summary>
    /// Returns the end of the match, or -1. Plain characters, %b, %f and back references advance in
    /// the loop; captures and repeats recurse, so only they use up depth.
    /// </summary>
    private int Match(int s, int p)
    {
        if (_depth-- == 0)
        {
            throw new ScriptRuntimeException("pattern too complex");
        }
        while (true)
        {
            Step();
            if (p == _pat.Length)
            {
                break;
            }
            switch (_pat[p])
            {
                case '(':
                    // The helper also matches the rest of the pattern, so its result is final for
                    // this call.
                    s = Pat(p + 1) == ')' ? StartCapture(s, p + 2, CapPosition) : StartCapture(s, p + 1, CapUnfinished);
                    goto done;
                case ')':
                    s = EndCapture(s, p + 1);
                    goto done;
                // A '$' anywhere but at the very end is an ordinary character.
                case '$' when p + 1 == _pat.Length:
                    s = s == _src.Length ? s : -1;
                    goto done;
                case '%' when Pat(p + 1) == 'b':
                    s = MatchBalance(s, p + 2);
                    if (s != -1)
                    {
                        p += 4;
                        continue;
                    }
                    goto done;
                case '%' when Pat(p + 1) == 'f':
                {
                    p += 2;
                    if (Pat(p) != '[')
                    {
                        throw new ScriptRuntimeException("missing '[' after '%f' in pattern");
                    }
                    var ep = ClassEnd(p);
                    // The character before s must be outside the set and the one at s inside it,
                    // with '\0' standing for both ends of the subject. In 'THE (quick)', '%f[%a]'
                    // holds at 0 and 5. No character is consumed.
                    var previous = s == 0 ? '\0' : _src[s - 1];
                    var current = s < _src.Length ? _src[s] : '\0';
                    if (!MatchBracketClass(previous, p, ep - 1) && MatchBracketClass(current, p, ep - 1))
                    {
                        p = ep;
                        continue;
                    }
                    s = -1;
                    goto done;
                }
                case '%' when char.IsAsciiDigit(Pat(p + 1)):
                    s = MatchCapture(s, Pat(p + 1));
                    if (s != -1)
                    {
                        p += 2;
                        continue;
                    }
                    goto done;
            }
            var end = ClassEnd(p);
            if (!SingleMatch(s, p, end))
            {
                var next = Pat(end);
                // An item that may occur zero times is skipped with its suffix; '+' is not listed
                // because it needs one match.
                if (end < _pat.Length && (next == '*' || next == '?' || next == '-'))
                {
                    p = end + 1;
                    continue;
                }
                s = -1;
                goto done;
            }
            switch (end < _pat.Length ? _pat[end] : '\0')
            {
                case '?':
                {
                    // Tries with the character taken, then without: 'a?a' on 'a' matches only the
                    // second way.
                    var result = Match(s + 1, end + 1);
                    if (result != -1)
                    {
                        s = result;
                        goto done;
                    }
                    p = end + 1;
                    continue;
                }
                case '+':
                    // One character has already matched above, so the remainder behaves like '*'
                    // from s + 1.
                    s = MaxExpand(s + 1, p, end);
                    goto done;
                case '*':
                    s = MaxExpand(s, p, end);
                    goto done;
                case '-':
                    s = MinExpand(s, p, end);
                    goto done;
                default:
                    s++;
                    p = end;
                    continue;
            }
        }
    done:
        _depth++;
        return s;
    }

    /// <summary>
    /// Greedy: takes all that fit, then gives back one at a time until the rest, from ep + 1,
    /// matches. For 'a*ab' on 'aaab', i = 3 fails and i = 2 gives end 4.
    /// </summary>
    private int MaxExpand(int s, int p, int ep)
    {
        var i = 0;
        while (SingleMatch(s + i, p, ep))
        {
            i++;
        }
        while (i >= 0)
        {
            var result = Match(s + i, ep + 1);
            if (result != -1)
            {
                return result;
            }
            i--;
        }
        return -1;
    }

    /// <summary>
    /// Lazy: tries the rest first and takes one more character only when that fails. 'a-b' on 'aab'
    /// tries 'b' at 0, 1 and 2, giving end 3.
    /// </summary>
    private int MinExpand(int s, int p, int ep)
    {
        while (true)
        {
            var result = Match(s, ep + 1);
            if (result != -1)
            {
                return result;
            }
            if (!SingleMatch(s, p, ep))
            {
                return -1;
            }
            s++;
        }
    }

    private int StartCapture(int s, int p, int what)
    {
        if (level >= MaxCaptures)
        {
            throw new ScriptRuntimeException("too many captures");
        }
        _captureStart[level] = s;
        _captureLength[level] = what;
        level++;
        var result = Match(s, p);
        if (result == -1)
        {
            // Dropped again on failure, so that the caller's next alternative starts with the old
            // captures.
            level--;
        }
        return result;
    }

    private int EndCapture(int s, int p)
    {
        var l = CaptureToClose();
        _captureLength[l] = s - _captureStart[l];
        var result = Match(s, p);
        if (result == -1)
        {
            // Reopened on failure, so that another try can close it at a different place.
            _captureLength[l] = CapUnfinished;
        }
        return result;
    }

    /// <summary>
    /// Searches from the newest capture for one still open, so a ')' closes the innermost '(';
    /// position captures are passed over.
    /// </summary>
    private int CaptureToClose()
    {
        for (var l = level - 1; l >= 0; l--)
        {
            if (_captureLength[l] == CapUnfinished)
            {
                return l;
            }
        }
        throw new ScriptRuntimeException("invalid pattern capture");
    }

    private int MatchCapture(int s, char digit)
    {
        // '%1' is index 0, while '%0' gives -1 and is refused.
        var l = digit - '1';
        if (l < 0 || l >= level || _captureLength[l] == CapUnfinished)
        {
            throw new ScriptRuntimeException($"invalid capture index %{l + 1}");
        }
        var length = _captureLength[l];
        // A position capture has no text to compare, so it fails here. The second test keeps the
        // comparison inside the subject.
        if (length < 0 || _src.Length - s < length)
        {
            return -1;
        }
        // Charges the comparison by its length; the next Step hands the batch over if it is full.
        _steps += length;
        return string.CompareOrdinal(_src, _captureStart[l], _src, s, length) == 0 ? s + length : -1;
    }

    /// <summary>
    /// Finds the closing character that balances the one at s: '%b()' on '(a(b)c)' counts 1, 2, 1,
    /// 0 and returns 7.
    /// </summary>
    private int MatchBalance(int s, int p)
    {
        if (p + 1 >= _pat.Length)
        {
            throw new ScriptRuntimeException("malformed pattern (missing arguments to '%b')");
        }
        if (s >= _src.Length || _src[s] != _pat[p])
        {
            return -1;
        }
        var open = _pat[p];
        var close = _pat[p + 1];
        var count = 1;
        while (++s < _src.Length)
        {
            Step();
            var c = _src[s];
            // Tested before open, so that equal delimiters, as in '%b||', end at the second one
            // instead of nesting.
            if (c == close)
            {
                if (--count == 0)
                {
                    return s + 1;
                }
            }
            else if (c == open)
            {
                count++;
            }
        }
        return -1;
    }

    // The end of the single-character class that starts at p.
    private int ClassEnd(int p)
    {
        var c = _pat[p++];
        if (c == '%')
        {
            if (p >= _pat.Length)
            {
                throw new ScriptRuntimeException("malformed pattern (ends with '%')");
            }
            return p + 1;
        }
        if (c == '[')
        {
            if (Pat(p) == '^')
            {
                p++;
            }
            // The body runs before the first ']' test, so a ']' straight after '[' or '[^' belongs
            // to the set: '[]a]' ends at 4.
            do
            {
                if (p >= _pat.Length)
                {
                    throw new ScriptRuntimeException("malformed pattern (missing ']')");
                }
                // Steps over an escaped character, so '%]' does not close the set.
                if (_pat[p++] == '%' && p < _pat.Length)
                {
                    p++;
                }
            }
            while (Pat(p) != ']');
            return p + 1;
        }
        return p;
    }

    private bool SingleMatch(int s, int p, int ep)
    {
        // Not even '.' matches at the end of the subject, which is what stops the count in
        // MaxExpand.
        if (s >= _src.Length)
        {
            return false;
        }
        Step();
        var c = _src[s];
        return _pat[p] switch
        {
            '.' => true,
            '%' => MatchClass(c, _pat[p + 1]),
            '[' => MatchBracketClass(c, p, ep - 1),
            _ => _pat[p] == c,
        };
    }

    // p is at the '[' of the set, ec at its ']'.
    private bool MatchBracketClass(char c, int p, int ec)
    {
        // The answer for a listed character; '^' turns it round, and an unlisted one gets the
        // opposite.
        var found = true;
        if (Pat(p + 1) == '^')
        {
            found = false;
            p++;
        }
        while (++p < ec)
        {
            if (_pat[p] == '%')
            {
                p++;
                if (MatchClass(c, _pat[p]))
                {
                    return found;
                }
            }
            else if (Pat(p + 1) == '-' && p + 2 < ec)
            {
                // A range needs an end before the ']', so the '-' in '[a-]' is taken literally.
                p += 2;
                if (_pat[p - 2] <= c && c <= _pat[p])
                {
                    return found;
                }
            }
            else if (_pat[p] == c)
            {
                return found;
            }
        }
        return !found;
    }

    private static bool MatchClass(char c, char cl)
    {
        bool matches;
        // Looked up in lower case; the case of cl then decides whether the result is negated, so
        // '%D' takes all but digits.
        switch (char.ToLowerInvariant(cl))
        {
            case 'a': matches = char.IsLetter(c); break;
            case 'c': matches = char.IsControl(c); break;
            case 'd': matches = char.IsDigit(c); break;
            case 'g': matches = !char.IsControl(c) && !char.IsWhiteSpace(c); break;
            case 'l': matches = char.IsLower(c); break;
            case 'p': matches = char.IsPunctuation(c); break;
            case 's': matches = c == ' ' || (c >= '\t' && c <= '\r'); break;
            case 'u': matches = char.IsUpper(c); break;
            case 'w': matches = char.IsLetterOrDigit(c); break;
            case 'x': matches = char.IsAsciiHexDigit(c); break;
            case 'z': matches = c == '\0'; break;
            // Any other character is merely escaped, as in '%.', and returns here ahead of the
            // negation.
            default: return cl == c;
        }
        return char.IsLower(cl) ? matches : !matches;
    }
}
