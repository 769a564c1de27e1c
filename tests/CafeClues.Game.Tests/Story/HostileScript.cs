namespace CafeClues.Game.Tests.Story;

/// <summary>
/// A hostile chapter script from the Hostile folder. The line where a script is expected to be stopped carries
/// the comment "-- stops here".
/// </summary>
internal sealed class HostileScript
{
    private const string Marker = "-- stops here";

    private HostileScript(string name, string text)
    {
        this.name = name;
        this.text = text;
        _lines = text.Split('\n');
    }

    public readonly string name;
    public readonly string text;
    private readonly string[] _lines;

    public static HostileScript Load(string name) =>
        new(name, File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Story", "Hostile", name + ".lua")));

    /// <summary>The marked line of the file, or the first marked line after the definition of a function.</summary>
    public int StopLine(string? function = null)
    {
        var from = 0;
        if (function != null)
        {
            from = Array.FindIndex(_lines, l => l.StartsWith("function " + function + "(", StringComparison.Ordinal));
            Assert.True(from >= 0, "no function " + function + " in " + name);
        }
        var at = Array.FindIndex(_lines, from, l => l.Contains(Marker, StringComparison.Ordinal));
        Assert.True(at >= 0, "no marked line in " + name);
        return at + 1;
    }

    /// <summary>The place prefix the interpreter gives an error at the marked line.</summary>
    public string Place(string? function = null) => $"{name}:({StopLine(function)},";
}
