namespace CafeClues.Desktop;

/// <summary>Where the game keeps its files when no folder is given.</summary>
public static class DataFolder
{
    public const string AppFolderName = "CafeClues";

    /// <summary>
    /// $XDG_DATA_HOME/CafeClues, else ~/.local/share/CafeClues on Linux; the local application data folder
    /// elsewhere (AppData\Local on Windows, ~/Library/Application Support on macOS).
    /// </summary>
    public static string Default()
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg))
            {
                return Path.Combine(xdg, AppFolderName);
            }
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            if (!string.IsNullOrEmpty(home))
            {
                return Path.Combine(home, ".local", "share", AppFolderName);
            }
        }
        var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        if (string.IsNullOrEmpty(local))
        {
            local = Path.Combine(Path.GetTempPath(), Environment.UserName);
        }
        return Path.Combine(local, AppFolderName);
    }
}
