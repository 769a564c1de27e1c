namespace CafeClues.Server.Security;

/// <summary>The remaining allowance of one rate-limited key; guarded by locking the bucket itself.</summary>
internal sealed class RateBucket(int tokens, long timestamp)
{
    public double Tokens { get; set; } = tokens;

    public long Timestamp { get; set; } = timestamp;
}
