/*
 * Runs the game's lint command on the season's chapters and on a copy with a broken move point,
 * and judges it by exit code and output: 0 for clean, 1 for a fault, 2 for wrong usage.
 */
using CafeClues.TestSupport;

namespace CafeClues.Desktop.Tests;

/// <summary>The chapter check as an author runs it: the game's executable with "lint", no window, no display.</summary>
public sealed class LintCommandTests
{
    /// <summary>
    /// The DISPLAY key must be present, though null: it stops Run from starting a virtual display
    /// and removes the inherited variable.
    /// </summary>
    private static readonly Dictionary<string, string?> NoDisplay = new() { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };

    [Fact]
    public void The_season_is_clean_and_a_chapter_with_a_fault_exits_1()
    {
        var chapters = Path.Combine(Repo.Content, "backend", "chapters");
        var season = Directory.GetFiles(chapters, "chapter*.lua").Order(StringComparer.Ordinal).ToArray();
        var clean = GameProcess.Run(["lint", .. season], NoDisplay);
        Assert.True(clean.exitCode == 0, clean.stdout + clean.stderr);
        // The added 12 is the length of ": chapter 1.", so a line is cut just after it and the
        // counts that follow do not matter. Without that text IndexOf gives -1, and the first 11
        // characters match no path.
        Assert.Equal(season.Select(f => f + ": chapter 1.").ToArray(),
            clean.stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l[..(l.IndexOf(": chapter 1.", StringComparison.Ordinal) + 12)]).ToArray());
        Assert.Empty(GameProcess.OwnLines(clean.stderr));

        using var folder = new TempFolder("lint");
        var faulty = folder.File("chapter19.lua");
        // Only the copy is changed; the quotes keep longer names that contain this one untouched.
        File.WriteAllText(faulty, File.ReadAllText(season[0]).Replace("\"counter_front\"", "\"counter_back\"", StringComparison.Ordinal));
        var r = GameProcess.Run(["lint", faulty], NoDisplay);
        Assert.Equal(1, r.exitCode);
        Assert.Contains(faulty + ": chapter 1.1, 7 missions, 16 actions", r.stdout, StringComparison.Ordinal);
        Assert.Matches(@":\d+: Walk: no move point ""counter_back"" in location cafe", r.stdout);
    }

    [Fact]
    public void Lint_without_a_file_is_a_usage_error_and_help_names_it()
    {
        var r = GameProcess.Run(["lint"], NoDisplay);
        Assert.Equal(2, r.exitCode);
        var help = GameProcess.Run(["--help"], NoDisplay);
        Assert.Equal(0, help.exitCode);
        Assert.Contains("lint", help.stdout, StringComparison.Ordinal);
    }
}
