/*
 * Starts the real game as a child process on a data folder that a test has locked, made impossible
 * to create, or filled with a folder or junk where a file belongs. The tests prepare the folder
 * first, then run the game, then read its exit code, its error output and what is left on disk.
 * Where the start must be refused, the script waits two game seconds and exit code 1 is expected.
 * Where the game must go on, the script waits for the opening clip's skip button and exit code 0
 * is expected. Each test works in a temporary folder of its own.
 */
using CafeClues.Engine.Logging;
using CafeClues.Engine.Persistence;
using CafeClues.TestSupport;
using Xunit.Abstractions;

namespace CafeClues.Desktop.Tests;

/// <summary>
/// The real game on data folders that are in use, cannot be written or hold files it cannot use: it says why in one
/// line (and on its screen) and exits 1, or mends what is only a cache and plays.
/// </summary>
public sealed class DataFolderTests
{
    private readonly ITestOutputHelper _output;

    public DataFolderTests(ITestOutputHelper output) => _output = output;

    [DisplayFact]
    public void A_second_game_on_the_same_folder_says_the_game_is_already_running_and_exits()
    {
        using var temp = new TempFolder();
        var data = temp.File("data");
        // CreateDirectory returns the folder it made, so one expression makes the folder and names
        // the file in it. The odd mix of values is compared as text below, so even a rewrite with
        // the same meaning would fail.
        File.WriteAllText(Path.Combine(Directory.CreateDirectory(data).FullName, "settings.json"), "{\"Tutorial\": -1, \"Gems\": 7}");
        var shot = temp.File("notice.png");

        GameProcess.Result r;
        // The test process holds the lock in place of a first game, and it must hold it until Run
        // has returned. It is released before the folder is examined.
        using (DataFolderLock.Acquire(data))
        {
            // Two game seconds at speed 16 are an eighth of a real second, so a game that wrongly
            // starts soon ends by its script and fails on the exit code instead of hanging.
            r = GameProcess.Run(["--data-dir", data, .. GameProcess.For(2, temp.Path), "--screenshot", shot]);
        }

        _output.WriteLine(r.stderr);
        Assert.Equal(1, r.exitCode);
        // Contains on a list asks for an element equal to the whole message, and Single then makes
        // sure that no second line repeats it.
        Assert.Contains($"Café Clues is already running with the data folder {data}.", GameProcess.OwnLines(r.stderr));
        Assert.Single(GameProcess.OwnLines(r.stderr), line => line.Contains("already running", StringComparison.Ordinal));
        // A picture in one flat colour would mean that the notice was not drawn.
        Assert.True(new PngCheck(shot).DistinctColours() > 1);
        // it touched nothing of the running game's
        Assert.Equal("{\"Tutorial\": -1, \"Gems\": 7}", File.ReadAllText(Path.Combine(data, "settings.json")));
        // Neither file may exist, so the lock has to be checked before the database or the log is
        // opened.
        Assert.False(File.Exists(Path.Combine(data, "backend.db")));
        Assert.False(File.Exists(Path.Combine(data, "cafeclues.log")));
    }

    [DisplayFact]
    public void A_data_folder_that_cannot_be_written_is_said_in_one_line()
    {
        using var temp = new TempFolder();
        // A path below a plain file cannot be created by any user, root included, so the case does
        // not hang on permission bits.
        File.WriteAllText(temp.File("not-a-folder"), "");
        var data = Path.Combine(temp.File("not-a-folder"), "data");

        var r = GameProcess.Run(["--data-dir", data, .. GameProcess.For(2, temp.Path)]);

        _output.WriteLine(r.stderr);
        Assert.Equal(1, r.exitCode);
        // Single both demands exactly one such line and returns it. The next check compares just
        // its beginning, which leaves the reason after it free to vary.
        var line = Assert.Single(GameProcess.OwnLines(r.stderr), l => l.Contains("cannot be written", StringComparison.Ordinal));
        Assert.StartsWith($"Café Clues cannot start: its data folder {data} cannot be written", line, StringComparison.Ordinal);
    }

    [DisplayFact]
    public void Settings_that_cannot_be_read_stop_the_start_and_are_left_as_they_are()
    {
        using var temp = new TempFolder();
        var data = temp.File("data");
        // a folder in the file's place cannot be read, as a file without read permission cannot
        Directory.CreateDirectory(Path.Combine(data, "settings.json"));
        // A readable backup lies beside the unreadable settings. The start must still stop,
        // neither playing from the backup nor changing it.
        File.WriteAllText(Path.Combine(data, "settings.json.bak"), "{\"Tutorial\": -1, \"Exp\": 900}");

        var r = GameProcess.Run(["--data-dir", data, .. GameProcess.For(2, temp.Path)]);

        _output.WriteLine(r.stderr);
        Assert.Equal(1, r.exitCode);
        Assert.Contains(GameProcess.OwnLines(r.stderr), l => l.StartsWith($"Café Clues cannot start: settings.json in {data} cannot be read", StringComparison.Ordinal));
        Assert.True(Directory.Exists(Path.Combine(data, "settings.json")));
        Assert.Equal("{\"Tutorial\": -1, \"Exp\": 900}", File.ReadAllText(Path.Combine(data, "settings.json.bak")));
        Assert.False(File.Exists(Path.Combine(data, "backend.db")));
    }

