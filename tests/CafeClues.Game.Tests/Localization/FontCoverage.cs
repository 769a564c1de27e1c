/*
 * Finds out which characters a font file can show by reading its tables directly. Read looks up
 * the character map in the table directory, ReadCmap goes through its subtables, and one reader
 * per supported format adds code points to a shared set. The result is therefore the union of the
 * subtables read. Numbers in the file are big-endian, hence the explicit readers.
 */
using System.Buffers.Binary;

namespace CafeClues.Game.Tests.Localization;

/// <summary>The characters a TrueType font maps to glyphs, read from its Unicode character map.</summary>
internal static class FontCoverage
{
    public static HashSet<int> Read(string path)
    {
        var data = File.ReadAllBytes(path);
        var tables = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(4));
        for (var i = 0; i < tables; i++)
        {
            // The directory starts at byte 12 with 16 bytes per table: the tag comes first and the
            // table's offset from the start of the file is at byte 8.
            var entry = data.AsSpan(12 + 16 * i);
            if (entry[..4].SequenceEqual("cmap"u8))
            {
                return ReadCmap(data, (int)BinaryPrimitives.ReadUInt32BigEndian(entry[8..]));
            }
        }
        throw new InvalidDataException(path + " has no character map");
    }

    private static HashSet<int> ReadCmap(byte[] data, int cmap)
    {
        var result = new HashSet<int>();
        var count = U16(data, cmap + 2);
        for (var i = 0; i < count; i++)
        {
            var rec = cmap + 4 + 8 * i;
            var platform = U16(data, rec);
            // Subtable offsets count from the start of the character map, not of the file.
            var offset = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(rec + 4));
            var format = U16(data, offset);
            // Platforms 0 and 3 carry the Unicode maps. Subtables of other platforms or formats
            // are passed over.
            if (platform is 0 or 3 && format == 4)
            {
                ReadFormat4(data, offset, result);
            }
            else if (platform is 0 or 3 && format == 12)
            {
                ReadFormat12(data, offset, result);
            }
        }
        return result;
    }

    private static void ReadFormat4(byte[] data, int t, HashSet<int> result)
    {
        // The file stores twice the segment count. Four parallel arrays of two-byte values follow,
        // with two padding bytes after the first, which is the extra 2 in starts.
        var segs = U16(data, t + 6) / 2;
        var ends = t + 14;
        var starts = ends + 2 * segs + 2;
        var deltas = starts + 2 * segs;
        var rangeOffsets = deltas + 2 * segs;
        for (var s = 0; s < segs; s++)
        {
            int start = U16(data, starts + 2 * s), end = U16(data, ends + 2 * s);
            var delta = (short)U16(data, deltas + 2 * s);
            var ro = U16(data, rangeOffsets + 2 * s);
            // 0xFFFF only closes the segment list and is not a character.
            for (var c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (ro == 0)
                {
                    // The sum wraps at 16 bits, so a start of 65 with a delta of -36 gives glyph
                    // 29.
                    glyph = (c + delta) & 0xFFFF;
                }
                else
                {
                    // The range offset counts from its own position in the file, so that position
                    // is part of the sum.
                    var at = rangeOffsets + 2 * s + ro + 2 * (c - start);
                    glyph = U16(data, at);
                    // Glyph 0 means the character is missing. It has to be tested before the delta
                    // is added, which could turn it into another number.
                    if (glyph != 0)
                    {
                        glyph = (glyph + delta) & 0xFFFF;
                    }
                }
                if (glyph != 0)
                {
                    result.Add(c);
                }
            }
        }
    }

    private static void ReadFormat12(byte[] data, int t, HashSet<int> result)
    {
        var groups = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(t + 12));
        for (var g = 0; g < groups; g++)
        {
            // Groups of 12 bytes follow a 16-byte header. Both ends of a group's range belong to
            // it.
            var at = data.AsSpan(t + 16 + 12 * g);
            var start = (int)BinaryPrimitives.ReadUInt32BigEndian(at);
            var end = (int)BinaryPrimitives.ReadUInt32BigEndian(at[4..]);
            for (var c = start; c <= end; c++)
            {
                result.Add(c);
            }
        }
    }

    private static int U16(byte[] data, int at) => BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(at));
}
