using CafeClues.Engine;

namespace CafeClues.Game.Core;

/// <summary>
/// What the backend object keeps for one run of the application beyond its own fields: the scene flow flags, the
/// addresses, the configuration hook and the mirror of the player store. It lives in the run's services, so a
/// new run starts from a fresh one; the static members of <see cref="Backend"/> forward here.
/// </summary>
public sealed class BackendRun
{
    public bool startScene { get; internal set; }

    public bool hasReloaded { get; internal set; }

    public string applicationVersion { get; internal set; } = "1.0";

    public string baseUrl { get; internal set; } = "";

    public Action? onConfigApplied { get; internal set; }

    /// <summary>Told after every applied configuration, in the order they were added (each live board).</summary>
    internal readonly List<Action> configListeners = new();

    internal Backend.StoreMirror? mirror;

    /// <summary>Writes the store text at the end of the frames that changed the mirror; made on the first such frame.</summary>
    internal Backend.StoreTextWriter? storeText;

    /// <summary>The device's seen marks, read on first use (<see cref="Backend.HasSeen"/>).</summary>
    internal HashSet<string>? seen;

    /// <summary>The running game's state; a throw-away one when no game runs.</summary>
    public static BackendRun current => RunServices.Current?.Get<BackendRun>() ?? new BackendRun();
}
