using System.Diagnostics;
using System.Globalization;
using CafeClues.Desktop;
using Raylib_cs;

namespace CafeClues.Bench.Render;

/// <summary>
/// The yardstick for the game's start: a raylib window of the game's size that draws one frame and closes, in a
/// process of its own. Prints the milliseconds from the start of its process to the end of that frame.
/// </summary>
public static class BareWindow
{
    public const string Marker = "first frame ms ";

    public static int Run(TextWriter output)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(DesktopOptions.DefaultWidth, DesktopOptions.DefaultHeight, "bare window");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.RayWhite);
        Raylib.EndDrawing();
        double ms;
        using (var self = Process.GetCurrentProcess())
        {
            ms = (DateTime.Now - self.StartTime).TotalMilliseconds;
        }
        output.WriteLine(Marker + ms.ToString("F1", CultureInfo.InvariantCulture));
        Raylib.CloseWindow();
        return 0;
    }
}
