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

    /// <summary>The share of pixels that are not wholly transparent.</summary>
    public double OpaqueShare() => _pixels.Count(c => c.A > 0) / (double)_pixels.Length;

    /// <summary>A text that only pictures with the same pixels share.</summary>
    public string Fingerprint()
    {
        var bytes = new byte[_pixels.Length * 4];
        for (var i = 0; i < _pixels.Length; i++)
        {
            var c = _pixels[i];
            (bytes[4 * i], bytes[4 * i + 1], bytes[4 * i + 2], bytes[4 * i + 3]) = (c.R, c.G, c.B, c.A);
        }
        return $"{width}x{height}:" + Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(bytes));
    }

    /// <summary>
    /// The mean colour difference (over opaque-weighted channels, 0 to 255) between this picture and one twice its
    /// size, sampled at every other pixel of the larger one.
    /// </summary>
    public double DistanceToHalfOf(PngCheck larger)
    {
        double sum = 0;
        var n = 0;
        for (var y = 0; y < height && 2 * y + 1 < larger.height; y++)
        {
            for (var x = 0; x < width && 2 * x + 1 < larger.width; x++)
            {
                var a = At(x, y);
                var b = larger.At(2 * x + 1, 2 * y + 1);
                sum += Math.Abs(a.R * a.A - b.R * b.A) / 255.0 + Math.Abs(a.G * a.A - b.G * b.A) / 255.0
                    + Math.Abs(a.B * a.A - b.B * b.A) / 255.0 + Math.Abs(a.A - b.A);
                n += 4;
            }
        }
        return n == 0 ? double.MaxValue : sum / n;
    }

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
