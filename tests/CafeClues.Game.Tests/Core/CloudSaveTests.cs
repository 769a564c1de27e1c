/*
 * Exercises the cloud copy of a player's progress between the game's Backend and a loopback
 * server, without the windows that offer it. A test usually seeds a copy for a device folder,
 * starts a GameTestHost on that folder and runs it until gameLoaded says the cloud check is over.
 * It then changes values through the static Backend and reads back what the server holds. Uploads
 * start only after that check and are held back while a copy with more progress is pending, so the
 * order of check, save and upload matters throughout. Refusals, wrong secrets and unreachable
 * servers are covered as well.
 */
using System.Buffers.Text;
using System.Net;
using System.Security.Cryptography;
using CafeClues.Engine.Persistence;
using CafeClues.Game.Core;
using CafeClues.Game.Tests.Support;
using CafeClues.TestSupport;

namespace CafeClues.Game.Tests.Core;

public sealed class CloudSaveTests
{
    private const string StateKey = "chapter11cafe_state_0";
    /// <summary>
    /// The value itself contains equals signs, so a reader has to split a line at the first one
    /// only. Splitting at each would cut the record down to "entity".
    /// </summary>
    private const string StateRecord = "entity=move=125,-40";

    /// <summary>
    /// The pattern is false while no upload has started, so this waits for the start as well as the
    /// end. A routine that has already finished satisfies it at once.
    /// </summary>
    private static void RunUntilUploaded(GameTestHost game)
    {
        Assert.True(game.RunUntil(() => game.backend.uploadRoutine is { isDone: true }), "no upload finished");
    }

    [Fact]
    public async Task No_cloud_copy_for_a_fresh_device()
    {
        await using var server = await LoopbackBackend.StartAsync();
        using var game = new GameTestHost(server.BaseUrl);
        // The flag is also set when the check finds nothing, so it means that the check is over
        // and not that a copy exists.
        Assert.True(game.RunUntil(() => game.backend.gameLoaded));

        Assert.Equal("", game.backend.savedData);
        Assert.Equal(0, game.backend.savedExp);
        Assert.False(game.backend.CloudGameAvailable());
        Assert.Contains("No cloud saved games", game.Messages());
    }

    [Fact]
    public async Task Copy_with_more_progress_is_found_but_not_offered_without_the_configuration_switch()
    {
        await using var server = await LoopbackBackend.StartAsync();
        using var folder = new TempFolder();
        // The exclamation mark in front of a value marks an integer: "!500" is read as 500.
        await server.SeedCopyAsync(folder.Path, "2.0\nTutorial=!-1\nExp=!500\n");
        using var game = new GameTestHost(server.BaseUrl, folder.Path);
        Assert.True(game.RunUntil(() => game.backend.gameLoaded));

        Assert.Equal(500, game.backend.savedExp);
        Assert.False(game.backend.forceReload);
        Assert.StartsWith("2.0\n", game.backend.savedData);
        Assert.Contains("Saved game found 500", game.Messages());
        // "CheckCloudSave" is off unless the configuration turns it on
        Assert.False(game.backend.CloudGameAvailable());
        Assert.False(game.backend.CloudGameForceReload());
    }

    [Fact]
    public async Task Forced_copy_is_offered_even_with_less_progress_and_leaves_no_mark_after_the_restore()
    {
        await using var server = await LoopbackBackend.StartAsync();
        using var folder = new TempFolder();
        var device = await server.SeedCopyAsync(folder.Path, "2.0\nExp=!5\nForceReload=1\nGems=!7\n");
        using var game = new GameTestHost(server.BaseUrl, folder.Path);
        Assert.True(game.RunUntil(() => game.backend.gameLoaded));
        // The device is ahead with 20 against 5, and no configuration switches the offer on. Only
        // the ForceReload line can make the copy available here.
        Backend.SetInt("Exp", 20);

        Assert.True(game.backend.forceReload);
        Assert.True(game.backend.CloudGameAvailable());
        Assert.True(game.backend.CloudGameForceReload());

        game.backend.RestoreFromData();

        // The mark is an instruction to the restoring device and not part of the game. If it
        // entered the store, the next upload would carry it and the same copy would be forced on
        // the player again.
        Assert.False(Backend.HasKey(CloudCopy.ForceReloadKey));
        Assert.Equal(5, Backend.GetInt("Exp", 0));
        Assert.Equal(7, Backend.GetInt("Gems", 0));
        Assert.False(game.backend.CloudGameAvailable());
        Assert.False(game.backend.CloudGameForceReload());
        // The test asks for no save here: the restore itself leads to an upload, which makes the
        // restored game the new cloud copy.
        RunUntilUploaded(game);
        var (_, body) = await server.ReadAsync(device.DeviceId, device.DeviceSecret);
        Assert.DoesNotContain(CloudCopy.ForceReloadKey, body);
        Assert.Contains("Exp=!5\n", body);
    }

