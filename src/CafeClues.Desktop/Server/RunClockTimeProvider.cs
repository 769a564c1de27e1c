using CafeClues.Engine;

namespace CafeClues.Desktop.Server;

/// <summary>
/// The embedded backend's time of day read from the game's clock, so that a run whose clock goes ahead of real time
/// (a speed above 1) is told the same time by its server as it keeps itself. Timers and elapsed-time stamps stay real.
/// </summary>
internal sealed class RunClockTimeProvider(IClock clock) : TimeProvider
{
    public override DateTimeOffset GetUtcNow() => new(DateTime.SpecifyKind(clock.UtcNow, DateTimeKind.Utc));
}
