using System.Diagnostics;
using System.Runtime.InteropServices;

namespace CafeClues.Desktop.Platform;

/// <summary>
/// Sleeps until a moment of the stopwatch. On Linux the stopwatch is the monotonic clock in nanoseconds, and the
/// kernel wakes the thread at that moment to a few microseconds; elsewhere the thread sleeps whole milliseconds
/// and yields the rest.
/// </summary>
internal static partial class MonotonicSleep
{
    private const int ClockMonotonic = 1;
    private const int AbsoluteTime = 1;
    private const int Interrupted = 4;

    private static readonly bool Precise = OperatingSystem.IsLinux() && Stopwatch.Frequency == 1_000_000_000;

    public static void Until(long timestamp)
    {
        if (Precise)
        {
            var at = new Timespec { seconds = timestamp / 1_000_000_000, nanoseconds = timestamp % 1_000_000_000 };
            // an absolute deadline: a signal that wakes the thread early just sends it back to sleep
            while (ClockNanosleep(ClockMonotonic, AbsoluteTime, in at, IntPtr.Zero) == Interrupted)
            {
            }
            return;
        }
        var milliseconds = (timestamp - Stopwatch.GetTimestamp()) * 1000 / Stopwatch.Frequency - 1;
        if (milliseconds > 0)
        {
#pragma warning disable RS0030 // the frame loop's own wait between two frames
            Thread.Sleep((int)milliseconds);
#pragma warning restore RS0030
        }
        while (Stopwatch.GetTimestamp() < timestamp)
        {
            Thread.Yield();
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct Timespec
    {
        public long seconds;
        public long nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_nanosleep")]
    private static partial int ClockNanosleep(int clock, int flags, in Timespec request, IntPtr remaining);
}
