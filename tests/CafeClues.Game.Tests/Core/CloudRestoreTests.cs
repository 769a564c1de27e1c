using System.Buffers.Text;
using System.Net;
using System.Security.Cryptography;
using CafeClues.Engine;
using CafeClues.Engine.Logging;
using CafeClues.Engine.Persistence;
using CafeClues.Game.Board;
using CafeClues.Game.Core;
using CafeClues.Game.Tests.Support;
using CafeClues.Game.UI.Windows;
using CafeClues.TestSupport;

namespace CafeClues.Game.Tests.Core;

using Backend = CafeClues.Game.Core.Backend;

/// <summary>
/// The cloud copy as a player meets it, on the real backend over loopback (behind a proxy where the backend must
/// refuse): the restore offer in the message box, the game rebuilt from the copy, refused and failed checks that
/// upload nothing, and an installation whose identity another one holds.
/// </summary>
public sealed class CloudRestoreTests
{
    /// <summary>What a device with more progress left on the backend: a board, gems, experience and a strip.</summary>
    // level index 6 runs from 29 to 36 experience: the restored game has no level-up waiting
    private const string BetterCopy = "2.0\nTutorial=!-1\nExp=!30\nLvl=!6\nGems=!777\nBoard=0,0,optic_3,0,0,;3,4,bag_5,0,4,;\n";

    private static Task<LoopbackBackend> StartBackend() => LoopbackBackend.StartAsync(content: Path.Combine(Repo.Content, "backend"));

    private static MessageBox Box() => MessageBox.instance ?? throw new InvalidOperationException("no message box");

    private static bool Offered(string textKey) => MessageBox.instance is { isOpen: true } box && box.textKey == textKey;

    /// <summary>Runs until the box shows the text and has opened fully.</summary>
    private static void RunUntilOffered(GameTestHost game, string textKey)
    {
        Assert.True(game.RunUntil(() => Offered(textKey)), "no message box \"" + textKey + "\"; log: " + string.Join(" | ", game.Messages()));
        game.RunGameSeconds(0.6);
    }

    /// <summary>
    /// The game on a data folder; the chapter's opening passes at once, since its windows hold the board, which
    /// makes its offers only while nothing else is on screen.
    /// </summary>
    private static GameTestHost Game(string backendUrl, string dataDir, Action<GameTestHost>? beforeStart = null) =>
        new(backendUrl, dataDir, beforeStart) { beforeFrame = static () => PassingStoryWindows.Join() };

    /// <summary>Asks for uploads for a while, as a board does after every change.</summary>
    private static void PlayAndSave(GameTestHost game, double seconds)
    {
        var end = game.gameTime + seconds;
        while (game.gameTime < end)
        {
            Backend.Save(0.1f);
            game.RunGameSeconds(0.5);
        }
    }

    [Fact]
    public async Task A_second_installation_of_the_device_is_offered_the_better_copy_and_restarts_into_it()
    {
        await using var server = await StartBackend();
        using var first = new TempFolder();
        var device = await server.SeedCopyAsync(first.Path, BetterCopy);

        // a reinstall: a fresh data folder with the same identity
        using var second = new TempFolder();
        File.Copy(first.File(DeviceIdentity.FileName), second.File(DeviceIdentity.FileName));
        using var game = Game(server.BaseUrl, second.Path);
        game.RunUntilPlaying();
        var before = GameField.instance!;
        Assert.Equal("bag_5", before.CellAt(3, 4)!.item!.name);
        Assert.NotEqual("optic_3", before.CellAt(0, 0)!.item?.name);

        RunUntilOffered(game, "cloudsave");
        var box = Box();
        Assert.Equal("cloudsaveheader", box.titleKey);
        Assert.True(box.ok!.gameObject.activeInHierarchy);
        Assert.True(box.cancel!.gameObject.activeInHierarchy);
        Assert.True(before.IsPaused());
        // nothing is uploaded over the better copy meanwhile
        PlayAndSave(game, 2);
        Assert.Equal(BetterCopy, (await server.ReadAsync(device.DeviceId, device.DeviceSecret)).body);

        game.host.Tap("MessageBox/window/ok");
        Assert.True(game.RunUntil(() => GameField.instance is { } gf && gf != before && Backend.timeRecieved && !Loading.Visible));
        var after = GameField.instance!;
        Assert.True(before.gameObject.destroyed);
        Assert.Equal("optic_3", after.CellAt(0, 0)!.item!.name);
        Assert.Equal(4, after.CellAt(3, 4)!.item!.currentEnergy);
        Assert.Equal("777", after.crystals!.text);
        Assert.Equal("7", after.lvl!.text);
        Assert.Equal(30, Backend.GetInt("Exp", 0));
        Assert.True(Backend.hasReloaded);
        Assert.False(game.backend.CloudGameAvailable());
        Assert.False(MessageBox.instance!.isOpen);

        // the restored game is the cloud copy from now on
        Assert.True(game.RunUntil(() => game.backend.uploadRoutine is { isDone: true }));
        var uploaded = CloudCopy.Read((await server.ReadAsync(device.DeviceId, device.DeviceSecret)).body);
        Assert.Equal("!30", uploaded["Exp"]);
        Assert.Equal("!777", uploaded["Gems"]);
        Assert.Contains("0,0,optic_3,", uploaded["Board"]);
        Assert.Equal(0, game.runtime.exceptionCount);
    }

