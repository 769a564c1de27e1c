/*
 * Layout measures a text and records each line as a start index, an end index and a width; Draw
 * walks those ranges to place the glyphs. The text itself is not kept, so Draw must follow Layout
 * and get the same string, face and size. Both read through Codepoint and step by
 * FontFace.Advance, which keeps measured and drawn positions equal. Each Layout call replaces the
 * result of the one before.
 */
using CafeClues.Engine.Rendering;
using RlColor = Raylib_cs.Color;

namespace CafeClues.Desktop.Rendering;

/// <summary>Breaks a text into lines that fit a width and draws them aligned in a rectangle, reusing its buffers.</summary>
internal sealed class TextLayout
{
    /// <summary>Line distance as a multiple of the font size.</summary>
    public const float LineSpacing = 1.2f;

    /// <summary>
    /// The three arrays run in parallel and grow together in Add; only entries below _count belong
    /// to the current layout.
    /// </summary>
    private int[] _starts = new int[16];
    private int[] _ends = new int[16];
    private float[] _widths = new float[16];
    private int _count;

    public int lineCount => _count;

    public float LineWidth(int line) => _widths[line];

    /// <summary>Splits at line breaks and, when wrapping, at spaces (inside a word that alone is too wide).</summary>
    public void Layout(string text, FontFace face, float size, float maxWidth, bool wrap)
    {
        _count = 0;
        var lineStart = 0;
        var width = 0f;
        // Index of the last space on the current line, or -1 when there is none to break at.
        var lastSpace = -1;
        var widthAtSpace = 0f;
        var spaceAdvance = 0f;
        var i = 0;
        while (i < text.Length)
        {
            var cp = Codepoint(text, i, out var units);
            if (cp == '\n')
            {
                // The line break belongs to neither line, so a text ending in one yields an empty
                // last line.
                Add(lineStart, i, width);
                i += units;
                lineStart = i;
                width = 0;
                lastSpace = -1;
                continue;
            }
            var adv = face.Advance(cp, size);
            // A space never starts a wrap, so trailing spaces may hang over the edge. Requiring i
            // > lineStart puts at least one codepoint on each line, even when maxWidth is narrower
            // than a glyph.
            if (wrap && i > lineStart && width + adv > maxWidth && cp != ' ')
            {
                // The space is dropped and the letters after it move down. With advances of 10 and
                // maxWidth 50, "abc def" overflows at 'e': the line "abc" is stored with width 30,
                // and width becomes 50 - (30 + 10) = 10 for the 'd' already passed.
                if (lastSpace >= lineStart)
                {
                    Add(lineStart, lastSpace, widthAtSpace);
                    width -= widthAtSpace + spaceAdvance;
                    lineStart = lastSpace + 1;
                    lastSpace = -1;
                }
                // Reached with no space to break at, or when the moved part of the word is itself
                // too wide: the word is cut before this codepoint.
                if (i > lineStart && width + adv > maxWidth)
                {
                    Add(lineStart, i, width);
                    lineStart = i;
                    width = 0;
                }
            }
            if (cp == ' ')
            {
                lastSpace = i;
                widthAtSpace = width;
                spaceAdvance = adv;
            }
            width += adv;
            i += units;
        }
        // Stores the remainder, so even an empty text has one line, of width 0.
        Add(lineStart, text.Length, width);
    }

    /// <summary>Draws the laid-out lines inside the rectangle (x, y, w, h), aligned.</summary>
    public void Draw(string text, FontFace face, float size, float x, float y, float w, float h, TextAlignment alignment, RlColor tint)
    {
        var lineHeight = size * LineSpacing;
        var total = _count * lineHeight;
        var top = alignment switch
        {
            TextAlignment.TopLeft or TextAlignment.Top or TextAlignment.TopRight => y,
            TextAlignment.BottomLeft or TextAlignment.Bottom or TextAlignment.BottomRight => y + h - total,
            _ => y + (h - total) / 2,
        };
        // the font's line box is taller than its letters; centre the letters in the line
        top += (lineHeight - size) / 2;
        for (var l = 0; l < _count; l++)
        {
            var lw = _widths[l];
            var left = alignment switch
            {
                TextAlignment.TopLeft or TextAlignment.Left or TextAlignment.BottomLeft => x,
                TextAlignment.TopRight or TextAlignment.Right or TextAlignment.BottomRight => x + w - lw,
                _ => x + (w - lw) / 2,
            };
            var pen = left;
            var ly = top + l * lineHeight;
            var i = _starts[l];
            var end = _ends[l];
            while (i < end)
            {
                var cp = Codepoint(text, i, out var units);
                face.Draw(cp, pen, ly, size, tint);
                pen += face.Advance(cp, size);
                i += units;
            }
        }
    }

    private void Add(int start, int end, float width)
    {
        if (_count == _starts.Length)
        {
            Array.Resize(ref _starts, _count * 2);
            Array.Resize(ref _ends, _count * 2);
            Array.Resize(ref _widths, _count * 2);
        }
        _starts[_count] = start;
        _ends[_count] = end;
        _widths[_count] = width;
        _count++;
    }

    /// <summary>
    /// Reads one codepoint and reports how many chars to step over: 2 for a surrogate pair,
    /// otherwise 1. An unpaired surrogate comes back as its own value. A '\r' counts as a space, so
    /// it advances the pen but draws nothing.
    /// </summary>
    private static int Codepoint(string s, int i, out int units)
    {
        var c = s[i];
        if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
        {
            units = 2;
            return char.ConvertToUtf32(c, s[i + 1]);
        }
        units = 1;
        return c == '\r' ? ' ' : c;
    }
}
