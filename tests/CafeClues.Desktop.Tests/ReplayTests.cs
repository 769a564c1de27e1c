using System.Text.Json;
using System.Text.RegularExpressions;
using CafeClues.TestSupport;
using Xunit.Abstractions;

namespace CafeClues.Desktop.Tests;

/// <summary>
/// The replay scripts kept for QA, played by the real game in a real window: a customer is served, the storage
/// is filled to its limit. What the player did is then read back from the settings file.
/// </summary>
[Collection(WindowCollection.Name)]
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
        var r = Play(temp, "tests/CafeClues.Game.Tests/Customers/play/serve.play", data, exitAfter: 12);
        Assert.Equal(0, r.exitCode);
        var s = Settings(data);
        Assert.Equal(51, s.GetProperty("Gems").GetInt32());
        Assert.Equal(1, s.GetProperty("OrderId").GetInt32());
        Assert.Equal(1, s.GetProperty("felix_order").GetInt32());
        Assert.True(File.Exists(temp.File("strip-served.png")));
    }

    [DisplayFact]
    public void Filling_the_storage_keeps_five_items_and_a_bought_chest_lands_and_opens()
    {
        using var temp = new TempFolder();
        var data = temp.File("data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "settings.json"), "{\"Tutorial\": -1}");
        var r = Play(temp, "tests/CafeClues.Game.Tests/Board/Inventory/play/storage-full.play", data, exitAfter: 30);
        Assert.Equal(0, r.exitCode);
        var s = Settings(data);
        Assert.Equal(5, s.GetProperty("Storage").GetString()!.Split(';', StringSplitOptions.RemoveEmptyEntries).Length);
        Assert.Equal(25, s.GetProperty("Gems").GetInt32());
        Assert.True(File.Exists(temp.File("10-after-loot.png")));
    }

    /// <summary>Plays a kept script with its screenshots written into the temporary folder.</summary>
    private GameProcess.Result Play(TempFolder temp, string script, string data, int exitAfter)
    {
        var text = File.ReadAllText(Repo.File(script));
        text = ShotLine().Replace(text, m => "shot " + temp.File(m.Groups[1].Value));
        var copy = temp.File("play.txt");
        File.WriteAllText(copy, text);
        var r = GameProcess.Run(["--play", copy, "--exit-after", exitAfter.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", data],
            timeoutSeconds: exitAfter + 60);
        _output.WriteLine(r.stderr);
        return r;
    }

    private static JsonElement Settings(string data) =>
        JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "settings.json"))).RootElement;

    [GeneratedRegex(@"^shot (\S+)$", RegexOptions.Multiline)]
    private static partial Regex ShotLine();
}
