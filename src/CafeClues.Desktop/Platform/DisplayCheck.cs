/*
 * Probes for an X display with GLX and words the first obstacle found as a message. The checks go
 * from cheap to costly: the environment variable, the X11 library, the connection, then the GLX
 * extension. Each one depends on the one before it.
 */
namespace CafeClues.Desktop.Platform;

/// <summary>Tells, before any window is made, whether this machine can show one, and if not, what is missing.</summary>
public static class DisplayCheck
{
    /// <summary>Null when a window can open; otherwise one line for the player.</summary>
    public static string? FindProblem()
    {
        // Only Linux and FreeBSD are examined; elsewhere the answer is null without a check.
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return null;
        }
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
            return string.IsNullOrEmpty(wayland)
                ? "Café Clues needs a display: DISPLAY is not set (no X server to open a window on)"
                : "Café Clues needs an X display: DISPLAY is not set (on Wayland, enable XWayland)";
        }
        IntPtr handle;
        try
        {
            // A null name makes Xlib use DISPLAY, the variable tested above. The library is loaded
            // at this first call, so a missing one surfaces here as an exception.
            handle = X11Native.XOpenDisplay(IntPtr.Zero);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return $"Café Clues needs the X11 client library: cannot load {X11Native.X11Library} (install libx11-6)";
        }
        if (handle == IntPtr.Zero)
        {
            return $"Café Clues needs a display: cannot open X display \"{display}\" (is DISPLAY set?)";
        }
        try
        {
            if (!X11Native.GlXQueryExtension(handle, out _, out _))
            {
                return $"Café Clues needs OpenGL: X display \"{display}\" has no GLX extension";
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return $"Café Clues needs OpenGL: cannot load {X11Native.GlLibrary} (install libgl1)";
        }
        finally
        {
            // Runs on each way out of the block, including the returns, so the connection is
            // closed once.
            X11Native.XCloseDisplay(handle);
        }
        return null;
    }
}