    /// <summary>
    /// The same entries in both accepted forms: lines of key=value under a "2.0" header, and
    /// key~value pairs ended by a bar with no header. Both include two malformed numbers and a
    /// value with a space.
    /// </summary>
    [Theory]
    [InlineData("2.0\nTutorial=!-1\nExp=!500\nweird=12!\nbad=!x1\n" + StateKey + "=" + StateRecord + "\nName=Anna Lee\n")]
    [InlineData("Tutorial~!-1|Exp~!500|weird~12!|bad~!x1|" + StateKey + "~" + StateRecord + "|Name~Anna Lee|")]
    public async Task Restore_takes_either_copy_form_and_the_upload_reaches_the_backend(string copy)
    {
        await using var server = await LoopbackBackend.StartAsync();
        using var folder = new TempFolder();
        var device = await server.SeedCopyAsync(folder.Path, copy);
        using var game = new GameTestHost(server.BaseUrl, folder.Path);
        Assert.True(game.RunUntil(() => game.backend.gameLoaded));
        // This key is not in the copy. It must survive, because a restore writes the copy's
        // entries over the store without emptying it first.
        Backend.SetString("LocalOnly", "keep");

        game.backend.RestoreFromData();

        Assert.Equal(500, Backend.GetInt("Exp", 0));
        Assert.Equal(-1, Backend.GetInt("Tutorial", 0));
        // A mark at the end is accepted too, so "12!" reads as 12 and is uploaded below in the
        // usual form "!12".
        Assert.Equal(12, Backend.GetInt("weird", 0));
        // "!x1" is marked as a number but cannot be parsed. The key is present, so the result is 0
        // and not the fallback of -5.
        Assert.Equal(0, Backend.GetInt("bad", -5));
        Assert.Equal(StateRecord, Backend.GetString(StateKey, ""));
        Assert.Equal("Anna Lee", Backend.GetString("Name", ""));
        Assert.Equal("keep", Backend.GetString("LocalOnly", ""));
        // The pending copy is dropped once it has been taken, so it is neither offered again nor
        // able to hold back uploads.
        Assert.Equal("", game.backend.savedData);
        Assert.Equal(0, game.backend.savedExp);
        Assert.True(Backend.hasReloaded);

        RunUntilUploaded(game);
        var (status, body) = await server.ReadAsync(device.DeviceId, device.DeviceSecret);
        Assert.Equal(HttpStatusCode.OK, status);
        // Uploads use the form with the header, whichever form the copy came in.
        Assert.StartsWith("2.0\n", body);
        var uploaded = CloudCopy.Read(body);
        Assert.Equal("!500", uploaded["Exp"]);
        Assert.Equal("!12", uploaded["weird"]);
        Assert.Equal(StateRecord, uploaded[StateKey]);
        Assert.Equal("Anna Lee", uploaded["Name"]);
        Assert.Equal("keep", uploaded["LocalOnly"]);

        // what a restart reads back from the settings file
        game.host.Frame();
        // A new Settings object on the same folder sees only what was written to disk, not the
        // values held by the running game.
        var onDisk = new Settings(new FileSettingsStorage(folder.Path));
        Assert.Equal(500, onDisk.GetInt("Exp"));
        Assert.Equal(StateRecord, onDisk.GetString(StateKey));
        // The settings also hold the whole store as one text, in the form with tildes and bars.
        Assert.Contains(StateKey + "~" + StateRecord + "|", onDisk.GetString(Backend.StoreTextKey));
    }

