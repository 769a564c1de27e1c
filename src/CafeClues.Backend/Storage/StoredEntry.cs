namespace CafeClues.Server.Storage;

/// <summary>One stored entry. Device saves carry the salt and hash of their bound secret, never the secret.</summary>
public sealed record StoredEntry(string Name, string Data, bool IsContent, byte[]? SecretSalt, byte[]? SecretHash);