    [Fact]
    public async Task Cancel_keeps_the_device_s_game_and_makes_it_the_cloud_copy()
    {
        await using var server = await StartBackend();
        using var folder = new TempFolder();
        var device = await server.SeedCopyAsync(folder.Path, BetterCopy);
        using var game = Game(server.BaseUrl, folder.Path);
        game.RunUntilPlaying();
        RunUntilOffered(game, "cloudsave");

        game.host.Tap("MessageBox/window/cancel");
        Assert.True(game.RunUntil(() => game.backend.uploadRoutine is { isDone: true }));
        game.RunGameSeconds(3);
        Assert.False(Box().shown);
        var uploaded = CloudCopy.Read((await server.ReadAsync(device.DeviceId, device.DeviceSecret)).body);
        Assert.NotEqual("!30", uploaded.GetValueOrDefault("Exp"));
        Assert.Equal("bag_5", GameField.instance!.CellAt(3, 4)!.item!.name);
    }

    [Fact]
    public async Task A_copy_to_be_taken_has_one_button_and_comes_back_when_closed_without_it()
    {
        await using var server = await StartBackend();
        using var folder = new TempFolder();
        await server.SeedCopyAsync(folder.Path, "2.0\r\nTutorial=!-1\r\nExp=!1\r\nForceReload=1\r\nGems=!321\r\nName=Anna Lee\r\n");
        using var game = Game(server.BaseUrl, folder.Path);
        game.RunUntilPlaying();
        RunUntilOffered(game, "profileupdated");
        Assert.True(Box().okCenter!.gameObject.activeInHierarchy);
        Assert.False(Box().cancel!.gameObject.activeInHierarchy);

        game.host.Key(Key.Escape);
        Assert.True(game.RunUntil(() => !Box().shown));
        RunUntilOffered(game, "profileupdated");

        var before = GameField.instance;
        game.host.Tap("MessageBox/window/okCenter");
        Assert.True(game.RunUntil(() => GameField.instance is { } gf && gf != before && !Loading.Visible));
        // the copy's line ends do not reach the store
        Assert.Equal(321, Backend.GetInt("Gems", 0));
        Assert.Equal("Anna Lee", Backend.GetString("Name", ""));
        Assert.False(Backend.HasKey(CloudCopy.ForceReloadKey));
        Assert.Equal("321", GameField.instance!.crystals!.text);
    }

