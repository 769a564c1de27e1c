/*
 * Turns each FrameRecord into one row of text under a header written by the constructor. Write
 * fills one shared line buffer from left to right, its helpers advancing a common position, then
 * hands the finished bytes to the stream. The row counter and that buffer are unguarded state, so
 * calls must come one at a time, and Dispose comes last.
 */
using System.Globalization;
using System.Text;

namespace CafeClues.Desktop.Diagnostics;

/// <summary>
/// Writes one CSV line a frame with what the frame cost. Lines are formatted into a reused buffer and go out
/// through the file's own buffer, so that keeping statistics allocates nothing in the frame.
/// </summary>
internal sealed class FrameStatsWriter : IDisposable
{
    /// <summary>
    /// Column order is fixed by the sequence of calls in Write; a column added here needs its call
    /// at the same place there.
    /// </summary>
    public const string Header =
        "frame,time_s,interval_ms,update_ms,render_ms,text_ms,textures_ms,present_ms,frame_ms,drawn,redrawn,commands,loading,alloc_bytes,rss_mb,managed_mb,native_mb,threads,waiting,still_s,game_s";

    /// <summary>Lines between two flushes to the disk, about a second of frames.</summary>
    private const int FlushEvery = 60;

    /// <summary>
    /// A double, so the division keeps fractions: 1572864 bytes come out as 1.5.
    /// </summary>
    private const double Megabyte = 1024 * 1024;

    private readonly Stream _stream;
    /// <summary>
    /// Bounds a whole row, newline included, to 256 bytes.
    /// </summary>
    private readonly byte[] _line = new byte[256];
    private long _frame;

    /// <summary>
    /// Takes ownership of the stream: Dispose closes it.
    /// </summary>
    public FrameStatsWriter(Stream stream)
    {
        _stream = stream;
        _stream.Write(Encoding.ASCII.GetBytes(Header + "\n"));
    }

    /// <summary>Creates or replaces the file; throws what the file system throws.</summary>
    public static FrameStatsWriter Create(string file)
    {
        var full = Path.GetFullPath(file);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir))
        {
            Directory.CreateDirectory(dir);
        }
        // FileShare.Read lets another program open the file for reading while rows are still being
        // added.
        return new FrameStatsWriter(new FileStream(full, FileMode.Create, FileAccess.Write, FileShare.Read, 1 << 16));
    }

    public void Write(in FrameRecord r)
    {
        var span = _line.AsSpan();
        var n = 0;
        // Int adds no comma itself, so the first column has none before it; later Int calls need
        // Comma first, while Number brings its own.
        Int(span, ref n, _frame++);
        Number(span, ref n, r.time, "F4");
        Number(span, ref n, r.interval, "F3");
        Number(span, ref n, r.update, "F3");
        Number(span, ref n, r.render, "F3");
        Number(span, ref n, r.text, "F3");
        Number(span, ref n, r.textures, "F3");
        Number(span, ref n, r.present, "F3");
        Number(span, ref n, r.frame, "F3");
        Comma(span, ref n);
        Int(span, ref n, r.drawn ? 1 : 0);
        Number(span, ref n, r.redrawn, "F3");
        Comma(span, ref n);
        Int(span, ref n, r.commands);
        Comma(span, ref n);
        Int(span, ref n, r.loading ? 1 : 0);
        Comma(span, ref n);
        Int(span, ref n, r.allocated);
        Number(span, ref n, r.resident / Megabyte, "F1");
        Number(span, ref n, r.managed / Megabyte, "F1");
        Number(span, ref n, r.native / Megabyte, "F1");
        Comma(span, ref n);
        Int(span, ref n, r.threads);
        Comma(span, ref n);
        Int(span, ref n, r.waiting ? 1 : 0);
        Number(span, ref n, r.still, "F3");
        Number(span, ref n, r.game, "F3");
        span[n++] = (byte)'\n';
        _stream.Write(span[..n]);
        // The counter has already moved on, so the first flush follows row 59, the sixtieth.
        if (_frame % FlushEvery == 0)
        {
            _stream.Flush();
        }
    }

    private static void Comma(Span<byte> span, ref int n) => span[n++] = (byte)',';

    private static void Int(Span<byte> span, ref int n, long value)
    {
        value.TryFormat(span[n..], out var written, default, CultureInfo.InvariantCulture);
        n += written;
    }

    /// <summary>
    /// NaN and infinities become 0 to keep the column numeric, and the invariant culture keeps a
    /// decimal comma from splitting a field.
    /// </summary>
    private static void Number(Span<byte> span, ref int n, double value, string format)
    {
        Comma(span, ref n);
        if (!double.IsFinite(value))
        {
            value = 0;
        }
        value.TryFormat(span[n..], out var written, format, CultureInfo.InvariantCulture);
        n += written;
    }

    public void Dispose()
    {
        _stream.Flush();
        _stream.Dispose();
    }
}
