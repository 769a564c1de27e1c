using System.Text.Json;
using System.Text.RegularExpressions;
using CafeClues.TestSupport;
using Xunit.Abstractions;

namespace CafeClues.Desktop.Tests;

/// <summary>
/// The replay scripts kept for QA, played by the real game in a real window: a customer is served, the storage
/// is filled to its limit, a new player follows the board tutorial, a new player skips the opening and comes back to the tutorial after a quit, a new player watches everything in the first minutes, the board's windows open. What the player did is then read back from the settings file.
/// </summary>
public sealed partial class ReplayTests
{
    private readonly ITestOutputHelper _output;

    public ReplayTests(ITestOutputHelper output) => _output = output;

    [DisplayFact]
    public void Serving_the_saved_customer_pays_gems_and_counts_the_order()
    {
        using var temp = new TempFolder();
        var data = temp.File("data");
        Directory.CreateDirectory(data);
        File.Copy(Repo.File("tests/CafeClues.Game.Tests/Customers/play/settings.json"), Path.Combine(data, "settings.json"));
        var r = Play(temp, "tests/CafeClues.Game.Tests/Customers/play/serve.play", data);
        Assert.Equal(0, r.exitCode);
        var s = Settings(data);
        // the first orderable level of a chain, at the shipped price step of 4 gems
        Assert.Equal(54, s.GetProperty("Gems").GetInt32());
        Assert.Equal(1, s.GetProperty("OrderId").GetInt32());
        Assert.Equal(1, s.GetProperty("winnie_order").GetInt32());
        Assert.True(File.Exists(temp.File("strip-served.png")));
    }

    [DisplayFact]
    public void Filling_the_storage_keeps_five_items_and_a_bought_chest_lands_and_opens()
    {
        using var temp = new TempFolder();
        var data = temp.File("data");
        Directory.CreateDirectory(data);
        // a player past the board tutorial who has seen the first chapter's opening
        File.WriteAllText(Path.Combine(data, "settings.json"), "{\"Tutorial\": -1, \"chapter11_start\": 1}");
        var r = Play(temp, "tests/CafeClues.Game.Tests/Board/Inventory/play/storage-full.play", data);
        Assert.Equal(0, r.exitCode);
        var s = Settings(data);
        Assert.Equal(5, s.GetProperty("Storage").GetString()!.Split(';', StringSplitOptions.RemoveEmptyEntries).Length);
        Assert.Equal(25, s.GetProperty("Gems").GetInt32());
        Assert.True(File.Exists(temp.File("10-after-loot.png")));
    }

    [DisplayFact]
    public void A_new_player_follows_the_board_tutorial_from_the_first_start_to_its_end()
    {
        using var temp = new TempFolder();
        var data = temp.File("data");
        Directory.CreateDirectory(data);
        var r = Play(temp, "tests/CafeClues.Game.Tests/Board/play/tutorial.play", data);
        Assert.Equal(0, r.exitCode);
        var s = Settings(data);
        Assert.Equal(-1, s.GetProperty("Tutorial").GetInt32());
        Assert.Equal(1, s.GetProperty("Lvl").GetInt32());
        // the first star went into the first mission, whose scene played: the chapter is on its second mission
        Assert.Equal(0, s.GetProperty("Coins").GetInt32());
        Assert.Equal(1, s.GetProperty("chapter11").GetInt32());
        Assert.Equal(1, s.GetProperty("chapter11_start").GetInt32());
        Assert.True(File.Exists(temp.File("11-tutorial-done.png")));
    }

