using CafeClues.Engine.Logging;

namespace CafeClues.Engine.Persistence;

/// <summary>
/// Keeps the settings in "settings.json" in the data folder. Every save is atomic and keeps the file it replaces
/// as "settings.json.bak". A main file that reads but does not parse (or is far too large) is damaged: it is kept
/// as "settings.json.damaged" and the backup is read instead. A file that cannot be read at all (no permission, an
/// I/O error, a folder in its place) is not damage: loading stops with <see cref="SettingsUnreadableException"/> and
/// the file is never written over.
/// </summary>
public sealed class FileSettingsStorage : ISettingsStorage
{
    public const string FileName = "settings.json";
    public const string BackupSuffix = ".bak";
    public const string DamagedSuffix = ".damaged";

    /// <summary>Largest settings file read: far above any real store, far below what would hurt the memory.</summary>
    public const int MaxFileBytes = 16 * 1024 * 1024;

    // Set when a damaged main file could not be moved aside: it must not become the backup over a good one.
    private bool mainDamaged;

    public FileSettingsStorage(string dataDir)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataDir);
        DataDir = dataDir;
        FilePath = Path.Combine(dataDir, FileName);
        BackupPath = FilePath + BackupSuffix;
    }

    public string DataDir { get; }

    public string FilePath { get; }

    public string BackupPath { get; }

    /// <summary>Which file the last <see cref="Load"/> used.</summary>
    public SettingsLoadSource LoadedFrom { get; private set; }

    /// <exception cref="SettingsUnreadableException">A settings file exists but cannot be read.</exception>
    public IReadOnlyList<KeyValuePair<string, SettingValue>> Load()
    {
        var entries = new List<KeyValuePair<string, SettingValue>>();
        bool mainExists = Path.Exists(FilePath);
        if (mainExists && TryRead(FilePath, entries))
        {
            mainDamaged = false;
            LoadedFrom = SettingsLoadSource.Main;
            return entries;
        }

        if (mainExists)
        {
            mainDamaged = !MoveAside(FilePath);
        }

        string why = mainExists ? FileName + " does not read" : FileName + " is missing";
        bool backupExists = Path.Exists(BackupPath);
        if (backupExists && TryRead(BackupPath, entries))
        {
            if (mainExists)
            {
                Log.Warn("settings: " + why + ", using the backup " + FileName + BackupSuffix);
            }
            else
            {
                Log.Info("settings: " + why + ", using the backup " + FileName + BackupSuffix);
            }

            LoadedFrom = SettingsLoadSource.Backup;
            return entries;
        }

        if (backupExists)
        {
            // a second save would put the new backup in its place
            MoveAside(BackupPath);
        }

        if (mainExists || backupExists)
        {
            Log.Error("settings: neither " + FileName + " nor its backup reads, starting with empty settings");
        }
        else
        {
            Log.Info("settings: no settings file yet, starting with empty settings");
        }

        LoadedFrom = SettingsLoadSource.None;
        entries.Clear();
        return entries;
    }

    public void Save(IReadOnlyList<KeyValuePair<string, SettingValue>> entries)
    {
        Directory.CreateDirectory(DataDir);
        byte[] data = SettingsJson.Write(entries);
        AtomicFile.Write(FilePath, data, mainDamaged ? null : BackupPath, ownerOnly: false);
        mainDamaged = false;
    }

    /// <summary>Writes the entries to "settings.json" + <paramref name="suffix"/>, beside the settings file.</summary>
    public void KeepCopy(string suffix, IReadOnlyList<KeyValuePair<string, SettingValue>> entries)
    {
        ArgumentException.ThrowIfNullOrEmpty(suffix);
        Directory.CreateDirectory(DataDir);
        AtomicFile.Write(FilePath + suffix, SettingsJson.Write(entries), backupPath: null, ownerOnly: false);
    }

    /// <summary>The entries of a copy kept with <see cref="KeepCopy"/>; null when there is none that reads.</summary>
    public IReadOnlyList<KeyValuePair<string, SettingValue>>? LoadCopy(string suffix)
    {
        ArgumentException.ThrowIfNullOrEmpty(suffix);
        string path = FilePath + suffix;
        var entries = new List<KeyValuePair<string, SettingValue>>();
        try
        {
            return File.Exists(path) && SettingsJson.TryParse(BoundedFile.ReadAllBytes(path, MaxFileBytes), Path.GetFileName(path), entries)
                ? entries
                : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn("settings: cannot read " + Path.GetFileName(path) + ": " + e.Message);
            return null;
        }
    }

    /// <summary>Reads and parses one file; false when it is damaged. Throws when it cannot be read at all.</summary>
    private static bool TryRead(string path, List<KeyValuePair<string, SettingValue>> entries)
    {
        byte[] data;
        try
        {
            data = BoundedFile.ReadAllBytes(path, MaxFileBytes);
        }
        catch (FileTooLargeException e)
        {
            Log.Warn("settings: " + e.Message + ", which no settings file is");
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SettingsUnreadableException(path, e);
        }

        return SettingsJson.TryParse(data, Path.GetFileName(path), entries);
    }

    /// <summary>Keeps a damaged file as name + ".damaged" (replacing an older one); false when it could not be moved.</summary>
    private static bool MoveAside(string path)
    {
        string kept = path + DamagedSuffix;
        try
        {
            File.Move(path, kept, overwrite: true);
            Log.Warn("settings: " + Path.GetFileName(path) + " is damaged; kept as " + Path.GetFileName(kept));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("settings: " + Path.GetFileName(path) + " is damaged and cannot be moved aside: " + FileIsFolderException.Why(kept, e));
            return false;
        }
    }
}
