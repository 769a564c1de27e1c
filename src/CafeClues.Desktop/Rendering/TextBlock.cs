using CafeClues.Engine.Rendering;
using Raylib_cs;

namespace CafeClues.Desktop.Rendering;

/// <summary>
/// One text laid out in its rectangle: lines broken to fit the width, aligned, and each glyph's quad placed
/// relative to the rectangle's top-left corner. Kept while the text, its face, size, box and alignment stay the
/// same, so that a text that does not change is not measured again; buffers are reused when it does.
/// </summary>
internal sealed class TextBlock
{
    /// <summary>Line distance as a multiple of the font size.</summary>
    public const float LineSpacing = 1.2f;

    private int[] _starts = new int[4];
    private int[] _ends = new int[4];
    private float[] _widths = new float[4];
    private GlyphQuad[] _quads = new GlyphQuad[32];

    private string? _text;
    private FontFace? _face;
    private float _size;
    private float _width;
    private float _height;
    private bool _wrap;
    private TextAlignment _alignment;
    private int _generation;
    private bool _complete;

    public int lineCount { get; private set; }

    public int quadCount { get; private set; }

    public ReadOnlySpan<GlyphQuad> quads => _quads.AsSpan(0, quadCount);

    public float LineWidth(int line) => _widths[line];

    /// <summary>Glyphs rasterised for the last layout.</summary>
    public int rasterised { get; private set; }

    /// <summary>What the glyphs cover, relative to the rectangle's corner, with the rectangle itself.</summary>
    public float minX { get; private set; }

    public float minY { get; private set; }

    public float maxX { get; private set; }

    public float maxY { get; private set; }

    /// <summary>Whether the block already holds this text laid out like this.</summary>
    public bool Holds(string text, FontFace face, float size, float width, float height, bool wrap, TextAlignment alignment) =>
        _complete && face == _face && _generation == face.generation && size == _size && width == _width &&
        height == _height && wrap == _wrap && alignment == _alignment &&
        (ReferenceEquals(text, _text) || string.Equals(text, _text, StringComparison.Ordinal));

    public void Layout(string text, FontFace face, float size, float width, float height, bool wrap, TextAlignment alignment)
    {
        _text = text;
        _face = face;
        _size = size;
        _width = width;
        _height = height;
        _wrap = wrap;
        _alignment = alignment;
        _generation = face.generation;
        BreakLines(text, face, size, width, wrap);
        var strike = face.StrikeFor(size);
        rasterised = face.Prepare(text, 0, text.Length, strike);
        PlaceGlyphs(text, face, size, strike, width, height, alignment);
        // glyphs prepared early may be lost when the atlas fills and empties itself during the same preparation
        _complete = _generation == face.generation;
    }

