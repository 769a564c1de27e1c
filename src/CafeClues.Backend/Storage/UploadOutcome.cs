namespace CafeClues.Server.Storage;

/// <summary>What became of a device upload.</summary>
public enum UploadOutcome
{
    /// <summary>The first upload for the name: stored, and the secret is now bound to it.</summary>
    Bound,

    /// <summary>Stored over the earlier save of the same device.</summary>
    Stored,

    /// <summary>Refused: the name is a content entry, or one reserved for content.</summary>
    ContentReadOnly,

    /// <summary>Refused: the name is bound to another secret.</summary>
    SecretMismatch,

    /// <summary>Refused: a new entry would pass the store's cap on entries or bytes.</summary>
    StorageFull,
}
