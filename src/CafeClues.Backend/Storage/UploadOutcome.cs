namespace CafeClues.Server.Storage;

/// <summary>What became of a device upload.</summary>
public enum UploadOutcome
{
    /// <summary>The first upload for the name: stored, and the secret is now bound to it.</summary>
    Bound,

    /// <summary>Stored over the earlier save of the same device.</summary>
    Stored,

    /// <summary>Refused: the name is a content entry.</summary>
    ContentReadOnly,

    /// <summary>Refused: the name is bound to another secret.</summary>
    SecretMismatch,
}
