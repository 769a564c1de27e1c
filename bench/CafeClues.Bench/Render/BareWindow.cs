using System.Diagnostics;
using System.Globalization;
using CafeClues.Desktop;
using CafeClues.Desktop.Diagnostics;
using Raylib_cs;

namespace CafeClues.Bench.Render;

/// <summary>
/// The yardstick for the game's start: a raylib window of the game's size that draws one frame and closes, in a
/// process of its own. Prints the milliseconds from the start of its process to the end of that frame.
/// </summary>
public static class BareWindow
{
    public const string Marker = "first frame ms ";

    public const string MemoryMarker = "memory ";

    public static int Run(string[] args, TextWriter output)
    {
        if (args.Length == 4 && args[0] == "--quads" && args[2] == "--seconds" &&
            int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out var quads) &&
            double.TryParse(args[3], NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds))
        {
            return Quads(quads, seconds, output);
        }
        if (args.Length != 0)
        {
            Console.Error.WriteLine("bare-window: expected no argument, or --quads N --seconds S");
            return 2;
        }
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

    /// <summary>
    /// The yardstick for the game's memory: the same window drawing <paramref name="quads"/> textured quads a frame
    /// at 60 frames a second, all of one item picture (with mipmaps, as the game loads them), for a while.
    /// Prints the process's figures once at the end, as the game's statistics give them.
    /// </summary>
    private static unsafe int Quads(int quads, double seconds, TextWriter output)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(DesktopOptions.DefaultWidth, DesktopOptions.DefaultHeight, "bare window");
        var files = new[] { Path.Combine(AppContext.BaseDirectory, "content", "art", "items", "bag_1.png") };
        var textures = new Texture2D[1];
        for (var i = 0; i < textures.Length; i++)
        {
            var image = Raylib.LoadImage(files[i]);
            Raylib.ImageMipmaps(&image);
            textures[i] = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
            Raylib.SetTextureFilter(textures[i], TextureFilter.Trilinear);
        }
        var clock = Stopwatch.StartNew();
        var frame = 0;
        while (clock.Elapsed.TotalSeconds < seconds && !Raylib.WindowShouldClose())
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.RayWhite);
            for (var q = 0; q < quads; q++)
            {
                var t = textures[q % textures.Length];
                var x = (q % 10) * 54 + (frame % 20);
                var y = (q / 10) * 64;
                Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width, t.Height), new Rectangle(x, y, 54, 54), System.Numerics.Vector2.Zero, 0, Color.White);
            }
            Raylib.EndDrawing();
            frame++;
            // paced by sleeping, as the game is (raylib's own pacing spins)
            var next = frame / 60.0 - clock.Elapsed.TotalSeconds;
            if (next > 0)
            {
                Thread.Sleep(TimeSpan.FromSeconds(next));
            }
        }
        using (var memory = new ProcessMemory())
        {
            memory.Sample();
            output.WriteLine(MemoryMarker + string.Join(' ', new[] { memory.resident, memory.managed, memory.native, memory.threads }.Select(v => v.ToString(CultureInfo.InvariantCulture))));
        }
        foreach (var t in textures)
        {
            Raylib.UnloadTexture(t);
        }
        Raylib.CloseWindow();
        return 0;
    }
}
