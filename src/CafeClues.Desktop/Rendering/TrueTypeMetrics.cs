using System.Buffers.Binary;

namespace CafeClues.Desktop.Rendering;

/// <summary>
/// The horizontal metrics of a TrueType font, read from its tables: which characters it has and how far each
/// moves the pen. Text is laid out with these exact widths whatever size its glyphs are rasterised at, so a line
/// breaks at the same word in every window size.
/// </summary>
internal sealed class TrueTypeMetrics
{
    /// <summary>Characters above this are not looked up (none of the game's languages needs them).</summary>
    public const int MaxCodepoint = 0xFFFF;

    private readonly ushort[] _glyphOf = new ushort[MaxCodepoint + 1];
    private readonly ushort[] _advances;
    private readonly float _unitsPerPixelHeight;

    private TrueTypeMetrics(ushort[] advances, int ascent, int descent)
    {
        _advances = advances;
        _unitsPerPixelHeight = ascent - descent;
    }

    /// <summary>Whether the font has a glyph of its own for the character.</summary>
    public bool Has(int codepoint) => codepoint is >= 0 and <= MaxCodepoint && _glyphOf[codepoint] != 0;

    /// <summary>
    /// The pen's advance at a size given, as the rasteriser takes it, as the height from the highest ascender to
    /// the lowest descender.
    /// </summary>
    public float Advance(int codepoint, float size)
    {
        var glyph = codepoint is >= 0 and <= MaxCodepoint ? _glyphOf[codepoint] : 0;
        var advance = _advances[Math.Min(glyph, _advances.Length - 1)];
        return advance * size / _unitsPerPixelHeight;
    }

    /// <summary>Reads the tables; throws <see cref="InvalidDataException"/> when the file is not a usable TrueType font.</summary>
    public static TrueTypeMetrics Read(ReadOnlySpan<byte> font)
    {
        try
        {
            var hhea = Table(font, "hhea"u8);
            var hmtx = Table(font, "hmtx"u8);
            var cmap = Table(font, "cmap"u8);
            var ascent = (short)U16(font, hhea + 4);
            var descent = (short)U16(font, hhea + 6);
            var count = U16(font, hhea + 34);
            if (count == 0 || ascent - descent <= 0)
            {
                throw new InvalidDataException("the font has no horizontal metrics");
            }
            var advances = new ushort[count];
            for (var i = 0; i < count; i++)
            {
                advances[i] = U16(font, hmtx + 4 * i);
            }
            var metrics = new TrueTypeMetrics(advances, ascent, descent);
            metrics.ReadCharacterMap(font, cmap);
            return metrics;
        }
        catch (ArgumentOutOfRangeException)
        {
            throw new InvalidDataException("the font's tables are cut short");
        }
    }

    private void ReadCharacterMap(ReadOnlySpan<byte> font, int cmap)
    {
        var count = U16(font, cmap + 2);
        int format4 = -1, format12 = -1;
        for (var i = 0; i < count; i++)
        {
            var record = cmap + 4 + 8 * i;
            var platform = U16(font, record);
            var encoding = U16(font, record + 2);
            var offset = cmap + (int)U32(font, record + 4);
            var format = U16(font, offset);
            // Unicode subtables only: platform 0, or Windows with the BMP (1) or full (10) repertoire
            if (platform != 0 && !(platform == 3 && encoding is 1 or 10))
            {
                continue;
            }
            if (format == 12)
            {
                format12 = offset;
            }
            else if (format == 4 && format4 < 0)
            {
                format4 = offset;
            }
        }
        if (format12 >= 0)
        {
            ReadFormat12(font, format12);
        }
        else if (format4 >= 0)
        {
            ReadFormat4(font, format4);
        }
        else
        {
            throw new InvalidDataException("the font has no Unicode character map");
        }
    }

    private void ReadFormat4(ReadOnlySpan<byte> font, int t)
    {
        var segments = U16(font, t + 6) / 2;
        var ends = t + 14;
        var starts = ends + 2 * segments + 2;
        var deltas = starts + 2 * segments;
        var rangeOffsets = deltas + 2 * segments;
        for (var s = 0; s < segments; s++)
        {
            int start = U16(font, starts + 2 * s), end = U16(font, ends + 2 * s);
            var delta = U16(font, deltas + 2 * s);
            var rangeOffset = U16(font, rangeOffsets + 2 * s);
            for (var c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (rangeOffset == 0)
                {
                    glyph = (c + delta) & 0xFFFF;
                }
                else
                {
                    glyph = U16(font, rangeOffsets + 2 * s + rangeOffset + 2 * (c - start));
                    if (glyph != 0)
                    {
                        glyph = (glyph + delta) & 0xFFFF;
                    }
                }
                _glyphOf[c] = (ushort)glyph;
            }
        }
    }

    private void ReadFormat12(ReadOnlySpan<byte> font, int t)
    {
        var groups = U32(font, t + 12);
        for (var g = 0u; g < groups; g++)
        {
            var at = t + 16 + 12 * (int)g;
            var start = U32(font, at);
            var end = Math.Min(U32(font, at + 4), MaxCodepoint);
            var glyph = U32(font, at + 8);
            for (var c = start; c <= end; c++)
            {
                _glyphOf[c] = (ushort)(glyph + (c - start));
            }
        }
    }

    private static int Table(ReadOnlySpan<byte> font, ReadOnlySpan<byte> tag)
    {
        var tables = U16(font, 4);
        for (var i = 0; i < tables; i++)
        {
            var entry = 12 + 16 * i;
            if (font.Slice(entry, 4).SequenceEqual(tag))
            {
                return (int)U32(font, entry + 8);
            }
        }
        throw new InvalidDataException($"the font has no {System.Text.Encoding.ASCII.GetString(tag)} table");
    }

    private static ushort U16(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadUInt16BigEndian(d.Slice(at, 2));

    private static uint U32(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadUInt32BigEndian(d.Slice(at, 4));
}
