namespace CafeClues.Engine.Rendering;

/// <summary>A picture from the content folder, or a part of one.</summary>
public sealed class Sprite
{
    public Sprite(string path, int width, int height, Rect? region = null, float pixelsPerUnit = 100)
    {
        this.path = path;
        this.width = width;
        this.height = height;
        this.region = region ?? new Rect(0, 0, width, height);
        this.pixelsPerUnit = pixelsPerUnit;
    }

    /// <summary>The content-relative path of the picture file, without extension ("items/bag_1").</summary>
    public string path { get; }

    /// <summary>Pixel size of the whole picture.</summary>
    public int width { get; }

    public int height { get; }

    /// <summary>The part of the picture this sprite shows, in pixels from the top left.</summary>
    public Rect region { get; }

    public float pixelsPerUnit { get; }

    public override string ToString() => path;
}
