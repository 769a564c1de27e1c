/*
 * Decodes a picture with raylib once, in the constructor, and keeps its pixels in a managed array
 * from which the size, single-pixel and whole-picture questions are answered.
 */
using Raylib_cs;

namespace CafeClues.Desktop.Tests;

/// <summary>Reads a PNG's pixels (raylib decodes images without a window).</summary>
public sealed unsafe class PngCheck
{
    private readonly Raylib_cs.Color[] _pixels;

    public PngCheck(string file)
    {
        var image = Raylib.LoadImage(file);
        Assert.True(image.Width > 0 && image.Height > 0, $"{file} is not a readable picture");
        width = image.Width;
        height = image.Height;
        var colors = Raylib.LoadImageColors(image);
        // The copy must be made before the native buffer is freed on the next line. Rows follow
        // each other from the top, which At relies on.
        _pixels = new ReadOnlySpan<Raylib_cs.Color>(colors, width * height).ToArray();
        Raylib.UnloadImageColors(colors);
        Raylib.UnloadImage(image);
    }

    public int width { get; }

    public int height { get; }

    /// <summary>The pixel at (x, y) from the top left.</summary>
    public Raylib_cs.Color At(int x, int y) => _pixels[y * width + x];

    public int DistinctColours()
    {
        var set = new HashSet<uint>();
        foreach (var c in _pixels)
        {
            // Alpha is part of the key, so two pixels that differ in alpha alone count as two
            // colours.
            set.Add((uint)(c.R << 24 | c.G << 16 | c.B << 8 | c.A));
        }
        return set.Count;
    }

    public bool AllBlack()
    {
        foreach (var c in _pixels)
        {
            // Alpha is ignored here: a transparent black pixel still counts as black.
            if (c.R != 0 || c.G != 0 || c.B != 0)
            {
                return false;
            }
        }
        return true;
    }
}
