/*
 * Tests ProcessMemory in two parts: picking a numbered field out of a line of text, and sampling
 * the running process on Linux without managed allocations.
 */
using System.Text;
using CafeClues.Desktop.Diagnostics;

namespace CafeClues.Desktop.Tests.Rendering;

public sealed class ProcessMemoryTests
{
    /// <summary>
    /// Fields count from zero and a run of spaces separates only once. The line break ends the
    /// search, so index 4 of "1 2 3\n4 5" gives null although five numbers are there; so does a
    /// field that is not a number.
    /// </summary>
    [Theory]
    [InlineData("52344 31210 9000 1 0 40000 0\n", 1, 31210L)]
    [InlineData("52344 31210 9000 1 0 40000 0\n", 0, 52344L)]
    [InlineData("  7   8  9", 2, 9L)]
    [InlineData("1 2 3\n4 5", 4, null)]
    [InlineData("1 x 3", 1, null)]
    public void Reads_the_numbered_field_of_a_line(string text, int index, long? expected) =>
        Assert.Equal(expected, ProcessMemory.ReadField(Encoding.ASCII.GetBytes(text), index));

    [Fact]
    public void Samples_this_process_without_allocating()
    {
        if (!OperatingSystem.IsLinux())
        {
            return; // the figures come from /proc and glibc's allocator
        }
        using var memory = new ProcessMemory();
        memory.Sample();
        var held = new byte[8 << 20];
        // Writing to the whole array makes the system back its pages with memory, so they count as
        // resident.
        held.AsSpan().Fill(1);
        var before = GC.GetAllocatedBytesForCurrentThread();
        memory.Sample();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Keeps the array from being collected before the second sample has been taken.
        GC.KeepAlive(held);

        // the 8 MB just touched are resident and on the managed heap; the runtime itself runs several threads
        Assert.InRange(memory.resident, memory.managed, long.MaxValue);
        Assert.InRange(memory.managed, 8L << 20, long.MaxValue);
        Assert.InRange(memory.threads, 2, 10_000);
        Assert.InRange(memory.native, 1, memory.resident * 4);
        Assert.InRange(memory.nativeInUse, 1, memory.native);
    }
}
