using CafeClues.Desktop.Rendering;
using CafeClues.Engine.Rendering;
using Raylib_cs;

namespace CafeClues.Desktop.Tests;

/// <summary>
/// Checks the renderer's partial redraws against whole ones in a running game: every few frames that were drawn only
/// in part, the kept picture is read, the same list is drawn again over the whole screen, read again, and the two
/// compared pixel by pixel. A command that draws outside the part it is said to touch, or a change the renderer did
/// not notice, leaves a stale patch in the first picture that the second does not have. Hand <see cref="After"/> to
/// the session's <c>afterDraw</c>.
/// </summary>
internal sealed unsafe class RedrawCheck
{
    private readonly int _every;
    private readonly string? _keep;
    private int _partial;
    private int _worst;

    /// <param name="every">Which partial frames are checked: every n-th.</param>
    /// <param name="keep">A folder for both pictures of the frame that differed most.</param>
    public RedrawCheck(int every, string? keep = null)
    {
        _every = every;
        _keep = keep;
    }

    /// <summary>Partial frames compared.</summary>
    public int compared { get; private set; }

    /// <summary>The frames whose two pictures differed: which, how many pixels, and where.</summary>
    public List<string> faults { get; } = new();

    public void After(DrawListRenderer renderer, DrawList list)
    {
        if (renderer.redrawn >= 1 || ++_partial % _every != 0)
        {
            return;
        }
        Rlgl.DrawRenderBatchActive();
        var partial = Raylib.LoadImageFromScreen();
        renderer.Invalidate();
        renderer.Draw(list);
        Rlgl.DrawRenderBatchActive();
        var whole = Raylib.LoadImageFromScreen();
        try
        {
            compared++;
            var (fault, most) = Compare(partial, whole);
            if (fault != null)
            {
                if (most > _worst && _keep != null)
                {
                    _worst = most;
                    Directory.CreateDirectory(_keep);
                    Raylib.ExportImage(partial, Path.Combine(_keep, "redraw-partial.png"));
                    Raylib.ExportImage(whole, Path.Combine(_keep, "redraw-whole.png"));
                }
                faults.Add($"partial frame {_partial}: {fault}");
            }
        }
        finally
        {
            Raylib.UnloadImage(partial);
            Raylib.UnloadImage(whole);
        }
    }

    /// <summary>
    /// A channel may differ by this much: the renderer leaves a command that moved by less than
    /// <see cref="DrawCommand.UnseenPixels"/> where it was, and a filtered edge shifted by that little changes by a
    /// few steps, and a hard edge may land on the pixel beside or flip single pixels along it. A patch left stale by a
    /// command drawn out of bounds or a change not seen differs by far more, over pixels side by side.
    /// </summary>
    public const int Tolerance = 16;

    private static readonly int[] Neighbours = [-1, 0, 1, 0, 0, -1, 0, 1, -1, -1, 1, -1, -1, 1, 1, 1];

    private static int Difference(byte* a, byte* b, int i, int j) =>
        Math.Max(Math.Abs(a[i] - b[j]), Math.Max(Math.Abs(a[i + 1] - b[j + 1]), Math.Abs(a[i + 2] - b[j + 2])));

    /// <summary>Null when the pictures agree, else the number of pixels that differ and the rectangle round them.</summary>
    private static (string? fault, int most) Compare(Image a, Image b)
    {
        Assert.Equal((a.Width, a.Height, a.Format), (b.Width, b.Height, b.Format));
        Assert.Equal(PixelFormat.UncompressedR8G8B8A8, a.Format);
        var pa = (byte*)a.Data;
        var pb = (byte*)b.Data;
        int w = a.Width, h = a.Height;
        var differ = new int[w * h];
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var i = (y * w + x) * 4;
                var d = Difference(pa, pb, i, i);
                // a hard edge that crept by less than that may fall on the next pixel: a neighbour that matches will do
                for (var n = 0; n < 8 && d > Tolerance; n++)
                {
                    var nx = x + Neighbours[2 * n];
                    var ny = y + Neighbours[2 * n + 1];
                    if (nx >= 0 && ny >= 0 && nx < w && ny < h)
                    {
                        d = Math.Min(d, Difference(pa, pb, i, (ny * w + nx) * 4));
                    }
                }
                differ[y * w + x] = d > Tolerance ? d : 0;
            }
        }
        // a stale patch covers pixels side by side; an edge that crept flips single pixels along it
        int count = 0, x0 = int.MaxValue, y0 = int.MaxValue, x1 = -1, y1 = -1, most = 0;
        for (var y = 0; y + 1 < h; y++)
        {
            for (var x = 0; x + 1 < w; x++)
            {
                var k = y * w + x;
                if (differ[k] > 0 && differ[k + 1] > 0 && differ[k + w] > 0 && differ[k + w + 1] > 0)
                {
                    most = Math.Max(most, differ[k]);
                    count++;
                    x0 = Math.Min(x0, x);
                    y0 = Math.Min(y0, y);
                    x1 = Math.Max(x1, x + 1);
                    y1 = Math.Max(y1, y + 1);
                }
            }
        }
        return (count == 0 ? null : $"{count} blocks of 2 x 2 pixels differ (by up to {most}) within x {x0}..{x1}, y {y0}..{y1} from the top left", most);
    }
}
