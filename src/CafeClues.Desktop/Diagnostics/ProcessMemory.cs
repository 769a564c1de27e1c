using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace CafeClues.Desktop.Diagnostics;

/// <summary>
/// What the process holds: resident memory and threads (from /proc), the managed heap and what the C allocator
/// has taken from the system. Read without allocating, into buffers kept from the start; where /proc or the
/// GNU allocator is missing (another system) the figures stay 0.
/// </summary>
internal sealed partial class ProcessMemory : IDisposable
{
    private readonly SafeFileHandle? _statm;
    private readonly SafeFileHandle? _stat;
    private readonly byte[] _buffer = new byte[1024];
    private bool _noMallinfo = !OperatingSystem.IsLinux();

    public ProcessMemory()
    {
        _statm = Open("/proc/self/statm");
        _stat = Open("/proc/self/stat");
    }

    /// <summary>Resident memory in bytes.</summary>
    public long resident { get; private set; }

    /// <summary>The managed heap's bytes (live objects and garbage not collected yet).</summary>
    public long managed { get; private set; }

    /// <summary>Bytes the C allocator holds from the system (its arenas and its own mapped blocks).</summary>
    public long native { get; private set; }

    /// <summary>Bytes of those in use by the program.</summary>
    public long nativeInUse { get; private set; }

    public int threads { get; private set; }

    public void Sample()
    {
        managed = GC.GetTotalMemory(false);
        if (_statm != null && ReadField(_buffer.AsSpan(0, Read(_statm)), 1) is { } pages)
        {
            resident = pages * Environment.SystemPageSize;
        }
        if (_stat != null)
        {
            // the command name, in parentheses, may hold spaces: fields are counted after its closing one
            var n = Read(_stat);
            var close = _buffer.AsSpan(0, n).LastIndexOf((byte)')');
            if (close >= 0 && ReadField(_buffer.AsSpan(close + 2, n - close - 2), 17) is { } t)
            {
                threads = (int)t;
            }
        }
        if (!_noMallinfo)
        {
            try
            {
                var m = Mallinfo2();
                native = (long)(m.arena + m.hblkhd);
                nativeInUse = (long)(m.uordblks + m.hblkhd);
            }
            catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
            {
                _noMallinfo = true;
            }
        }
    }

    private static SafeFileHandle? Open(string path)
    {
        try
        {
            return File.Exists(path) ? File.OpenHandle(path, FileMode.Open, FileAccess.Read) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private int Read(SafeFileHandle file)
    {
        try
        {
            return RandomAccess.Read(file, _buffer, 0);
        }
        catch (IOException)
        {
            return 0;
        }
    }

    /// <summary>The index-th number of a line of numbers parted by spaces.</summary>
    internal static long? ReadField(ReadOnlySpan<byte> text, int index)
    {
        var field = 0;
        var i = 0;
        while (i < text.Length)
        {
            while (i < text.Length && text[i] == (byte)' ')
            {
                i++;
            }
            var start = i;
            while (i < text.Length && text[i] != (byte)' ' && text[i] != (byte)'\n')
            {
                i++;
            }
            if (field == index)
            {
                return System.Buffers.Text.Utf8Parser.TryParse(text[start..i], out long value, out _) ? value : null;
            }
            field++;
            if (i < text.Length && text[i] == (byte)'\n')
            {
                break;
            }
        }
        return null;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct MallInfo2
    {
        public nuint arena, ordblks, smblks, hblks, hblkhd, usmblks, fsmblks, uordblks, fordblks, keepcost;
    }

    [LibraryImport("libc", EntryPoint = "mallinfo2")]
    private static partial MallInfo2 Mallinfo2();

    public void Dispose()
    {
        _statm?.Dispose();
        _stat?.Dispose();
    }
}
