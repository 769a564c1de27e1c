namespace CafeClues.Server.Storage;

/// <summary>What became of an operator's rewrite of a device's saved game.</summary>
public enum RewriteOutcome
{
    /// <summary>The entry now holds the new text.</summary>
    Written,

    /// <summary>No entry has the name: the game has not uploaded from that device.</summary>
    Missing,

    /// <summary>The name is a content entry, not a device's saved game.</summary>
    IsContent,
}
