/*
 * Checks how a device's id and secret are created, stored and recovered in a file of their own in
 * the data folder. LoadOrCreate returns the stored pair if the file is well formed; a damaged file
 * is set aside and a new pair written. If nothing can be written, the pair lasts for the run only
 * and IsPersisted is false. Tests put a chosen file or folder at DevicePath, call LoadOrCreate,
 * and often call it again to prove what was stored.
 */
using System.Buffers.Text;
using System.Text;
using CafeClues.Engine.Logging;
using CafeClues.Engine.Persistence;
using CafeClues.TestSupport;

namespace CafeClues.Engine.Tests.Persistence;

public sealed class DeviceIdentityTests : IDisposable
{
    /// <summary>
    /// A secret in the form the loader accepts, as the last test shows; the damaged files below
    /// reuse it so that only the id or one character is wrong.
    /// </summary>
    private const string GoodSecret = "AAOUQcKWAjlOICtPVF3QEyQEBmHSUZHGCWpkAhzeDp3";

    private readonly TempFolder dir = new();

    private string DevicePath => dir.File(DeviceIdentity.FileName);

    public void Dispose() => dir.Dispose();

    [Fact]
    public void The_identity_is_created_once_and_read_back_on_every_start()
    {
        var first = DeviceIdentity.LoadOrCreate(dir.Path);
        var second = DeviceIdentity.LoadOrCreate(dir.Path);
        using var other = new TempFolder();
        var elsewhere = DeviceIdentity.LoadOrCreate(other.Path);

        Assert.True(first.IsPersisted);
        Assert.True(Guid.TryParseExact(first.DeviceId, "D", out _));
        Assert.Equal(DeviceIdentity.SecretBytes, Base64Url.DecodeFromChars(first.DeviceSecret).Length);
        Assert.Equal(first.DeviceId, second.DeviceId);
        Assert.Equal(first.DeviceSecret, second.DeviceSecret);
        Assert.NotEqual(first.DeviceId, elsewhere.DeviceId);
        Assert.NotEqual(first.DeviceSecret, elsewhere.DeviceSecret);
    }

    [Fact]
    public void The_secret_is_never_shown_or_logged()
    {
        // Capturing starts before the identity is made, so the log lines of its creation are
        // searched too.
        using var log = new LogCapture();
        var identity = DeviceIdentity.LoadOrCreate(dir.Path);

        Assert.Contains(identity.DeviceId, identity.ToString(), StringComparison.Ordinal);
        Assert.DoesNotContain(identity.DeviceSecret, identity.ToString(), StringComparison.Ordinal);
        Assert.DoesNotContain(log.Lines, line => line.Message.Contains(identity.DeviceSecret, StringComparison.Ordinal));
    }

    [Fact]
    public void The_identity_lives_outside_the_settings_and_survives_their_wipe()
    {
        var identity = DeviceIdentity.LoadOrCreate(dir.Path);
        var settings = new Settings(new FileSettingsStorage(dir.Path));
        settings.SetInt("Tutorial", 3);
        settings.Flush();
        settings.DeleteAll();
        settings.Flush();

        // The second flush turned the first file into the backup, so the values from before and
        // after the wipe are both searched.
        string settingsText = File.ReadAllText(dir.File(FileSettingsStorage.FileName)) + File.ReadAllText(dir.File(FileSettingsStorage.FileName + ".bak"));
        Assert.DoesNotContain(identity.DeviceId, settingsText, StringComparison.Ordinal);
        Assert.DoesNotContain(identity.DeviceSecret, settingsText, StringComparison.Ordinal);
        Assert.Equal(identity.DeviceId, DeviceIdentity.LoadOrCreate(dir.Path).DeviceId);
    }

