using CafeClues.Engine.Rendering;
using MoonSharp.Interpreter;

namespace CafeClues.Game.Story.Lint;

/// <summary>
/// The check an author runs on chapter scripts before publishing them: each script is played in the story host
/// against the game's locations, text table and catalogue, and every name it uses that they lack is reported
/// with its line (see <see cref="ChapterCheck"/>).
/// </summary>
public static class ChapterLint
{
    public const int Clean = 0;

    /// <summary>
    /// A chapter has a fault, a file could not be read, or the game's content could not be read (warnings alone
    /// leave the result clean).
    /// </summary>
    public const int Faults = 1;

    /// <summary>Checks one chapter script file against the world.</summary>
    public static ChapterReport CheckFile(string file, LintWorld world, ScriptLimits? limits = null)
    {
        var report = new ChapterReport(file);
        string text;
        try
        {
            text = File.ReadAllText(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            report.Add(0, "cannot be read: " + e.Message);
            return report;
        }
        return Check(file, Path.GetFileName(file), text, world, limits);
    }

    /// <summary>Checks a chapter script text, reported under <paramref name="file"/>; its errors name <paramref name="chunkName"/>.</summary>
    public static ChapterReport Check(string file, string chunkName, string text, LintWorld world, ScriptLimits? limits = null)
    {
        StoryInterpreter.InstallHostBindings();
        var report = new ChapterReport(file);
        new ChapterCheck(world, report, chunkName, text, limits ?? new ScriptLimits()).Run();
        return report;
    }

    /// <summary>
    /// Checks the files against the content folder (the game's own by default) and writes, per file, its chapter
    /// line and then its faults. Returns <see cref="Clean"/> or <see cref="Faults"/>.
    /// </summary>
    public static int Run(IReadOnlyList<string> files, TextWriter output, string? contentDir = null)
    {
        LintWorld world;
        try
        {
            world = LintWorld.Load(contentDir ?? Resources.contentRoot);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException
            or Locations.LocationFormatException or Board.Catalogue.CatalogueFormatException)
        {
            output.WriteLine("lint: the game's content could not be read: " + e.Message);
            return Faults;
        }
        var result = Clean;
        foreach (var file in files)
        {
            var report = CheckFile(file, world);
            foreach (var line in report.Lines())
            {
                output.WriteLine(line);
            }
            if (report.failed || !report.described)
            {
                result = Faults;
            }
        }
        return result;
    }
}
