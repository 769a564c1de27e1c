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
}
