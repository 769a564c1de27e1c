namespace CafeClues.Engine.Hosting;

/// <summary>A line of an input script that cannot be read or carried out.</summary>
public sealed class PlayScriptException : Exception
{
    public PlayScriptException(int line, string message)
        : base($"line {line}: {message}")
    {
        this.line = line;
    }

    public int line { get; }
}
