namespace CafeClues.Game;

/// <summary>What the host tells the game at start.</summary>
public sealed record GameStartOptions
{
    /// <summary>Base address of the backend, ending in "/brannock/". Plain http is only sent to this machine.</summary>
    public required string backendUrl { get; init; }

    /// <summary>The folder of the settings, the device identity and the log.</summary>
    public required string dataDir { get; init; }

    /// <summary>The application version shown on the first screen.</summary>
    public string version { get; init; } = "1.0";

    /// <summary>The application's page in the store, opened by the update window.</summary>
    public string storeUrl { get; init; } = "";

    /// <summary>Opens an address with the platform (the store page); null where the host cannot.</summary>
    public Action<string>? openUrl { get; init; }

    /// <summary>Quits the application; null where the host cannot.</summary>
    public Action? quit { get; init; }

    /// <summary>
    /// Public keys (PEM texts) whose signed chapters the game runs, beside those of its settings and the chapters
    /// shipped with it.
    /// </summary>
    public IReadOnlyList<string> trustedKeys { get; init; } = [];

    /// <summary>The location the location view shows until the story takes the game elsewhere; empty for the café.</summary>
    public string location { get; init; } = "";

    /// <summary>
    /// Whether the story host makes its interpreters on a worker and starts its chapter over several frames, so that
    /// no frame behind the loading screen pays for it all (a window's host); off, it starts in the frames it is
    /// built in, on the frame counts a headless run with a seed repeats.
    /// </summary>
    public bool spreadStoryStart { get; init; }
}
