using CafeClues.Engine.UI;

namespace CafeClues.Engine.Rendering;

/// <summary>
/// One thing to draw, in screen pixels with the origin at the top left and y down.
/// The rectangle is the unrotated one; the host rotates it about its top-left corner (x, y) by
/// <see cref="rotation"/> degrees clockwise.
/// </summary>
public struct DrawCommand
{
    public DrawKind kind;
    public float x;
    public float y;
    public float width;
    public float height;
    public float rotation;
    public Color color;
    public Sprite? sprite;
    public bool flipX;
    public bool flipY;
    public float fillAmount;
    public FillMethod fillMethod;
    public float cornerRadius;
    public string? text;
    public float fontSize;
    public TextAlignment alignment;
    public bool wrap;
    public bool bold;
    public bool hasClip;
    public Rect clip;

    /// <summary>For triangles: the first of the list's vertices and how many (three per triangle).</summary>
    public int vertexStart;
    public int vertexCount;

    /// <summary>The object that produced the command (for tests and screenshots of single objects).</summary>
    public GameObject? source;

    /// <summary>The axis-aligned screen rectangle when the command is not rotated.</summary>
    public readonly Rect bounds => new(x, y, width, height);

    /// <summary>
    /// Screen pixels a command may move, grow or turn by (at its far edge) and still draw the same picture: far
    /// below what an eye can see, so a clock hand creeping along is redrawn a few times a second, not every frame.
    /// </summary>
    public const float UnseenPixels = 0.05f;

    /// <summary>
    /// Whether the two commands draw the same picture. Every field that changes what is drawn is compared here:
    /// a field added to the command must be added here too, or a change of it alone would not be redrawn.
    /// </summary>
    public readonly bool LooksLike(in DrawCommand o)
    {
        // the corners of triangles are compared by the list that holds them (DrawListSnapshot); where in it they
        // start does not change the picture
        if (kind != o.kind || !ReferenceEquals(sprite, o.sprite) || flipX != o.flipX || flipY != o.flipY ||
            fillMethod != o.fillMethod || alignment != o.alignment || wrap != o.wrap || bold != o.bold ||
            hasClip != o.hasClip || vertexCount != o.vertexCount || !SameBytes(color, o.color) ||
            !string.Equals(text, o.text, StringComparison.Ordinal))
        {
            return false;
        }
        var extent = MathF.Max(MathF.Abs(width), MathF.Abs(height));
        if (!Near(x, o.x) || !Near(y, o.y) || !Near(width, o.width) || !Near(height, o.height) ||
            !Near(cornerRadius, o.cornerRadius) || !Near(fontSize, o.fontSize) ||
            MathF.Abs(rotation - o.rotation) * (MathF.PI / 180f) * extent > UnseenPixels ||
            // the edge of a fill travels at most round the rectangle
            MathF.Abs(fillAmount - o.fillAmount) * 2 * (MathF.Abs(width) + MathF.Abs(height)) > UnseenPixels)
        {
            return false;
        }
        return !hasClip || (Near(clip.x, o.clip.x) && Near(clip.y, o.clip.y) && Near(clip.width, o.clip.width) && Near(clip.height, o.clip.height));
    }

    private static bool Near(float a, float b) => MathF.Abs(a - b) <= UnseenPixels;

    /// <summary>Colours are drawn with 8 bits a channel: two that round alike look alike.</summary>
    private static bool SameBytes(Color a, Color b) =>
        Color.ToByte(a.r) == Color.ToByte(b.r) && Color.ToByte(a.g) == Color.ToByte(b.g) &&
        Color.ToByte(a.b) == Color.ToByte(b.b) && Color.ToByte(a.a) == Color.ToByte(b.a);
}
