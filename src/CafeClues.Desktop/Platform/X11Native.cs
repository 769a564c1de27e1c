using System.Runtime.InteropServices;

namespace CafeClues.Desktop.Platform;

/// <summary>The few X11 and GLX calls needed to see whether a window can open, before the graphics library tries.</summary>
internal static partial class X11Native
{
    public const string X11Library = "libX11.so.6";
    public const string GlLibrary = "libGL.so.1";

    [LibraryImport(X11Library, EntryPoint = "XOpenDisplay")]
    public static partial IntPtr XOpenDisplay(IntPtr displayName);

    [LibraryImport(X11Library, EntryPoint = "XCloseDisplay")]
    public static partial int XCloseDisplay(IntPtr display);

    [LibraryImport(X11Library, EntryPoint = "XDefaultScreen")]
    public static partial int XDefaultScreen(IntPtr display);

    [LibraryImport(GlLibrary, EntryPoint = "glXQueryExtension")]
    [return: MarshalAs(UnmanagedType.Bool)]
    public static partial bool GlXQueryExtension(IntPtr display, out int errorBase, out int eventBase);
}
