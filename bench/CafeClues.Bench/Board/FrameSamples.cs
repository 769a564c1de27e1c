/*
 * Records the duration and allocation of single frames and summarises them afterwards. A caller
 * brackets a frame with Begin and End on the same thread, because the allocation counter is per
 * thread. End appends one sample to both arrays, and the summary methods read the first `count`
 * slots, giving 0 when nothing was recorded.
 */
using System.Diagnostics;

namespace CafeClues.Bench.Board;

/// <summary>Time and allocated bytes of single frames, kept in arrays sized up front so that keeping them costs nothing.</summary>
public sealed class FrameSamples
{
    /// <summary>
    /// Slot i of both arrays belongs to the same frame; slots from `count` on are unused.
    /// </summary>
    private readonly double[] _milliseconds;
    private readonly long[] _bytes;
    private long _startTicks;
    private long _startBytes;

    public FrameSamples(int capacity)
    {
        _milliseconds = new double[capacity];
        _bytes = new long[capacity];
    }

    public int count { get; private set; }

    public void Begin()
    {
        // The clock is read last here and first in End, so reading the allocation counter falls
        // outside the timed span.
        _startBytes = GC.GetAllocatedBytesForCurrentThread();
        _startTicks = Stopwatch.GetTimestamp();
    }

    public void End()
    {
        var ticks = Stopwatch.GetTimestamp() - _startTicks;
        var bytes = GC.GetAllocatedBytesForCurrentThread() - _startBytes;
        // Samples beyond the capacity are dropped, since growing the arrays would itself allocate.
        if (count < _milliseconds.Length)
        {
            // Ticks become milliseconds: at a frequency of 10,000,000, 5,000 ticks are 0.5 ms.
            _milliseconds[count] = ticks * 1000.0 / Stopwatch.Frequency;
            _bytes[count] = bytes;
            count++;
        }
    }

    public double MeanMilliseconds()
    {
        var sum = 0.0;
        for (var i = 0; i < count; i++)
        {
            sum += _milliseconds[i];
        }
        return count == 0 ? 0 : sum / count;
    }

    /// <summary>The time that 95 in 100 frames stay within (nearest rank).</summary>
    public double P95Milliseconds()
    {
        if (count == 0)
        {
            return 0;
        }
        // Sorting a copy keeps the recorded order, so times still line up with their byte counts.
        var sorted = new double[count];
        Array.Copy(_milliseconds, sorted, count);
        Array.Sort(sorted);
        // With 50 samples, 0.95 * 50 = 47.5 rounds up to rank 48, which is index 47.
        var rank = (int)Math.Ceiling(0.95 * count) - 1;
        return sorted[Math.Clamp(rank, 0, count - 1)];
    }

    public double MaxMilliseconds()
    {
        var max = 0.0;
        for (var i = 0; i < count; i++)
        {
            max = Math.Max(max, _milliseconds[i]);
        }
        return max;
    }

    public long TotalBytes()
    {
        long sum = 0;
        for (var i = 0; i < count; i++)
        {
            sum += _bytes[i];
        }
        return sum;
    }

    public double MeanBytes() => count == 0 ? 0 : (double)TotalBytes() / count;

    /// <summary>How many frames allocated anything at all.</summary>
    public int AllocatingFrames()
    {
        var n = 0;
        for (var i = 0; i < count; i++)
        {
            if (_bytes[i] > 0)
            {
                n++;
            }
        }
        return n;
    }

    public long MaxBytes()
    {
        long max = 0;
        for (var i = 0; i < count; i++)
        {
            max = Math.Max(max, _bytes[i]);
        }
        return max;
    }
}
