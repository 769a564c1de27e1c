namespace CafeClues.Server.Storage;

/// <summary>
/// Caps on what the store holds. Only a device's first upload can be refused by them; an existing entry can always
/// be updated, and the operator's content is always published (it counts towards the totals all the same).
/// </summary>
public sealed record StoreLimits(long MaxEntries, long MaxBytes)
{
    /// <summary>No cap at all.</summary>
    public static readonly StoreLimits None = new(long.MaxValue, long.MaxValue);
}
