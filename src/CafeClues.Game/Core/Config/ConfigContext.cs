namespace CafeClues.Game.Core.Config;

/// <summary>What a configuration text is read against: the application version, developer mode and the player's A/B groups.</summary>
public sealed class ConfigContext
{
    public static readonly ConfigContext Default = new();

    /// <summary>The application's version text; lines prefixed with it (or with it followed by ".2") apply.</summary>
    public string version { get; init; } = "";

    /// <summary>Whether this is a developer's device, which reads the section from the first "#" line on.</summary>
    public bool developerMode { get; init; }

    /// <summary>The group the player holds under a test name, or null when none.</summary>
    public Func<string, string?> groupOf { get; init; } = static _ => null;
}
