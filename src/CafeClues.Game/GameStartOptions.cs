namespace CafeClues.Game;

/// <summary>What the host tells the game at start.</summary>
public sealed record GameStartOptions
{
    /// <summary>Base address of the backend, ending in "/brannock/".</summary>
    public required string backendUrl { get; init; }

    /// <summary>The folder of the settings, the device identity and the log.</summary>
    public required string dataDir { get; init; }

    /// <summary>The application version shown on the first screen.</summary>
    public string version { get; init; } = "1.0";
}