    [Fact]
    public async Task Nothing_is_uploaded_while_the_device_has_less_progress_than_the_cloud_copy()
    {
        await using var server = await LoopbackBackend.StartAsync();
        using var folder = new TempFolder();
        const string copy = "2.0\nTutorial=!-1\nExp=!500\n";
        var device = await server.SeedCopyAsync(folder.Path, copy);
        using var game = new GameTestHost(server.BaseUrl, folder.Path);
        Assert.True(game.RunUntil(() => game.backend.gameLoaded));

        // 10 is less than the 500 in the cloud, so the save request below must not replace the
        // better copy.
        Backend.SetInt("Exp", 10);
        Backend.Save(0.1f);
        // One second is well past the 0.1 passed to Save, so a routine that is still null means
        // the upload was held back and not merely late.
        game.RunGameSeconds(1);
        Assert.Null(game.backend.uploadRoutine);
        Assert.Equal(copy, (await server.ReadAsync(device.DeviceId, device.DeviceSecret)).body);

        // Dropping the pending copy is what a player's refusal comes down to. The upload then
        // follows without another Save call in the test, and 10 replaces 500.
        game.backend.ClearSavedData();
        RunUntilUploaded(game);
        Assert.Equal("!10", CloudCopy.Read((await server.ReadAsync(device.DeviceId, device.DeviceSecret)).body)["Exp"]);
    }

    [Fact]
    public async Task Upload_waits_for_the_cloud_check_and_a_refused_one_is_only_logged()
    {
        await using var server = await LoopbackBackend.StartAsync();
        using var proxy = new BackendProxy(server.BaseUrl);
        // Only uploads are refused. Null lets a request through to the real backend, so the cloud
        // check still succeeds.
        proxy.intercept = r => BackendProxy.IsUpload(r) ? LoopbackServer.Answer.Text(503, "down for maintenance") : null;
        using var game = new GameTestHost(proxy.BaseUrl);
        Assert.True(game.RunUntil(() => game.backend.gameLoaded));
        Backend.SetInt("Exp", 3);

        // Puts the game back into the state before the check has ended. The save below must then
        // start no upload, even after its delay has passed.
        game.backend.gameLoaded = false;
        Backend.Save(0.1f);
        game.host.Advance(0.5);
        Assert.Null(game.backend.uploadRoutine);

        game.backend.gameLoaded = true;
        // Asks again now that the check counts as done. The 503 must end in a log line, with the
        // routine finished and no exception raised.
        Backend.Save(0.1f);
        Assert.True(game.RunUntil(() => game.backend.uploadRoutine is { isDone: true }));
        Assert.Contains(game.Messages(), m => m.StartsWith("Upload refused: HTTP 503", StringComparison.Ordinal));
        Assert.Equal(0, game.runtime.exceptionCount);
    }

    [Fact]
    public async Task Upload_in_a_run_without_writes_sends_what_the_device_holds()
    {
        await using var server = await LoopbackBackend.StartAsync();
        using var game = new GameTestHost(server.BaseUrl);
        game.RunUntilPlaying();
        Backend.SetInt("Tutorial", -1);
        // at the start of level index 2, so that the restarted run has neither a level-up nor basic customers to write
        Backend.SetInt("Lvl", 2);
        Backend.SetInt("Exp", 10);
        Backend.Save(0.1f);
        RunUntilUploaded(game);

        game.Restart();
        game.RunUntilPlaying();
        // The restarted run has written nothing, so it has no player store in memory. The upload
        // must still send the stored values, or it would replace the cloud copy with an empty one.
        Assert.Null(Backend.playerStore);
        Backend.Save(0.1f);
        RunUntilUploaded(game);

        var uploaded = CloudCopy.Read((await server.ReadAsync(game.device.DeviceId, game.device.DeviceSecret)).body);
        Assert.Equal("!10", uploaded["Exp"]);
        Assert.Equal("!-1", uploaded["Tutorial"]);
    }

