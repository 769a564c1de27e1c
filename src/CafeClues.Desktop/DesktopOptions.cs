namespace CafeClues.Desktop;

/// <summary>What the command line asked of one run of the desktop game.</summary>
public sealed record DesktopOptions
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    /// <summary>The fastest game clock <see cref="speed"/> allows.</summary>
    public const int MaxSpeed = 64;

    /// <summary>The folder of the settings, the device identity, the log and the embedded backend's database.</summary>
    public required string dataDir { get; init; }

    /// <summary>Base address of a running backend ending in "/"; null starts the embedded one.</summary>
    public string? backendUrl { get; init; }

    /// <summary>
    /// PEM file of the certificate authority that signs the backend's certificate, trusted in place of the system's
    /// authorities; null for the standard validation.
    /// </summary>
    public string? backendCa { get; init; }

    public int windowWidth { get; init; } = DefaultWidth;

    public int windowHeight { get; init; } = DefaultHeight;

    /// <summary>PNG written when the game exits; null for none.</summary>
    public string? screenshot { get; init; }

    /// <summary>Seconds after which the game closes by itself; null runs until the window is closed.</summary>
    public double? exitAfter { get; init; }

    /// <summary>An input script played from the first frame; null for none.</summary>
    public string? playFile { get; init; }

    /// <summary>
    /// How many times as fast as real time the game clock runs: above 1 each shown frame steps this many game frames
    /// of 1/60 s (one while the game waits on something outside it), and the run's wall clock follows game time.
    /// </summary>
    public int speed { get; init; } = 1;

    /// <summary>With a script: the game closes once the script has played its last line or failed.</summary>
    public bool exitWhenScriptEnds { get; init; }

    /// <summary>The seed of the run's random numbers; null for a new draw every run.</summary>
    public int? seed { get; init; }

    /// <summary>A CSV file that gets one line of timings a frame; null for none.</summary>
    public string? statsFile { get; init; }
    /// <summary>Public key files whose signed chapters this run also trusts.</summary>
    public IReadOnlyList<string> trustKeyFiles { get; init; } = [];

    /// <summary>The location the location view shows; empty for the café.</summary>
    public string location { get; init; } = "";
}
