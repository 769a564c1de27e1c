/*
 * Turns script text into checked commands and plays them into an InputState as a coroutine. Parse
 * settles grammar and number ranges up front, so a malformed line fails before any input is fed,
 * while object names are looked up only in Run, when the command that uses them is reached. Run
 * sets pending input only, and InputState.BeginFrame makes it the frame's input, so a yield
 * between two changes is what lets the game see both. Waits and drags are measured on
 * Time.timeAsDouble, not in frames.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;

namespace CafeClues.Engine.Hosting;

/// <summary>
/// An input script, one command a line, so that a session can be replayed:
/// "wait S", "key NAME", "shot FILE", "tap X Y" or "tap NAME", "drag X1 Y1 X2 Y2 [S]" or "drag NAME1 NAME2 [S]",
/// "wheel N [X Y]" (N notches of the mouse wheel, positive away from the player, with the pointer at X Y),
/// "wait-for NAME [S]" (until an active object of that name is there, at most S seconds: 30 unless given).
/// Coordinates are reference canvas units from the top left; names are object paths or names held once.
/// Empty lines and lines starting with "#" are skipped.
/// </summary>
public sealed class PlayScript
{
    private PlayScript(IReadOnlyList<PlayCommand> commands) => this.commands = commands;

    public IReadOnlyList<PlayCommand> commands { get; }

    /// <summary>Game seconds a "wait-for" line waits at most unless it says.</summary>
    public const double DefaultWaitForSeconds = 30;

    /// <summary>
    /// Stops at the first bad line with a PlayScriptException. Empty text gives a script without
    /// commands, whose Run ends at the first MoveNext.
    /// </summary>
    public static PlayScript Parse(string text)
    {
        var list = new List<PlayCommand>();
        var lines = text.Replace("\r\n", "\n").Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            // Counted from 1 and over skipped lines too, so an error names the line as an editor
            // shows it.
            var lineNo = i + 1;
            var line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith('#'))
            {
                continue;
            }
            // A null separator splits on any white space, and there is no quoting, so object and
            // file names in a script cannot contain spaces.
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            list.Add(ParseLine(lineNo, parts));
        }
        return new PlayScript(list);
    }

    /// <summary>
    /// p holds at least the command word, since blank lines never get here; the lengths tested
    /// below include it, so "wait 2" has length 2.
    /// </summary>
    private static PlayCommand ParseLine(int line, string[] p)
    {
        switch (p[0].ToLowerInvariant())
        {
            case "wait":
                Expect(line, p, 2, 2, "wait S");
                return new PlayCommand(line, PlayCommandKind.Wait) { seconds = Seconds(line, p[1]) };
            case "key":
                Expect(line, p, 2, 2, "key NAME");
                // Enum.TryParse also accepts numerals, even for values the enum lacks, and
                // InputState indexes its arrays by the key's value; hence the int.TryParse test.
                if (!Enum.TryParse<Key>(p[1], true, out var key) || key == Engine.Key.None || int.TryParse(p[1], out _))
                {
                    throw new PlayScriptException(line, $"unknown key \"{p[1]}\"");
                }
                return new PlayCommand(line, PlayCommandKind.Key) { key = key };
            case "shot":
                Expect(line, p, 2, 2, "shot FILE");
                return new PlayCommand(line, PlayCommandKind.Shot) { name = p[1] };
            case "tap":
                // The word count alone decides: two arguments must be coordinates, and a single
                // one is a name even if it is numeric.
                if (p.Length == 3)
                {
                    return new PlayCommand(line, PlayCommandKind.Tap) { point = Point(line, p[1], p[2]) };
                }
                Expect(line, p, 2, 2, "tap X Y or tap NAME");
                return new PlayCommand(line, PlayCommandKind.Tap) { name = p[1] };
            case "drag":
                // Five or six words with a number first mean coordinates. Three or four mean
                // names, so "drag 10 20 30" drags from the object "10" to the object "20" in 30
                // seconds.
                if (p.Length is 5 or 6 && IsNumber(p[1]))
                {
                    return new PlayCommand(line, PlayCommandKind.Drag)
                    {
                        point = Point(line, p[1], p[2]),
                        point2 = Point(line, p[3], p[4]),
                        seconds = p.Length == 6 ? Seconds(line, p[5]) : 0.3,
                    };
                }
                if (p.Length is 3 or 4)
                {
                    return new PlayCommand(line, PlayCommandKind.Drag)
                    {
                        name = p[1],
                        name2 = p[2],
                        seconds = p.Length == 4 ? Seconds(line, p[3]) : 0.3,
                    };
                }
                throw new PlayScriptException(line, "expected drag X1 Y1 X2 Y2 [S] or drag NAME1 NAME2 [S]");
            case "wheel":
                if ((p.Length == 2 || p.Length == 4) && float.TryParse(p[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var notches) &&
                    float.IsFinite(notches) && MathF.Abs(notches) <= 100)
                {
                    // For a wheel, seconds carries the notches, negative ones included, and not a
                    // time. Without a point the pointer stays where it was.
                    return new PlayCommand(line, PlayCommandKind.Wheel)
                    {
                        seconds = notches,
                        point = p.Length == 4 ? Point(line, p[2], p[3]) : null,
                    };
                }
                throw new PlayScriptException(line, "expected wheel N [X Y] with N between -100 and 100");
            case "wait-for":
                Expect(line, p, 2, 3, "wait-for NAME [S]");
                return new PlayCommand(line, PlayCommandKind.WaitFor)
                {
                    name = p[1],
                    seconds = p.Length == 3 ? Seconds(line, p[2]) : DefaultWaitForSeconds,
                };
            default:
                throw new PlayScriptException(line, $"unknown command \"{p[0]}\"");
        }
    }

    private static void Expect(int line, string[] p, int min, int max, string form)
    {
        if (p.Length < min || p.Length > max)
        {
            throw new PlayScriptException(line, "expected " + form);
        }
    }

    private static bool IsNumber(string s) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out _);

    /// <summary>
    /// Accepts 0 to 86400 inclusive, with a decimal point whatever the machine's culture. NaN needs
    /// its own test because it compares false with both bounds.
    /// </summary>
    private static double Seconds(int line, string s)
    {
        if (!double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || v < 0 || double.IsNaN(v) || v > 86400)
        {
            throw new PlayScriptException(line, $"\"{s}\" is not a number of seconds");
        }
        return v;
    }

    /// <summary>
    /// The result is still in reference units and may lie outside the canvas; Run converts it with
    /// referenceToScreen.
    /// </summary>
    private static Vector2 Point(int line, string x, string y)
    {
        if (!float.TryParse(x, NumberStyles.Float, CultureInfo.InvariantCulture, out var fx) ||
            !float.TryParse(y, NumberStyles.Float, CultureInfo.InvariantCulture, out var fy) ||
            !float.IsFinite(fx) || !float.IsFinite(fy))
        {
            throw new PlayScriptException(line, $"\"{x} {y}\" is not a point");
        }
        return new Vector2(fx, fy);
    }

    /// <summary>
    /// Plays the script: call MoveNext once before every frame until it returns false. A name that cannot be
    /// found throws <see cref="PlayScriptException"/> with the line.
    /// </summary>
    public IEnumerator Run(InputState input, Func<Vector2, Vector2> referenceToScreen, Action<string> shot)
    {
        foreach (var c in commands)
        {
            switch (c.kind)
            {
                case PlayCommandKind.Wait:
                {
                    var end = Time.timeAsDouble + c.seconds;
                    // The slack absorbs rounding: ten steps of 0.1 add up to just under 1, which
                    // would otherwise cost "wait 1" an extra frame. "wait 0" takes no frame.
                    while (Time.timeAsDouble < end - 1e-9)
                    {
                        yield return null;
                    }
                    break;
                }
                case PlayCommandKind.Key:
                    input.SetKey(c.key, true);
                    yield return null;
                    input.SetKey(c.key, false);
                    // Gives the release its own frame; if the same key followed at once, it would
                    // be down again before BeginFrame and GetKeyUp would miss the release.
                    yield return null;
                    break;
                case PlayCommandKind.Shot:
                    shot(c.name!);
                    yield return null;
                    break;
                case PlayCommandKind.Tap:
                {
                    var at = c.point is { } p ? referenceToScreen(p) : Locate(c.line, c.name!);
                    // The pointer arrives one frame before the press, so the press frame itself
                    // shows no movement. A tap takes three frames: move, press, release.
                    input.SetPointer(at);
                    yield return null;
                    input.SetPointerHeld(true);
                    yield return null;
                    input.SetPointerHeld(false);
                    yield return null;
                    break;
                }
                case PlayCommandKind.Drag:
                {
                    // Both ends are fixed before the press, so a missing name throws with the
                    // pointer still up, and an object that moves later is not followed.
                    var from = c.point is { } p1 ? referenceToScreen(p1) : Locate(c.line, c.name!);
                    var to = c.point2 is { } p2 ? referenceToScreen(p2) : Locate(c.line, c.name2!);
                    input.SetPointer(from);
                    yield return null;
                    input.SetPointerHeld(true);
                    yield return null;
                    var start = Time.timeAsDouble;
                    while (true)
                    {
                        // With S = 1 and frames of 0.25 s, t runs 0, 0.25, 0.5, 0.75, 1. Zero
                        // seconds jumps straight to the end and avoids dividing by zero.
                        var t = c.seconds <= 0 ? 1 : Math.Min(1, (Time.timeAsDouble - start) / c.seconds);
                        input.SetPointer(Vector2.Lerp(from, to, (float)t));
                        yield return null;
                        // Tested after the yield, so the pointer spends a frame held at the exact
                        // end point before it is released.
                        if (t >= 1)
                        {
                            break;
                        }
                    }
                    input.SetPointerHeld(false);
                    yield return null;
                    break;
                }
                case PlayCommandKind.WaitFor:
                {
                    var end = Time.timeAsDouble + c.seconds;
                    // Find falls back to inactive objects, hence the pattern. It also returns null
                    // for a name held by several, so that keeps waiting too.
                    while (ObjectLocator.Find(c.name!, out _) is not { activeInHierarchy: true })
                    {
                        // Checked only after a failed look, so a limit of 0 still gets one look.
                        if (Time.timeAsDouble >= end - 1e-9)
                        {
                            throw new PlayScriptException(c.line, $"no active object named \"{c.name}\" within {c.seconds.ToString(CultureInfo.InvariantCulture)} s");
                        }
                        yield return null;
                    }
                    break;
                }
                case PlayCommandKind.Wheel:
                    if (c.point is { } wp)
                    {
                        // Puts the pointer in place a frame ahead, so the scroll arrives with it
                        // already there.
                        input.SetPointer(referenceToScreen(wp));
                        yield return null;
                    }
                    input.AddScroll((float)c.seconds);
                    yield return null;
                    break;
            }
        }
    }

    /// <summary>
    /// Gives screen pixels, so callers must not pass the result through referenceToScreen. An
    /// inactive object is accepted when no active one has the name.
    /// </summary>
    private static Vector2 Locate(int line, string name)
    {
        var o = ObjectLocator.Find(name, out var problem);
        if (o == null)
        {
            throw new PlayScriptException(line, problem!);
        }
        return ObjectLocator.ScreenCenter(o);
    }
}