    [DisplayFact]
    public void A_new_player_who_skips_the_opening_taps_the_board_within_twenty_seconds_and_after_a_quit_comes_back_to_the_tutorial_at_once()
    {
        using var temp = new TempFolder();
        var data = temp.File("data");
        Directory.CreateDirectory(data);
        // the script taps the first step's overlay 13.2 s (of game time) after the start; it is up at about 10.5 s
        var r = Play(temp, "tests/CafeClues.Game.Tests/Board/play/opening-skipped.play", data);
        Assert.Equal(0, r.exitCode);
        Assert.Equal(1, Settings(data).GetProperty("Tutorial").GetInt32());
        var seen = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "settings.json.seen"))).RootElement;
        Assert.Equal(1, seen.GetProperty("clip:season1_opening").GetInt32());
        Assert.Equal(1, seen.GetProperty("opening:chapter11").GetInt32());

        // the next start wipes the settings and is on the board at once: its overlay takes a tap 2.5 s after the
        // start, which no start that played the opening again could
        r = Play(temp, "tests/CafeClues.Game.Tests/Board/play/opening-resumed.play", data);
        Assert.Equal(0, r.exitCode);
        var s = Settings(data);
        Assert.Equal(1, s.GetProperty("Tutorial").GetInt32());
        Assert.False(s.TryGetProperty("chapter11_start", out _));
        Assert.True(File.Exists(temp.File("02-tap-the-satchel.png")));
    }

    [DisplayFact]
    public void The_level_up_energy_item_and_coins_windows_open_as_a_player_meets_them()
    {
        using var temp = new TempFolder();
        var data = temp.File("data");
        Directory.CreateDirectory(data);
        File.Copy(Repo.File("tests/CafeClues.Game.Tests/UI/Windows/play/settings.json"), Path.Combine(data, "settings.json"));
        var r = Play(temp, "tests/CafeClues.Game.Tests/UI/Windows/play/windows.play", data);
        Assert.Equal(0, r.exitCode);
        var s = Settings(data);
        Assert.Equal(1, s.GetProperty("Lvl").GetInt32());
        Assert.Equal(1, s.GetProperty("LvlReward").GetInt32());
        Assert.Equal(["shelf_5"], s.GetProperty("Inventory").GetString()!.Split(',', StringSplitOptions.RemoveEmptyEntries));
        foreach (var shot in new[] { "01-level-up.png", "03-energy.png", "05-item-info.png", "06-coins.png" })
        {
            Assert.True(File.Exists(temp.File(shot)), shot);
        }
    }

    [DisplayFact]
    public void A_new_player_watching_everything_in_the_first_minutes_is_never_kept_waiting_on_a_still_screen()
    {
        using var temp = new TempFolder();
        var data = temp.File("data");
        Directory.CreateDirectory(data);
        var stats = temp.File("stats.csv");
        var r = Play(temp, "tests/CafeClues.Game.Tests/Board/play/first-minutes.play", data, "--stats", stats);
        Assert.Equal(0, r.exitCode);
        // the opening, the tutorial, the first mission's scene and the first level were all met
        var s = Settings(data);
        Assert.Equal(-1, s.GetProperty("Tutorial").GetInt32());
        Assert.Equal(1, s.GetProperty("chapter11").GetInt32());
        Assert.True(File.Exists(temp.File("12-board-played.png")));

        var lines = File.ReadAllLines(stats);
        var header = lines[0].Split(',');
        int waiting = Array.IndexOf(header, "waiting"), still = Array.IndexOf(header, "still_s"), time = Array.IndexOf(header, "game_s");
        var rows = lines.Skip(1).Select(l => l.Split(',')).Where(c => c.Length == header.Length).ToList();
        double Value(string[] row, int column) => double.Parse(row[column], System.Globalization.CultureInfo.InvariantCulture);
        var longest = rows.MaxBy(row => Value(row, still))!;
        // game seconds, whatever the speed the run played at
        var watched = rows.Skip(1).Select((row, i) => Value(rows[i], waiting) > 0 ? Value(row, time) - Value(rows[i], time) : 0).Sum();
        _output.WriteLine($"kept waiting about {watched:0.0} s in all; longest on a still screen {Value(longest, still):0.00} s, at {Value(longest, time):0.0} s");
        // the walks of the scenes kept the player watching, but nothing stood still for long without a tap asked for
        Assert.True(watched > 3, $"{watched} s");
        Assert.InRange(Value(longest, still), 0, 3);
    }

    [DisplayFact]
    public void A_new_players_first_ten_minutes_never_stand_still_and_ask_for_a_tap_every_few_seconds()
    {
        using var temp = new TempFolder();
        var data = temp.File("data");
        Directory.CreateDirectory(data);
        var stats = temp.File("stats.csv");
        var r = Play(temp, "tests/CafeClues.Game.Tests/Board/play/first-ten-minutes.play", data, "--stats", stats);
        Assert.Equal(0, r.exitCode);
        var s = Settings(data);
        Assert.Equal(-1, s.GetProperty("Tutorial").GetInt32());
        Assert.True(File.Exists(temp.File("20-ten-minutes.png")));

        var lines = File.ReadAllLines(stats);
        var header = lines[0].Split(',');
        int waiting = Array.IndexOf(header, "waiting"), still = Array.IndexOf(header, "still_s"), time = Array.IndexOf(header, "game_s");
        var rows = lines.Skip(1).Select(l => l.Split(',')).Where(c => c.Length == header.Length).ToList();
        double Value(string[] row, int column) => double.Parse(row[column], System.Globalization.CultureInfo.InvariantCulture);
        // in game seconds: the whole of it, what the player could only watch, and its longest stretch
        double watched = 0, stretch = 0, longestStretch = 0;
        for (var i = 1; i < rows.Count; i++)
        {
            var step = Value(rows[i], time) - Value(rows[i - 1], time);
            if (Value(rows[i - 1], waiting) > 0)
            {
                watched += step;
                stretch += step;
                longestStretch = Math.Max(longestStretch, stretch);
            }
            else
            {
                stretch = 0;
            }
        }
        var played = Value(rows[^1], time);
        var longest = rows.Max(row => Value(row, still));
        _output.WriteLine($"{played:0} s of game time; kept watching {watched:0.0} s in all, at most {longestStretch:0.00} s at a stretch; longest on a still screen {longest:0.00} s");
        Assert.True(played >= 600, $"the script played {played} s");
        Assert.InRange(longest, 0, 3);
        // the player is asked for a tap every few seconds: no watch-only stretch (a scene's walk) lasts long
        Assert.InRange(longestStretch, 0, 8);
    }

    /// <summary>Plays a kept script with its screenshots written into the temporary folder.</summary>
    private GameProcess.Result Play(TempFolder temp, string script, string data, params string[] more)
    {
        var text = File.ReadAllText(Repo.File(script));
        text = ShotLine().Replace(text, m => "shot " + temp.File(m.Groups[1].Value));
        var copy = temp.File("play.txt");
        File.WriteAllText(copy, text);
        var r = GameProcess.Run([.. GameProcess.Playing(copy), "--data-dir", data, .. more]);
        _output.WriteLine(r.stderr);
        return r;
    }

    private static JsonElement Settings(string data) =>
        JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "settings.json"))).RootElement;

    /// <summary>
    /// Multiline lets the anchors match at each line. The dollar sign matches before a bare newline
    /// and the name may hold no spaces, so kept scripts need both to have their shots redirected.
    /// </summary>
    [GeneratedRegex(@"^shot (\S+)$", RegexOptions.Multiline)]
    private static partial Regex ShotLine();
}