    [Theory]
    [InlineData(429, "too many requests\n")]
    [InlineData(500, "")]
    [InlineData(502, "<html><body><h1>502 Bad Gateway</h1></body></html>")]
    // a proxy or portal that answers 200 with its own page has not said whether there is a cloud copy
    [InlineData(200, "<!DOCTYPE html>\n<html><head><title>Gateway</title></head><body>The service is not reachable</body></html>\n")]
    [InlineData(200, "Service temporarily unavailable")]
    public async Task A_refused_cloud_check_uploads_nothing_until_a_check_is_answered(int status, string body)
    {
        await using var server = await StartBackend();
        using var folder = new TempFolder();
        var device = await server.SeedCopyAsync(folder.Path, BetterCopy);
        using var proxy = new BackendProxy(server.BaseUrl);
        var refusing = true;
        proxy.intercept = r => refusing && BackendProxy.IsEntryRead(r, device.DeviceId) ? LoopbackServer.Answer.Text(status, body) : null;
        using var game = Game(proxy.BaseUrl, folder.Path);
        game.RunUntilPlaying();
        Assert.True(game.RunUntil(() => game.backend.gameLoaded));

        PlayAndSave(game, 10);
        Assert.DoesNotContain(proxy.Received, BackendProxy.IsUpload);
        Assert.False(game.backend.cloudChecked);
        Assert.False(Box().shown);
        Assert.Contains(game.Messages(LogLevel.Warn), m => m.StartsWith("Cloud check refused: HTTP " + status, StringComparison.Ordinal) && m.Contains("(attempt 1 of 3)", StringComparison.Ordinal));
        Assert.DoesNotContain("No cloud saved games", game.Messages());

        // the backend answers again: the next check finds the better copy, which is offered and still not replaced
        refusing = false;
        PlayAndSave(game, Backend.RecheckSeconds + 2);
        Assert.True(game.backend.cloudChecked);
        Assert.Equal(30, game.backend.savedExp);
        RunUntilOffered(game, "cloudsave");
        Assert.DoesNotContain(proxy.Received, BackendProxy.IsUpload);
        Assert.Equal(BetterCopy, (await server.ReadAsync(device.DeviceId, device.DeviceSecret)).body);
    }

    [Fact]
    public async Task A_start_while_the_backend_is_down_uploads_nothing_until_it_has_been_asked()
    {
        var url = LoopbackBackend.ClosedPortUrl(out var port);
        using var folder = new TempFolder();
        // a device that has played before keeps the configuration it last loaded
        using var game = Game(url, folder.Path, h =>
        {
            h.runtime.settings.SetInt("Tutorial", -1);
            h.runtime.settings.SetString(Backend.LastLoadedConfigKey, "CheckCloudSave=true");
        });
        Assert.True(game.RunUntil(() => game.backend.gameLoaded));
        Assert.False(game.backend.cloudChecked);

        // the backend comes up with the better copy of this device
        await using var server = await LoopbackBackend.StartAsync(port: port, content: Path.Combine(Repo.Content, "backend"));
        Assert.Equal(HttpStatusCode.OK, (await server.UploadAsync(game.device.DeviceId, BetterCopy, game.device.DeviceSecret)).StatusCode);
        game.RunUntilPlaying(30);
        PlayAndSave(game, Backend.RecheckSeconds + 2);

        Assert.Equal(30, game.backend.savedExp);
        RunUntilOffered(game, "cloudsave");
        Assert.Equal(BetterCopy, (await server.ReadAsync(game.device.DeviceId, game.device.DeviceSecret)).body);
    }

    [Fact]
    public async Task An_installation_whose_identity_another_holds_is_told_once_and_plays_on_locally()
    {
        await using var server = await StartBackend();
        using var owner = new TempFolder();
        var device = await server.SeedCopyAsync(owner.Path, BetterCopy);
        using var copy = new TempFolder();
        var otherSecret = Base64Url.EncodeToString(RandomNumberGenerator.GetBytes(DeviceIdentity.SecretBytes));
        File.WriteAllText(copy.File(DeviceIdentity.FileName),
            "{\"deviceId\":\"" + device.DeviceId + "\",\"deviceSecret\":\"" + otherSecret + "\"}");
        using var proxy = new BackendProxy(server.BaseUrl);
        using var game = Game(proxy.BaseUrl, copy.Path);
        game.RunUntilPlaying();

        RunUntilOffered(game, BoardPrompts.CloudOffKeys.Text);
        Assert.Equal(BoardPrompts.CloudOffKeys.Title, Box().titleKey);
        Assert.True(Box().okCenter!.gameObject.activeInHierarchy);
        Assert.True(game.backend.deviceRefused);
        Assert.Single(game.Messages(LogLevel.Error), m => m.StartsWith("Cloud save is off", StringComparison.Ordinal));
        game.host.Tap("MessageBox/window/okCenter");

        PlayAndSave(game, Backend.RecheckSeconds + 2);
        Assert.False(Box().shown);
        Assert.DoesNotContain(proxy.Received, BackendProxy.IsUpload);
        Assert.Single(proxy.Received, r => BackendProxy.IsEntryRead(r, device.DeviceId));
        // the game goes on on this device
        Backend.SetInt("Gems", 5);
        Assert.Equal("bag_5", GameField.instance!.CellAt(3, 4)!.item!.name);
        Assert.Equal(BetterCopy, (await server.ReadAsync(device.DeviceId, device.DeviceSecret)).body);
    }
}