    /// <summary>Splits at line breaks and, when wrapping, at spaces (inside a word that alone is too wide).</summary>
    private void BreakLines(string text, FontFace face, float size, float maxWidth, bool wrap)
    {
        lineCount = 0;
        var lineStart = 0;
        var width = 0f;
        var lastSpace = -1;
        var widthAtSpace = 0f;
        var spaceAdvance = 0f;
        var i = 0;
        while (i < text.Length)
        {
            var cp = FontFace.Codepoint(text, i, out var units);
            if (cp == '\n')
            {
                AddLine(lineStart, i, width);
                i += units;
                lineStart = i;
                width = 0;
                lastSpace = -1;
                continue;
            }
            var adv = face.Advance(cp, size);
            if (wrap && i > lineStart && width + adv > maxWidth && cp != ' ')
            {
                if (lastSpace >= lineStart)
                {
                    AddLine(lineStart, lastSpace, widthAtSpace);
                    width -= widthAtSpace + spaceAdvance;
                    lineStart = lastSpace + 1;
                    lastSpace = -1;
                }
                if (i > lineStart && width + adv > maxWidth)
                {
                    AddLine(lineStart, i, width);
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
        AddLine(lineStart, text.Length, width);
    }

    private void PlaceGlyphs(string text, FontFace face, float size, int strike, float w, float h, TextAlignment alignment)
    {
        quadCount = 0;
        minX = 0;
        minY = 0;
        maxX = w;
        maxY = h;
        var lineHeight = size * LineSpacing;
        var total = lineCount * lineHeight;
        var top = alignment switch
        {
            TextAlignment.TopLeft or TextAlignment.Top or TextAlignment.TopRight => 0,
            TextAlignment.BottomLeft or TextAlignment.Bottom or TextAlignment.BottomRight => h - total,
            _ => (h - total) / 2,
        };
        // the font's line box is taller than its letters; centre the letters in the line
        top += (lineHeight - size) / 2;
        for (var l = 0; l < lineCount; l++)
        {
            var lw = _widths[l];
            var left = alignment switch
            {
                TextAlignment.TopLeft or TextAlignment.Left or TextAlignment.BottomLeft => 0,
                TextAlignment.TopRight or TextAlignment.Right or TextAlignment.BottomRight => w - lw,
                _ => (w - lw) / 2,
            };
            var pen = left;
            var ly = top + l * lineHeight;
            for (var i = _starts[l]; i < _ends[l];)
            {
                var cp = FontFace.Codepoint(text, i, out var units);
                i += units;
                if (face.TryGetGlyph(cp, strike, out var g) && !g.empty)
                {
                    var scale = size / g.strike;
                    AddQuad(g, pen + g.offsetX * scale, ly + g.offsetY * scale, g.width * scale, g.height * scale);
                }
                pen += face.Advance(cp, size);
            }
        }
    }

    private void AddQuad(in Glyph g, float x, float y, float w, float h)
    {
        if (quadCount == _quads.Length)
        {
            Array.Resize(ref _quads, quadCount * 2);
        }
        var tw = (float)g.texture.Width;
        var th = (float)g.texture.Height;
        _quads[quadCount++] = new GlyphQuad(g.texture.Id, x, y, w, h,
            g.srcX / tw, g.srcY / th, (g.srcX + g.width) / tw, (g.srcY + g.height) / th);
        minX = MathF.Min(minX, x);
        minY = MathF.Min(minY, y);
        maxX = MathF.Max(maxX, x + w);
        maxY = MathF.Max(maxY, y + h);
    }

    private void AddLine(int start, int end, float width)
    {
        if (lineCount == _starts.Length)
        {
            Array.Resize(ref _starts, lineCount * 2);
            Array.Resize(ref _ends, lineCount * 2);
            Array.Resize(ref _widths, lineCount * 2);
        }
        _starts[lineCount] = start;
        _ends[lineCount] = end;
        _widths[lineCount] = width;
        lineCount++;
    }

    /// <summary>Draws the glyphs with the rectangle's corner at (x, y).</summary>
    public void Draw(float x, float y, Color tint)
    {
        var quads = this.quads;
        if (quads.Length == 0)
        {
            return;
        }
        var texture = quads[0].texture;
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        for (var i = 0; i < quads.Length; i++)
        {
            ref readonly var q = ref quads[i];
            if (q.texture != texture)
            {
                Rlgl.End();
                texture = q.texture;
                Rlgl.SetTexture(texture);
                Rlgl.Begin(DrawMode.Quads);
                Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
            }
            var x0 = x + q.x;
            var y0 = y + q.y;
            var x1 = x0 + q.width;
            var y1 = y0 + q.height;
            // corners in raylib's order: top left, bottom left, bottom right, top right
            Rlgl.TexCoord2f(q.u0, q.v0);
            Rlgl.Vertex2f(x0, y0);
            Rlgl.TexCoord2f(q.u0, q.v1);
            Rlgl.Vertex2f(x0, y1);
            Rlgl.TexCoord2f(q.u1, q.v1);
            Rlgl.Vertex2f(x1, y1);
            Rlgl.TexCoord2f(q.u1, q.v0);
            Rlgl.Vertex2f(x1, y0);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }
}
