namespace CafeClues.Server.Storage;

/// <summary>What a store holds: its entries, their bytes (UTF-8), and the uploads stored per day.</summary>
public sealed record StoreStats(long Entries, long Bytes, long DeviceEntries, long ContentEntries, IReadOnlyList<DayUploads> UploadsPerDay);

/// <summary>Uploads stored on one UTC day.</summary>
public sealed record DayUploads(DateOnly Day, long Uploads);
