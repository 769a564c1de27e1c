using System.Runtime.InteropServices;
using Raylib_cs;

namespace CafeClues.Desktop.Tests;

/// <summary>
/// What the game's window shows on the X display, read back through a connection of our own: the pixels a player
/// sees, whatever the game's own screenshot (its back buffer) says.
/// </summary>
public sealed partial class WindowPixels
{
    private readonly Raylib_cs.Color[] _pixels;

    private WindowPixels(int width, int height, Raylib_cs.Color[] pixels)
    {
        this.width = width;
        this.height = height;
        _pixels = pixels;
    }

    public int width { get; }

    public int height { get; }

    public Raylib_cs.Color At(int x, int y) => _pixels[y * width + x];

    /// <summary>Call from the game's frame, with its window open.</summary>
    public static WindowPixels Grab()
    {
        var width = Raylib.GetScreenWidth();
        var height = Raylib.GetScreenHeight();
        // the virtual display has no window manager: the window lies undecorated where it was placed
        var at = Raylib.GetWindowPosition();
        var display = XOpenDisplay(IntPtr.Zero);
        Assert.NotEqual(IntPtr.Zero, display);
        try
        {
            var image = XGetImage(display, XDefaultRootWindow(display), (int)at.X, (int)at.Y, (uint)width, (uint)height, ~0UL, 2);
            Assert.NotEqual(IntPtr.Zero, image);
            var pixels = new Raylib_cs.Color[width * height];
            for (var y = 0; y < height; y++)
            {
                for (var x = 0; x < width; x++)
                {
                    // a 24-bit TrueColor visual: red, green and blue bytes from the top
                    var p = XGetPixel(image, x, y);
                    pixels[y * width + x] = new Raylib_cs.Color((byte)(p >> 16), (byte)(p >> 8), (byte)p, (byte)255);
                }
            }
            XDestroyImage(image);
            return new WindowPixels(width, height, pixels);
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial nint XDefaultRootWindow(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XGetImage(IntPtr display, nint drawable, int x, int y, uint width, uint height, ulong planes, int format);

    [LibraryImport("libX11.so.6")]
    private static partial ulong XGetPixel(IntPtr image, int x, int y);

    [LibraryImport("libX11.so.6")]
    private static partial int XDestroyImage(IntPtr image);
}