    [Fact]
    public async Task Another_device_cannot_read_or_replace_the_save()
    {
        await using var server = await LoopbackBackend.StartAsync();
        using var first = new TempFolder();
        var owner = await server.SeedCopyAsync(first.Path, "2.0\nTutorial=!-1\nExp=!77\n");

        // the same identifier with another secret, as a copied identity file would give
        using var second = new TempFolder();
        // A random secret of the proper length, so the identity file is well formed and only the
        // server can tell that the secret is wrong.
        var otherSecret = Base64Url.EncodeToString(RandomNumberGenerator.GetBytes(DeviceIdentity.SecretBytes));
        File.WriteAllText(second.File(DeviceIdentity.FileName),
            "{\"deviceId\":\"" + owner.DeviceId + "\",\"deviceSecret\":\"" + otherSecret + "\"}");
        using (var game = new GameTestHost(server.BaseUrl, second.Path))
        {
            Assert.Equal(owner.DeviceId, game.device.DeviceId);
            game.RunUntilPlaying();
            Assert.Equal(0, game.backend.savedExp);
            Assert.True(game.backend.deviceRefused);
            // A refusal is not the same as having no copy. Taking it for an empty cloud would
            // allow an upload over the owner's save.
            Assert.DoesNotContain("No cloud saved games", game.Messages());
            Assert.Contains(game.Messages(), m => m.Contains("device secret on the cloud check (HTTP 403 Forbidden)", StringComparison.Ordinal));

            // cloud save is off for this installation: nothing is sent
            Backend.SetInt("Exp", 1);
            Backend.Save(0.1f);
            game.RunGameSeconds(1);
            Assert.Null(game.backend.uploadRoutine);
        }

        // A fresh device with its own identity asks for the owner's entry. It gets an empty text,
        // the same answer as for an entry that does not exist.
        using (var game = new GameTestHost(server.BaseUrl))
        {
            string? answer = null;
            Backend.LoadEntry(owner.DeviceId, text => answer = text);
            Assert.True(game.RunUntil(() => answer != null));
            Assert.Equal("", answer);
        }

        Assert.Equal(HttpStatusCode.Forbidden, (await server.ReadAsync(owner.DeviceId, null)).status);
        Assert.Equal(HttpStatusCode.Forbidden, (await server.ReadAsync(owner.DeviceId, otherSecret)).status);
        // After these attempts the owner still reads the copy exactly as it was seeded.
        Assert.Equal("2.0\nTutorial=!-1\nExp=!77\n", (await server.ReadAsync(owner.DeviceId, owner.DeviceSecret)).body);
    }

    [Fact]
    public async Task Entry_requests_report_error_only_for_network_failures()
    {
        await using var server = await LoopbackBackend.StartAsync();
        await server.PublishAsync("config2", "EnergyPrice=30");
        using var game = new GameTestHost(server.BaseUrl);
        string? served = null;
        string? missing = null;
        // The answers arrive through callbacks while the game runs frames, so both variables start
        // as null and the wait ends when both are set. A missing entry gives an empty text, which
        // is not null and so still ends the wait.
        Backend.LoadEntry("config2", t => served = t);
        Backend.LoadEntry("nothing_here", t => missing = t);
        Assert.True(game.RunUntil(() => served != null && missing != null));
        Assert.Equal("EnergyPrice=30", served);
        Assert.Equal("", missing);

        // Backend is static, so the next LoadEntry goes through this newly created host, whose
        // address has no listener. The failed connection gives EntryError, which lets a caller
        // tell "not reachable" from "nothing there".
        using var offline = new GameTestHost(LoopbackBackend.ClosedPortUrl(out _));
        string? failed = null;
        Backend.LoadEntry("config2", t => failed = t);
        Assert.True(offline.RunUntil(() => failed != null));
        Assert.Equal(Backend.EntryError, failed);
    }
}
