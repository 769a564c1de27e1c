using CafeClues.Engine.Persistence;
using CafeClues.TestSupport;
using Xunit.Abstractions;

namespace CafeClues.Desktop.Tests;

/// <summary>
/// The real game on data folders that are in use, cannot be written or hold files it cannot use: it says why in one
/// line (and on its screen) and exits 1, or mends what is only a cache and plays.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class DataFolderTests
{
    private readonly ITestOutputHelper _output;

    public DataFolderTests(ITestOutputHelper output) => _output = output;

    [DisplayFact]
    public void A_second_game_on_the_same_folder_says_the_game_is_already_running_and_exits()
    {
        using var temp = new TempFolder();
        var data = temp.File("data");
        File.WriteAllText(Path.Combine(Directory.CreateDirectory(data).FullName, "settings.json"), "{\"Tutorial\": -1, \"Gems\": 7}");
        var shot = temp.File("notice.png");

        GameProcess.Result r;
        using (DataFolderLock.Acquire(data))
        {
            r = GameProcess.Run(["--data-dir", data, "--exit-after", "2", "--screenshot", shot]);
        }

        _output.WriteLine(r.stderr);
        Assert.Equal(1, r.exitCode);
        Assert.Contains($"Café Clues is already running with the data folder {data}.", GameProcess.OwnLines(r.stderr));
        Assert.Single(GameProcess.OwnLines(r.stderr), line => line.Contains("already running", StringComparison.Ordinal));
        Assert.True(new PngCheck(shot).DistinctColours() > 1);
        // it touched nothing of the running game's
        Assert.Equal("{\"Tutorial\": -1, \"Gems\": 7}", File.ReadAllText(Path.Combine(data, "settings.json")));
        Assert.False(File.Exists(Path.Combine(data, "backend.db")));
        Assert.False(File.Exists(Path.Combine(data, "cafeclues.log")));
    }

    [DisplayFact]
    public void A_data_folder_that_cannot_be_written_is_said_in_one_line()
    {
        using var temp = new TempFolder();
        File.WriteAllText(temp.File("not-a-folder"), "");
        var data = Path.Combine(temp.File("not-a-folder"), "data");

        var r = GameProcess.Run(["--data-dir", data, "--exit-after", "2"]);

        _output.WriteLine(r.stderr);
        Assert.Equal(1, r.exitCode);
        var line = Assert.Single(GameProcess.OwnLines(r.stderr), l => l.Contains("cannot be written", StringComparison.Ordinal));
        Assert.StartsWith($"Café Clues cannot start: its data folder {data} cannot be written", line, StringComparison.Ordinal);
    }

    [DisplayFact]
    public void Settings_that_cannot_be_read_stop_the_start_and_are_left_as_they_are()
    {
        using var temp = new TempFolder();
        var data = temp.File("data");
        // a folder in the file's place reads as "access denied", as a file without read permission does
        Directory.CreateDirectory(Path.Combine(data, "settings.json"));
        File.WriteAllText(Path.Combine(data, "settings.json.bak"), "{\"Tutorial\": -1, \"Exp\": 900}");

        var r = GameProcess.Run(["--data-dir", data, "--exit-after", "2"]);

        _output.WriteLine(r.stderr);
        Assert.Equal(1, r.exitCode);
        Assert.Contains(GameProcess.OwnLines(r.stderr), l => l.StartsWith($"Café Clues cannot start: settings.json in {data} cannot be read", StringComparison.Ordinal));
        Assert.True(Directory.Exists(Path.Combine(data, "settings.json")));
        Assert.Equal("{\"Tutorial\": -1, \"Exp\": 900}", File.ReadAllText(Path.Combine(data, "settings.json.bak")));
        Assert.False(File.Exists(Path.Combine(data, "backend.db")));
    }

    [DisplayFact]
    public void A_damaged_backend_database_is_kept_aside_and_the_game_plays_on_a_fresh_one()
    {
        using var temp = new TempFolder();
        var data = temp.File("data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "settings.json"), "{\"Tutorial\": -1}");
        var junk = new byte[8192];
        new Random(11).NextBytes(junk);
        File.WriteAllBytes(Path.Combine(data, "backend.db"), junk);

        var r = GameProcess.Run(["--data-dir", data, "--exit-after", "4"]);

        _output.WriteLine(r.stderr);
        Assert.Equal(0, r.exitCode);
        Assert.Equal(junk, File.ReadAllBytes(Path.Combine(data, "backend.db.damaged")));
        var log = File.ReadAllText(Path.Combine(data, "cafeclues.log"));
        Assert.Contains("backend.db cannot be used", log, StringComparison.Ordinal);
        Assert.Contains("Server time ", log, StringComparison.Ordinal);
    }
}