    [DisplayTheory]
    [InlineData("settings.json")]
    [InlineData("settings.json.bak")]
    [InlineData(DataFolderLock.FileName)]
    public void A_folder_in_place_of_a_file_the_start_needs_is_called_a_folder_and_left_as_it_is(string file)
    {
        using var temp = new TempFolder();
        var data = temp.File("data");
        var folder = Path.Combine(data, file);
        // Creating the inner folder creates the data folder above it too. The file put inside
        // would show if the folder were emptied, replaced or deleted.
        var kept = Path.Combine(Directory.CreateDirectory(folder).FullName, "mine.txt");
        File.WriteAllText(kept, "the player's own");
        var shot = temp.File("notice.png");

        var r = GameProcess.Run(["--data-dir", data, .. GameProcess.For(2, temp.Path), "--screenshot", shot]);

        _output.WriteLine(r.stderr);
        Assert.Equal(1, r.exitCode);
        var line = Assert.Single(GameProcess.OwnLines(r.stderr), l => l.StartsWith("Café Clues cannot start: ", StringComparison.Ordinal));
        // The message must give the full path, so that the player can find the folder that is in
        // the way.
        Assert.Contains(folder + " is a folder, not a file", line, StringComparison.Ordinal);
        // not told to look at permissions that are fine
        Assert.DoesNotContain("permission", line, StringComparison.OrdinalIgnoreCase);
        // .NET reports opening a folder as a file as access denied, so this fails if that text is
        // passed on as it comes.
        Assert.DoesNotContain("denied", line, StringComparison.OrdinalIgnoreCase);
        Assert.Equal("the player's own", File.ReadAllText(kept));
        Assert.True(new PngCheck(shot).DistinctColours() > 1);
    }

    [DisplayTheory]
    [InlineData(DeviceIdentity.FileName)]
    [InlineData(Log.FileName)]
    public void A_folder_in_place_of_a_file_the_game_can_play_without_is_called_a_folder_and_the_game_plays(string file)
    {
        using var temp = new TempFolder();
        var data = temp.File("data");
        var folder = Path.Combine(data, file);
        var kept = Path.Combine(Directory.CreateDirectory(folder).FullName, "mine.txt");
        File.WriteAllText(kept, "the player's own");

        // The run ends when the skip button is up, which takes a loaded game with its story begun,
        // so exit code 0 says more here than that the process started.
        var r = GameProcess.Run(["--data-dir", data, .. GameProcess.Until(GameProcess.OpeningClipSkip, temp.Path)]);

        _output.WriteLine(r.stderr);
        Assert.Equal(0, r.exitCode);
        // Read from standard error and not from the log, because in one of the two cases the
        // folder stands where the log would be written.
        Assert.Contains(GameProcess.OwnLines(r.stderr), l => l.Contains(folder + " is a folder, not a file", StringComparison.Ordinal));
        // Both texts are the system's own wording for this failure, which must not appear beside
        // the game's plain one.
        Assert.DoesNotContain(GameProcess.OwnLines(r.stderr), l => l.Contains("denied", StringComparison.OrdinalIgnoreCase) || l.Contains("Is a directory", StringComparison.Ordinal));
        Assert.Equal("the player's own", File.ReadAllText(kept));
        Assert.Contains(GameProcess.OwnLines(r.stderr), l => l.Contains("Server time ", StringComparison.Ordinal));
    }

    [DisplayFact]
    public void A_folder_in_place_of_the_backend_database_is_called_a_folder_kept_aside_whole_and_the_game_plays()
    {
        using var temp = new TempFolder();
        var data = temp.File("data");
        var folder = Path.Combine(data, "backend.db");
        File.WriteAllText(Path.Combine(Directory.CreateDirectory(folder).FullName, "mine.txt"), "the player's own");

        var r = GameProcess.Run(["--data-dir", data, .. GameProcess.Until(GameProcess.OpeningClipSkip, temp.Path)]);

        _output.WriteLine(r.stderr);
        Assert.Equal(0, r.exitCode);
        var log = File.ReadAllText(Path.Combine(data, "cafeclues.log"));
        Assert.Contains(folder + " is a folder, not a file", log, StringComparison.Ordinal);
        // The folder has to be moved with its contents, so its file is looked for under the new
        // name.
        Assert.Equal("the player's own", File.ReadAllText(Path.Combine(data, "backend.db.damaged", "mine.txt")));
        // File.Exists is false for a folder, so this holds only if a real database file now stands
        // where the folder was.
        Assert.True(File.Exists(folder));
        Assert.Contains("Server time ", log, StringComparison.Ordinal);
    }

    [DisplayFact]
    public void A_damaged_backend_database_is_kept_aside_and_the_game_plays_on_a_fresh_one()
    {
        using var temp = new TempFolder();
        var data = temp.File("data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "settings.json"), "{\"Tutorial\": -1}");
        var junk = new byte[8192];
        // The fixed seed gives the same bytes on every run, so a failure can be repeated.
        new Random(11).NextBytes(junk);
        File.WriteAllBytes(Path.Combine(data, "backend.db"), junk);

        var r = GameProcess.Run(["--data-dir", data, .. GameProcess.Until(GameProcess.OpeningClipSkip, temp.Path)]);

        _output.WriteLine(r.stderr);
        Assert.Equal(0, r.exitCode);
        // The damaged file must be kept byte for byte, not merely under the new name.
        Assert.Equal(junk, File.ReadAllBytes(Path.Combine(data, "backend.db.damaged")));
        var log = File.ReadAllText(Path.Combine(data, "cafeclues.log"));
        Assert.Contains("backend.db cannot be used", log, StringComparison.Ordinal);
        Assert.Contains("Server time ", log, StringComparison.Ordinal);
    }
}
