/*
 * Writes 201 frame records through FrameStatsWriter into memory, checking that repeated writes
 * allocate nothing and that the resulting CSV text has the expected header, values and column
 * count.
 */
using System.Text;
using CafeClues.Desktop.Diagnostics;

namespace CafeClues.Desktop.Tests.Rendering;

public sealed class FrameStatsWriterTests
{
    [Fact]
    public void Writes_a_header_and_a_line_a_frame_without_allocating()
    {
        // One megabyte is reserved up front, so the stream need not grow, and so allocate, during
        // the measured writes.
        var stream = new MemoryStream(1 << 20);
        using var writer = new FrameStatsWriter(stream);
        var record = new FrameRecord
        {
            time = 1.25, interval = 16.7, update = 0.2, render = 0.31, text = 0.01, textures = 0, present = 2.5, frame = 3.1,
            drawn = true, redrawn = 0.02, commands = 154, loading = false, allocated = 0,
            resident = 300L << 20, managed = 16L << 20, native = (120L << 20) + (1L << 19), threads = 39, waiting = true, still = 2.5, game = 20,
        };
        // This write comes before the allocation count is taken, so whatever only the first one
        // allocates is not measured.
        writer.Write(record);
        record.drawn = false;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 200; i++)
        {
            writer.Write(record);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        var lines = Encoding.ASCII.GetString(stream.ToArray()).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // One header, one drawn frame and 200 undrawn ones.
        Assert.Equal(202, lines.Length);
        Assert.Equal(FrameStatsWriter.Header, lines[0]);
        foreach (var column in new[] { "time_s", "update_ms", "render_ms", "frame_ms", "drawn", "waiting", "still_s" })
        {
            Assert.Contains(column, lines[0].Split(','));
        }
        // Byte counts come out in units of 2^20: 120 of them plus 2^19 bytes print as 120.5.
        Assert.Equal("0,1.2500,16.700,0.200,0.310,0.010,0.000,2.500,3.100,1,0.020,154,0,0,300.0,16.0,120.5,39,1,2.500,20.000", lines[1]);
        Assert.StartsWith("1,1.2500,", lines[2], StringComparison.Ordinal);
        Assert.Equal(lines[0].Split(',').Length, lines[2].Split(',').Length);
    }
}
