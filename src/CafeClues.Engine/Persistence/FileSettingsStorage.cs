using CafeClues.Engine.Logging;

namespace CafeClues.Engine.Persistence;

/// <summary>
/// Keeps the settings in "settings.json" in the data folder. Every save is atomic and keeps the file it replaces
/// as "settings.json.bak"; a main file that is missing or does not read falls back to the backup.
/// </summary>
public sealed class FileSettingsStorage : ISettingsStorage
{
    public const string FileName = "settings.json";
    public const string BackupSuffix = ".bak";

    // Set when the main file on disk did not read at load: it must not become the backup over a good one.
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

    public IReadOnlyList<KeyValuePair<string, SettingValue>> Load()
    {
        var entries = new List<KeyValuePair<string, SettingValue>>();
        bool mainExists = File.Exists(FilePath);
        if (mainExists && TryRead(FilePath, entries))
        {
            mainDamaged = false;
            LoadedFrom = SettingsLoadSource.Main;
            return entries;
        }

        mainDamaged = mainExists;
        string why = mainExists ? FileName + " does not read" : FileName + " is missing";
        if (File.Exists(BackupPath) && TryRead(BackupPath, entries))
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

        if (mainExists || File.Exists(BackupPath))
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

    private static bool TryRead(string path, List<KeyValuePair<string, SettingValue>> entries)
    {
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn("settings: cannot read " + Path.GetFileName(path) + ": " + e.Message);
            return false;
        }

        return SettingsJson.TryParse(data, Path.GetFileName(path), entries);
    }
}
