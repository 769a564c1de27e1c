using System.Diagnostics;
using CafeClues.Desktop.Platform;

namespace CafeClues.Desktop;

/// <summary>
/// Keeps the frame loop at a steady rate by sleeping until each frame is due. Frames are due on a fixed schedule,
/// so a late wake-up does not slow the rate; a frame that ran over starts the schedule again from now rather than
/// rushing to catch up.
/// </summary>
internal sealed class FramePacer
{
    private readonly long _period;
    private long _due;

    public FramePacer(int framesPerSecond) => _period = Stopwatch.Frequency / framesPerSecond;

    /// <summary>Sleeps until the next frame is due (the first frame is due at once).</summary>
    public void Wait()
    {
        var now = Stopwatch.GetTimestamp();
        if (_due == 0 || now >= _due)
        {
            _due = now + _period;
            return;
        }
        MonotonicSleep.Until(_due);
        _due += _period;
    }
}
