using Raylib_cs;

namespace CafeClues.Desktop.Rendering;

/// <summary>
/// A rasterised glyph: its pixels in a texture and where they go from the pen at the top of the line, in pixels of
/// the size it was rasterised at (its strike). An empty glyph (a space) draws nothing.
/// </summary>
internal readonly struct Glyph
{
    public Glyph(Texture2D texture, float srcX, float srcY, float width, float height, float offsetX, float offsetY, float strike)
    {
        this.texture = texture;
        this.srcX = srcX;
        this.srcY = srcY;
        this.width = width;
        this.height = height;
        this.offsetX = offsetX;
        this.offsetY = offsetY;
        this.strike = strike;
    }

    public readonly Texture2D texture;
    public readonly float srcX;
    public readonly float srcY;
    public readonly float width;
    public readonly float height;
    public readonly float offsetX;
    public readonly float offsetY;

    /// <summary>The pixel size the glyph was rasterised at.</summary>
    public readonly float strike;

    public bool empty => width <= 0 || height <= 0;
}
