namespace CafeClues.Game.Story;

/// <summary>
/// What one story script may spend. A chapter script is downloaded text, so every way into Lua is bounded:
/// <list type="bullet">
/// <item>An entry is a call of the host into Lua (a chapter function, a script text, a callback); the Lua code
/// that the entry calls back into through the host (the bodies of <c>Parallel</c> and <c>Sequence</c> run while
/// the function is queuing, a callback called from Lua) belongs to the same entry and spends the same
/// <see cref="instructionBudget"/>, <see cref="timeLimit"/> and <see cref="allocationLimit"/>.</item>
/// <item>Such calls may nest <see cref="nestingLimit"/> deep, and so may stacks that start stacks while they
/// play; the thread's own stack is checked before every Lua instruction as well.</item>
/// <item>The library functions that can do much in one call are bounded instead of counted: a string they build
/// (<c>string.rep</c>, <c>string.format</c>, <c>table.concat</c>, <c>string.gsub</c>) may not pass
/// <see cref="maxStringLength"/> characters; <c>unpack</c>, <c>table.unpack</c> and <c>string.byte</c> return at
/// most <see cref="maxResults"/> values; <c>table.sort</c>, <c>table.insert</c> and <c>table.remove</c> are charged
/// to the instruction budget for the elements they touch, and pattern matching (<c>string.find</c>,
/// <c>match</c>, <c>gmatch</c>, <c>gsub</c>) for every step of its backtracking. <c>string.format</c> takes widths
/// and precisions of at most two digits, as Lua does. The <c>..</c> operator is bounded by the allocation limit.</item>
/// <item>A script text is compiled only if it is source text of at most <see cref="maxScriptLength"/> characters
/// nested at most 200 levels deep, as Lua allows.</item>
/// <item>The Lua state an interpreter keeps between entries (what its globals reach, and the upvalues of the
/// function an entry ran) may not pass <see cref="memoryLimit"/>; it is measured after an entry that allocated more
/// than a sixteenth of it. A script that goes past it loses its globals and every later entry is refused, until
/// the host starts a new interpreter (the next chapter load).</item>
/// </list>
/// A script that goes past a limit gets a script error at the line it had reached; the host logs it and
/// abandons that call as it does any other script error.
/// </summary>
public sealed class ScriptLimits
{
    /// <summary>Lua instructions one entry may run; 0 or less means no limit.</summary>
    public long instructionBudget { get; internal set; } = 5_000_000;

    /// <summary>Wall-clock time one entry may take; zero or less means no limit.</summary>
    public TimeSpan timeLimit = TimeSpan.FromSeconds(1);

    /// <summary>
    /// Bytes one entry may allocate, garbage included; 0 or less means no limit. A function of 40,000 commands
    /// allocates about 40 MiB.
    /// </summary>
    public readonly long allocationLimit = 128L * 1024 * 1024;

    /// <summary>Bytes the script's Lua state may hold between entries; 0 or less means no limit.</summary>
    public long memoryLimit = 64L * 1024 * 1024;

    /// <summary>
    /// How deep calls into Lua, and stacks started while another starts, may nest. Scripts nest bodies a few
    /// levels; an error unwinding through many levels needs much of the thread's stack (on a 1 MB thread about
    /// 48 levels were the most), so the limit keeps well below that.
    /// </summary>
    public readonly int nestingLimit = 16;

    /// <summary>Longest string a library function may build.</summary>
    public readonly int maxStringLength = 1_000_000;

    /// <summary>Most values one library call may return.</summary>
    public readonly int maxResults = 10_000;

    /// <summary>Longest script text the host compiles.</summary>
    public readonly int maxScriptLength = 1_000_000;

    public ScriptLimits Clone() => (ScriptLimits)MemberwiseClone();
}
