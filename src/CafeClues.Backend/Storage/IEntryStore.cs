namespace CafeClues.Server.Storage;

/// <summary>
/// Named text entries: device saves (bound to a device secret on their first upload) and
/// read-only content published by the operator. Implementations must make an acknowledged
/// write durable before its task completes.
/// </summary>
public interface IEntryStore : IAsyncDisposable
{
    /// <summary>Entries stored, as this store knows them (its own commits exactly; other writers' as of its last look).</summary>
    long EntryCount { get; }

    /// <summary>Bytes (UTF-8) of all stored texts, as this store knows them.</summary>
    long ByteCount { get; }

    /// <summary>The entry stored under <paramref name="name"/>, or null when there is none.</summary>
    Task<StoredEntry?> GetAsync(string name, CancellationToken cancellationToken = default);

    /// <summary>
    /// Stores a device save. The first upload for a name binds <paramref name="secret"/> to it;
    /// later uploads must present the same secret. Content entries and names reserved for content are never
    /// written; a new entry past the store's caps is refused.
    /// </summary>
    Task<UploadOutcome> UploadAsync(string name, string data, string secret, CancellationToken cancellationToken = default);

    /// <summary>
    /// Writes a content entry (readable by everyone, writable only by the operator). Throws
    /// InvalidOperationException when a device holds the name as its saved game: a save never becomes content.
    /// </summary>
    Task<PublishOutcome> PublishAsync(string name, string data, CancellationToken cancellationToken = default);

    /// <summary>
    /// Replaces the saved game of an existing device entry with what <paramref name="change"/> makes of it, under the
    /// entry's lock, keeping its bound secret. Content and missing entries are left alone.
    /// </summary>
    Task<RewriteOutcome> RewriteDeviceAsync(string name, Func<string, string> change, CancellationToken cancellationToken = default);

    /// <summary>What the store holds, and the uploads of the last <paramref name="days"/> days (UTC), newest first.</summary>
    Task<StoreStats> GetStatsAsync(int days, CancellationToken cancellationToken = default);
}
