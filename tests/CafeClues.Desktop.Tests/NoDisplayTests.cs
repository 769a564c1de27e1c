/*
 * Starts the game without a usable display or with wrong arguments and checks that it gives its
 * reason in plain words and stops before a window opens. Exit code 2 stands for a missing display
 * or a bad option, 1 for a script that cannot be read, and 0 for help.
 */
using CafeClues.TestSupport;
namespace CafeClues.Desktop.Tests;

/// <summary>What a player sees when the game cannot open a window, or is started wrongly; no display needed.</summary>
public sealed class NoDisplayTests
{
    /// <summary>
    /// A null value makes Run remove the variable, and the mere presence of DISPLAY keeps it from
    /// starting a virtual display.
    /// </summary>
    private static readonly Dictionary<string, string?> NoDisplay = new() { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };

    [Theory]
    [InlineData(null, null, "Café Clues needs a display: DISPLAY is not set (no X server to open a window on)")]
    [InlineData(null, "wayland-0", "Café Clues needs an X display: DISPLAY is not set (on Wayland, enable XWayland)")]
    [InlineData(":7777", null, "Café Clues needs a display: cannot open X display \":7777\" (is DISPLAY set?)")]
    public void Without_a_display_it_says_what_is_missing_in_one_line_and_exits_2(string? display, string? wayland, string expected)
    {
        // The messages are about X and Wayland, so on other systems the game is not started.
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        using var temp = new TempFolder();
        // DISPLAY is entered even when null, or Run could lend the game a working display and the
        // message would not come.
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland };
        var r = GameProcess.Run(["--data-dir", temp.Path, "--exit-after", "1"], env);
        Assert.Equal(2, r.exitCode);
        // The whole list is compared, so any further line of the game's own fails the test.
        Assert.Equal([expected], GameProcess.OwnLines(r.stderr));
        Assert.DoesNotContain("Exception", r.stderr + r.stdout, StringComparison.Ordinal);
        // nothing was started: no backend database, no log
        Assert.Empty(Directory.GetFileSystemEntries(temp.Path));
    }

    [Fact]
    public void A_bad_command_line_exits_2_with_the_reason()
    {
        var r = GameProcess.Run(["--window", "wide"], NoDisplay);
        Assert.Equal(2, r.exitCode);
        var lines = GameProcess.OwnLines(r.stderr);
        // Just the first line is fixed; others may follow the reason.
        Assert.Equal("error: --window: \"wide\" is not a size like 540x960", lines[0]);
    }

    [Fact]
    public void A_script_with_a_bad_line_is_refused_with_its_line_number_before_any_window()
    {
        using var temp = new TempFolder();
        var script = temp.File("bad.txt");
        File.WriteAllText(script, "# replay\nwait 0.5\nwait soon\ndrag 1 2 3 4\n");
        var r = GameProcess.Run(["--play", script, "--data-dir", temp.File("data")], NoDisplay);
        Assert.Equal(1, r.exitCode);
        Assert.Equal([$"play {script}: line 3: \"soon\" is not a number of seconds"], GameProcess.OwnLines(r.stderr));
    }

    [Fact]
    public void A_backend_authority_file_without_a_certificate_is_refused_before_any_window()
    {
        using var temp = new TempFolder();
        var ca = temp.File("ca.pem");
        // The file exists and can be read, so the refusal has to come from its contents and not
        // from a missing path.
        File.WriteAllText(ca, "not a certificate\n");

        var r = GameProcess.Run(["--backend", "https://cafe.example.org", "--backend-ca", ca, "--data-dir", temp.File("data")], NoDisplay);

        Assert.Equal(2, r.exitCode);
        Assert.Equal([$"error: --backend-ca: {ca} holds no PEM certificate"], GameProcess.OwnLines(r.stderr));
    }

    [Fact]
    public void Help_lists_the_options()
    {
        // Help is an answer and not an error: it goes to standard output with exit code 0, and
        // needs no display.
        var r = GameProcess.Run(["--help"], NoDisplay);
        Assert.Equal(0, r.exitCode);
        foreach (var option in new[] { "--data-dir", "--backend", "--backend-ca", "--window", "--screenshot", "--exit-after", "--play", "--speed", "--exit-when-script-ends" })
        {
            Assert.Contains(option, r.stdout, StringComparison.Ordinal);
        }
    }
}
