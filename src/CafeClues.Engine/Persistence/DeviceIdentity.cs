using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text.Json;
using CafeClues.Engine.Logging;

namespace CafeClues.Engine.Persistence;

/// <summary>
/// This installation's identity: a device id generated once and a random secret that proves it. Kept in
/// "device.json" in the data folder, apart from the settings (which are wiped until the tutorial is complete),
/// readable by its owner only. The secret is a credential: it is never logged nor shown by <see cref="ToString"/>.
/// </summary>
public sealed class DeviceIdentity
{
    public const string FileName = "device.json";
    public const string DamagedSuffix = ".damaged";
    public const int SecretBytes = 32;

    /// <summary>Largest identity file read; the real one is about 120 bytes.</summary>
    public const int MaxFileBytes = 64 * 1024;

    private const string IdProperty = "deviceId";
    private const string SecretProperty = "deviceSecret";

    private DeviceIdentity(string deviceId, string deviceSecret, bool isPersisted)
    {
        DeviceId = deviceId;
        DeviceSecret = deviceSecret;
        IsPersisted = isPersisted;
    }

    /// <summary>The device id: a GUID in its 36-character lower-case form.</summary>
    public string DeviceId { get; }

    /// <summary>32 random bytes, base64url without padding (43 characters).</summary>
    public string DeviceSecret { get; }

    /// <summary>False when the identity could not be read from or written to the data folder and lives for this run only.</summary>
    public bool IsPersisted { get; }

    /// <summary>
    /// Reads the identity kept in <paramref name="dataDir"/>, or creates and keeps a new one. A damaged file is
    /// logged, moved aside as "device.json.damaged", and replaced by a new identity. Never throws for file problems:
    /// a file that cannot be read or written gives an identity for this run only (logged), and an existing file is
    /// never overwritten because it could not be read.
    /// </summary>
    public static DeviceIdentity LoadOrCreate(string dataDir)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataDir);
        string path = Path.Combine(dataDir, FileName);
        if (Directory.Exists(path))
        {
            // never written into nor moved: the folder may be the player's own
            Log.Error("device identity: " + FileIsFolderException.Describe(path) + "; using a new identity for this run only");
            return CreateNew(false);
        }

        if (File.Exists(path))
        {
            byte[] data;
            try
            {
                data = BoundedFile.ReadAllBytes(path, MaxFileBytes);
            }
            catch (FileTooLargeException)
            {
                // far larger than an identity: damaged, handled as such below
                data = [];
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error("device identity: cannot read " + FileName + ", using a new identity for this run only: " + e.Message);
                return CreateNew(false);
            }

            if (TryParse(data, out string? id, out string? secret))
            {
                RestrictToOwner(path);
                return new DeviceIdentity(id, secret, true);
            }

            Log.Error("device identity: " + FileName + " is damaged, kept as " + FileName + DamagedSuffix + ", creating a new identity");
            try
            {
                File.Move(path, path + DamagedSuffix, overwrite: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error("device identity: cannot move the damaged file aside, using a new identity for this run only: " + FileIsFolderException.Why(path + DamagedSuffix, e));
                return CreateNew(false);
            }
        }

        var created = CreateNew(true);
        try
        {
            Directory.CreateDirectory(dataDir);
            AtomicFile.Write(path, created.ToJson(), backupPath: null, ownerOnly: true);
            Log.Info("device identity: created " + created.DeviceId);
            return created;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Error("device identity: cannot write " + FileName + ", the identity lasts for this run only: " + e.Message);
            return new DeviceIdentity(created.DeviceId, created.DeviceSecret, false);
        }
    }

    public override string ToString() => "DeviceIdentity(" + DeviceId + ")";

    private static DeviceIdentity CreateNew(bool persisted)
    {
        string id = Guid.NewGuid().ToString("D");
        string secret = Base64Url.EncodeToString(RandomNumberGenerator.GetBytes(SecretBytes));
        return new DeviceIdentity(id, secret, persisted);
    }

    private static bool TryParse(byte[] data, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out string? id, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out string? secret)
    {
        id = null;
        secret = null;
        try
        {
            using var document = JsonDocument.Parse(data);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty(IdProperty, out var idElement) || idElement.ValueKind != JsonValueKind.String
                || !root.TryGetProperty(SecretProperty, out var secretElement) || secretElement.ValueKind != JsonValueKind.String)
            {
                return false;
            }

            string idText = idElement.GetString()!;
            string secretText = secretElement.GetString()!;
            if (!Guid.TryParseExact(idText, "D", out var guid) || guid == Guid.Empty)
            {
                return false;
            }

            Span<byte> decoded = stackalloc byte[SecretBytes + 3];
            if (secretText.Length != Base64Url.GetEncodedLength(SecretBytes)
                || !Base64Url.TryDecodeFromChars(secretText, decoded, out int written)
                || written != SecretBytes)
            {
                return false;
            }

            id = guid.ToString("D");
            secret = secretText;
            return true;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            // InvalidOperationException: text that is not UTF-8; FormatException: characters outside base64url.
            return false;
        }
    }

    private static void RestrictToOwner(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        try
        {
            const UnixFileMode ownerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            if ((File.GetUnixFileMode(path) & ~ownerOnly) != 0)
            {
                File.SetUnixFileMode(path, ownerOnly);
                Log.Warn("device identity: " + FileName + " was readable by others; narrowed to its owner");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn("device identity: cannot check the permissions of " + FileName + ": " + e.Message);
        }
    }

    private byte[] ToJson()
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            writer.WriteString(IdProperty, DeviceId);
            writer.WriteString(SecretProperty, DeviceSecret);
            writer.WriteEndObject();
        }

        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }
}
