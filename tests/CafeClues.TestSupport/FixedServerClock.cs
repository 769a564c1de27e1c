namespace CafeClues.TestSupport;

/// <summary>A clock for the backend's "time.php" that stands where a test puts it.</summary>
public sealed class FixedServerClock : TimeProvider
{
    public FixedServerClock(DateTime utc) => Now = new DateTimeOffset(DateTime.SpecifyKind(utc, DateTimeKind.Utc));

    public DateTimeOffset Now { get; set; }

    public override DateTimeOffset GetUtcNow() => Now;
}
