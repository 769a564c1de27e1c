namespace CafeClues.Server.Storage;

/// <summary>What became of a content publish.</summary>
public enum PublishOutcome
{
    /// <summary>Stored as content, new or over earlier content.</summary>
    Published,

    /// <summary>
    /// Stored over a device's entry under a name reserved for content. Such an entry can only have been claimed
    /// before names were reserved; it was never a game's save.
    /// </summary>
    ReplacedDeviceClaim,

    /// <summary>Refused: a device holds the name as its saved game.</summary>
    HeldByDevice,
}
