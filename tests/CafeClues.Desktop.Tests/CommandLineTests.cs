/*
 * Pins down how the desktop program's arguments become options: what is refused and with which
 * message, what is filled in by default, and how addresses and folders are rewritten. Parse
 * returns options and a list of errors, and for refused input the options are null, so those tests
 * look at both. Files that an option must point to are created in a temp folder first, because a
 * missing one is an error of its own. Two tests call NormaliseBackendUrl and DataFolder.Default
 * directly.
 */
using CafeClues.TestSupport;
namespace CafeClues.Desktop.Tests;

public sealed class CommandLineTests
{
    /// <summary>
    /// The second value is only a part of the message, so some rows leave out the option's name.
    /// NaN has a row of its own because it parses as a double and every ordered comparison with it
    /// is false: a check that only refuses values &lt;= 0 would let it through.
    /// </summary>
    [Theory]
    [InlineData("--window 12x", "--window: \"12x\" is not a size")]
    [InlineData("--window 540", "is not a size")]
    [InlineData("--window 540x960x2", "is not a size")]
    [InlineData("--window -540x960", "is not a size")]
    [InlineData("--window 50x960", "outside 100..16384")]
    [InlineData("--window 540x99999", "outside 100..16384")]
    [InlineData("--exit-after 0", "--exit-after: \"0\" is not a number of seconds above 0")]
    [InlineData("--exit-after -3", "is not a number of seconds")]
    [InlineData("--exit-after soon", "is not a number of seconds")]
    [InlineData("--exit-after NaN", "is not a number of seconds")]
    [InlineData("--backend ftp://example.org/", "--backend: \"ftp://example.org/\" is not an http:// or https:// address")]
    [InlineData("--backend example.org", "is not an http:// or https:// address")]
    [InlineData("--backend http://user:pw@example.org/", "is not an http:// or https:// address")]
    [InlineData("--screenshot out.jpg", "must name a .png file")]
    [InlineData("--backend https://cafe.example.org --backend-ca no-such-ca.pem", "--backend-ca: \"no-such-ca.pem\" not found")]
    [InlineData("--play no-such-script.txt", "--play: script \"no-such-script.txt\" not found")]
    [InlineData("--stats .", "--stats: \".\" must name a file")]
    [InlineData("--location ../cafe", "--location: \"../cafe\" is not a location name")]
    [InlineData("--speed 0", "--speed: \"0\" is not a whole number from 1 to 64")]
    [InlineData("--speed 65", "is not a whole number from 1 to 64")]
    [InlineData("--speed 2.5", "is not a whole number from 1 to 64")]
    [InlineData("--speed -4", "is not a whole number from 1 to 64")]
    [InlineData("--speed fast", "is not a whole number from 1 to 64")]
    [InlineData("--exit-when-script-ends", "--exit-when-script-ends needs --play")]
    [InlineData("--windows 540x960", "--windows")]
    [InlineData("--window", "--window")]
    public void Refuses_bad_options_with_a_message_naming_them(string args, string expected)
    {
        // Splitting at each space means that no value in a row can hold one. The row "--window"
        // gives a single argument, an option whose value is missing.
        var parsed = new DesktopCommandLine().Parse(args.Split(' '));
        Assert.Null(parsed.options);
        // One matching error is enough; the list may hold others.
        Assert.Contains(parsed.errors, e => e.Contains(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void Reads_every_option()
    {
        using var temp = new TempFolder();
        var script = temp.File("play.txt");
        // The script must exist to be accepted. It also serves as the --backend-ca below, which
        // shows that parsing does not check that the file holds a certificate.
        File.WriteAllText(script, "wait 1\n");
        // "720X1280" and "shot.PNG" are in capitals on purpose: the case of the size separator and
        // of the file extension must not matter.
        var parsed = new DesktopCommandLine().Parse(
        [
            "--data-dir", temp.Path, "--backend", "http://127.0.0.1:8080", "--window", "720X1280",
            "--screenshot", "shot.PNG", "--exit-after", "2.5", "--play", script, "--backend-ca", script,
            "--stats", "frames.csv",
            "--location", "market", "--speed", "12", "--exit-when-script-ends", "--seed", "7",
        ]);
        Assert.Empty(parsed.errors);
        var o = parsed.options!;
        Assert.Equal(temp.Path, o.dataDir);
        // The stored address is the normalised one with the game path added, while the screenshot
        // and stats names below stay as typed.
        Assert.Equal("http://127.0.0.1:8080/brannock/", o.backendUrl);
        Assert.Equal((720, 1280), (o.windowWidth, o.windowHeight));
        Assert.Equal("shot.PNG", o.screenshot);
        Assert.Equal(2.5, o.exitAfter);
        Assert.Equal(script, o.playFile);
        Assert.Equal("frames.csv", o.statsFile);
        Assert.Equal(script, o.backendCa);
        Assert.Equal("market", o.location);
        Assert.Equal(12, o.speed);
        Assert.True(o.exitWhenScriptEnds);
        Assert.Equal(7, o.seed);
    }

    [Fact]
    public void A_backend_authority_needs_a_backend_to_trust_it_for()
    {
        using var temp = new TempFolder();
        var ca = temp.File("ca.pem");
        File.WriteAllText(ca, "");

        // The file exists, so the missing --backend is what is left to complain about.
        var parsed = new DesktopCommandLine().Parse(["--backend-ca", ca]);

        Assert.Null(parsed.options);
        Assert.Contains(parsed.errors, e => e.StartsWith("--backend-ca needs --backend", StringComparison.Ordinal));
    }

    [Fact]
    public void Defaults_to_a_portrait_window_the_embedded_backend_and_the_user_data_folder()
    {
        var o = new DesktopCommandLine().Parse([]).options!;
        Assert.Equal((540, 960), (o.windowWidth, o.windowHeight));
        // Options that were not given stay null, so that "not asked for" can be told from a real
        // value, such as a seed of 0.
        Assert.Null(o.backendUrl);
        Assert.Null(o.exitAfter);
        Assert.Null(o.screenshot);
        Assert.Null(o.playFile);
        Assert.Equal(1, o.speed);
        Assert.False(o.exitWhenScriptEnds);
        Assert.Null(o.seed);
        Assert.Equal("", o.location);
        Assert.Equal(Path.GetFullPath(DataFolder.Default()), o.dataDir);
    }

    [Fact]
    public void A_relative_data_folder_is_made_absolute()
    {
        var o = new DesktopCommandLine().Parse(["--data-dir", "some/dir"]).options!;
        // Both sides resolve against the current directory of the test process, so the test holds
        // wherever it is run.
        Assert.Equal(Path.GetFullPath("some/dir"), o.dataDir);
    }

    [Theory]
    [InlineData("http://127.0.0.1:8080", "http://127.0.0.1:8080/brannock/")]
    [InlineData("http://127.0.0.1:8080/", "http://127.0.0.1:8080/brannock/")]
    [InlineData("https://cafe.example.org/brannock", "https://cafe.example.org/brannock/")]
    [InlineData("https://cafe.example.org/api/brannock/", "https://cafe.example.org/api/brannock/")]
    [InlineData("http://[::1]:5000", "http://[::1]:5000/brannock/")]
    [InlineData("http://host/?x=1", null)]
    [InlineData("file:///etc/passwd", null)]
    [InlineData("/brannock/", null)]
    public void Backend_addresses_end_in_the_game_path(string given, string? expected) =>
        Assert.Equal(expected, DesktopCommandLine.NormaliseBackendUrl(given));

    [Fact]
    public void The_data_folder_follows_XDG_DATA_HOME_on_Linux()
    {
        // On other systems the test passes without checking anything.
        if (!OperatingSystem.IsLinux())
        {
            return;
        }
        // The variable belongs to the whole process, so the old value is put back in the finally
        // block even if an assertion fails; a null there removes it again. The test of the
        // defaults also reads the data folder, but xUnit does not run tests of one class side by
        // side.
        var before = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "/srv/data");
            Assert.Equal("/srv/data/CafeClues", DataFolder.Default());
            // A relative value must be ignored, and the folder falls back to .local/share under
            // the home folder.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "relative/ignored");
            Assert.EndsWith("/.local/share/CafeClues", DataFolder.Default(), StringComparison.Ordinal);
        }
        finally
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", before);
        }
    }
}
