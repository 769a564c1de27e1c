namespace CafeClues.Game.Core;

/// <summary>An authored content file that cannot be used; the message names the file, the line and what was expected.</summary>
public class ContentFormatException : Exception
{
    public ContentFormatException(string fileName, int line, string problem, Exception? inner = null)
        : base(line > 0 ? $"{fileName}, line {line}: {problem}" : $"{fileName}: {problem}", inner)
    {
        FileName = fileName;
        Line = line;
        Problem = problem;
    }

    public string FileName { get; }

    /// <summary>1-based line number; 0 when the problem concerns the whole file.</summary>
    public int Line { get; }

    public string Problem { get; }
}