    [Fact]
    public void The_file_is_readable_by_its_owner_only()
    {
        // Unix file modes do not exist on Windows, where reading or setting them throws, so the
        // test ends early there.
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        DeviceIdentity.LoadOrCreate(dir.Path);

        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(DevicePath));
    }

    [Fact]
    public void A_file_left_readable_by_others_is_narrowed_and_kept()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        var identity = DeviceIdentity.LoadOrCreate(dir.Path);
        // Widens the mode from 600 to 644. The next load has to narrow it again and still accept
        // the secret, not replace it.
        File.SetUnixFileMode(DevicePath, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);

        var again = DeviceIdentity.LoadOrCreate(dir.Path);

        Assert.Equal(identity.DeviceSecret, again.DeviceSecret);
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(DevicePath));
    }

    /// <summary>
    /// Each row is a label for failure messages and the file's content, which breaks one rule: a
    /// JSON object, both fields present as strings, a GUID that is not empty, a secret of the right
    /// length in base64url. The row ending in "+" swaps just the last of 43 characters, so the
    /// length stays right and only the alphabet is wrong.
    /// </summary>
    public static TheoryData<string, string> DamagedFiles => new()
    {
        { "empty", "" },
        { "not JSON", "device" },
        { "cut short", "{ \"deviceId\": \"6f9619ff-8b86-d011-b42d-00c04fc964ff\", \"deviceSec" },
        { "no fields", "{}" },
        { "no secret", "{ \"deviceId\": \"6f9619ff-8b86-d011-b42d-00c04fc964ff\" }" },
        { "id not a GUID", "{ \"deviceId\": \"device-1\", \"deviceSecret\": \"" + GoodSecret + "\" }" },
        { "empty GUID", "{ \"deviceId\": \"00000000-0000-0000-0000-000000000000\", \"deviceSecret\": \"" + GoodSecret + "\" }" },
        { "short secret", "{ \"deviceId\": \"6f9619ff-8b86-d011-b42d-00c04fc964ff\", \"deviceSecret\": \"AAEC\" }" },
        { "secret not base64url", "{ \"deviceId\": \"6f9619ff-8b86-d011-b42d-00c04fc964ff\", \"deviceSecret\": \"" + GoodSecret[..42] + "+\" }" },
        { "id as number", "{ \"deviceId\": 5, \"deviceSecret\": \"" + GoodSecret + "\" }" },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_kept_aside_and_a_new_identity_made(string damage, string content)
    {
        File.WriteAllText(DevicePath, content);

        using var log = new LogCapture();
        var identity = DeviceIdentity.LoadOrCreate(dir.Path);

        Assert.True(identity.IsPersisted, damage);
        // Several rows hold this readable id beside a bad or missing secret. The pair is replaced
        // as a whole, so the old id must not be carried over.
        Assert.NotEqual("6f9619ff-8b86-d011-b42d-00c04fc964ff", identity.DeviceId);
        Assert.Equal(content, File.ReadAllText(DevicePath + DeviceIdentity.DamagedSuffix, Encoding.UTF8));
        Assert.True(log.Has(LogLevel.Error, "device.json is damaged"), damage);
        // A second load returning the same secret proves that the new file took the damaged one's
        // place and reads.
        Assert.Equal(identity.DeviceSecret, DeviceIdentity.LoadOrCreate(dir.Path).DeviceSecret);
    }

    [Fact]
    public void A_folder_in_place_of_the_file_is_called_a_folder_left_alone_and_the_identity_lasts_for_the_run()
    {
        Directory.CreateDirectory(Path.Combine(DevicePath, "inside"));
        using var log = new LogCapture();

        var identity = DeviceIdentity.LoadOrCreate(dir.Path);

        Assert.False(identity.IsPersisted);
        Assert.Contains(log.Messages(), m => m.Contains(DevicePath + " is a folder, not a file", StringComparison.Ordinal));
        // The folder's own entry must still be the only one: no identity or temp file may end up
        // inside it.
        Assert.Equal([Path.Combine(DevicePath, "inside")], Directory.GetFileSystemEntries(DevicePath));
        Assert.False(File.Exists(DevicePath + DeviceIdentity.DamagedSuffix));
    }

    [Fact]
    public void A_well_formed_file_written_elsewhere_is_accepted()
    {
        // The id is in upper case here and comes back in lower case, so that ids can be compared
        // as plain strings. In the secret, case carries meaning, so it has to come back unchanged.
        File.WriteAllText(DevicePath, "{ \"deviceId\": \"6F9619FF-8B86-D011-B42D-00C04FC964FF\", \"deviceSecret\": \"" + GoodSecret + "\" }");

        var identity = DeviceIdentity.LoadOrCreate(dir.Path);

        Assert.Equal("6f9619ff-8b86-d011-b42d-00c04fc964ff", identity.DeviceId);
        Assert.Equal(GoodSecret, identity.DeviceSecret);
    }
}
