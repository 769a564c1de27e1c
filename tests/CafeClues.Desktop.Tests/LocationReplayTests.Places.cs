/*
 * Plays the kept places script in a real window and checks the map badge, the list of locations
 * and the switch from street to café by screenshots, then reads the settings file for what was
 * remembered. The script's copy, the comparison of pictures and the test output come from members
 * shared with the rest of the class.
 */
using System.Text.Json;
using CafeClues.TestSupport;

namespace CafeClues.Desktop.Tests;

public sealed partial class LocationReplayTests
{
    private const string PlacesScript = "tests/CafeClues.Game.Tests/Locations/play/places.play";

    [DisplayFact]
    public void The_map_badge_shows_and_the_list_of_locations_shows_the_chosen_place_and_keeps_it()
    {
        using var temp = new TempFolder();
        var data = temp.File("data");
        Directory.CreateDirectory(data);
        // a player in the second chapter's street, the market not yet open, a renovation spot to buy
        File.WriteAllText(Path.Combine(data, "settings.json"),
            "{\"Tutorial\": -1, \"chapter11_start\": 1, \"Location\": 1, \"OverrideLocation\": \"street\", \"MapNotification\": 1, \"tutorial7\": 1}");
        // Turns a line such as "shot 01-badge.png" into one with a full path in the temporary
        // folder, so the kept script needs no fixed place for its pictures.
        var text = ShotLine().Replace(File.ReadAllText(Repo.File(PlacesScript)), m => "shot " + temp.File(m.Groups[1].Value));
        var copy = temp.File("play.txt");
        File.WriteAllText(copy, text);

        var r = GameProcess.Run([.. GameProcess.Playing(copy), "--data-dir", data]);
        _output.WriteLine(r.stderr);
        Assert.Equal(0, r.exitCode);

        // the badge: a red dot at the map button's top right corner (the window is 540 x 960, half the canvas)
        var badge = new PngCheck(temp.File("01-badge.png")).At(83, 889);
        Assert.True(badge.R > badge.G + 80 && badge.R > 150, $"no badge on the map button: {badge.R},{badge.G},{badge.B}");
        var street = new PngCheck(temp.File("02-street.png"));
        var list = new PngCheck(temp.File("03-list.png"));
        var cafe = new PngCheck(temp.File("04-cafe.png"));
        // Changed samples every eighth pixel both ways, 68 x 120 = 8160 in this window, so more
        // than 2448 must differ.
        Assert.True(Changed(street, list) > 0.3, "the list of locations did not open");
        Assert.True(Changed(street, cafe) > 0.3, "the café was not shown in place of the street");

        var settings = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "settings.json"))).RootElement;
        // The chosen café is recorded in ActiveLocation, which the prepared file lacked, while the
        // two values below must stay as prepared.
        Assert.Equal(0, settings.GetProperty("ActiveLocation").GetInt32());
        Assert.Equal(1, settings.GetProperty("Location").GetInt32());
        Assert.Equal("street", settings.GetProperty("OverrideLocation").GetString());
    }
}
