namespace CafeClues.Game.Story.Lint;

/// <summary>
/// One fault of a chapter script: the line (from 1; 0 when the file has none to give) and what is wrong. A warning
/// is something the player would see go wrong that does not stop the chapter.
/// </summary>
public sealed record LintFault(int line, string message, bool warning = false);

/// <summary>What the check of one chapter file found: the chapter it describes and its faults, by line.</summary>
public sealed class ChapterReport
{
    private readonly List<LintFault> _faults = new();
    private readonly HashSet<LintFault> _seen = new();

    public ChapterReport(string file) => this.file = file;

    /// <summary>The file as it was named.</summary>
    public string file { get; }

    public int season { get; set; }

    public int chapter { get; set; }

    /// <summary>False when the script did not describe a chapter (it failed or returned nothing).</summary>
    public bool described { get; set; }

    public int missions { get; set; }

    /// <summary>The actions of all missions together.</summary>
    public int actions { get; set; }

    /// <summary>The faults by line, each once.</summary>
    public IReadOnlyList<LintFault> faults =>
        _faults.OrderBy(f => f.line).ThenBy(f => f.message, StringComparer.Ordinal).ToList();

    /// <summary>The warnings alone, by line: what the game copes with but a player would notice.</summary>
    public IReadOnlyList<LintFault> warnings => faults.Where(f => f.warning).ToList();

    /// <summary>Neither faults nor warnings.</summary>
    public bool clean => _faults.Count == 0;

    /// <summary>Faults other than warnings: the chapter should not be published.</summary>
    public bool failed => _faults.Any(f => !f.warning);

    public void Add(int line, string message) => Add(new LintFault(Math.Max(0, line), message));

    public void Warn(int line, string message) => Add(new LintFault(Math.Max(0, line), message, warning: true));

    private void Add(LintFault fault)
    {
        if (_seen.Add(fault))
        {
            _faults.Add(fault);
        }
    }

    /// <summary>"FILE: chapter S.N, M missions, A actions".</summary>
    public string Summary() => described
        ? $"{file}: chapter {season}.{chapter}, {missions} missions, {actions} actions"
        : $"{file}: no chapter";

    /// <summary>The summary line, then each fault as "FILE:LINE: message" ("FILE:LINE: warning: message").</summary>
    public IEnumerable<string> Lines()
    {
        yield return Summary();
        foreach (var f in faults)
        {
            yield return f.warning ? $"{file}:{f.line}: warning: {f.message}" : $"{file}:{f.line}: {f.message}";
        }
    }
}
