using Raylib_cs;

namespace CafeClues.Desktop.Rendering;

/// <summary>Writes what the window shows as a PNG file.</summary>
internal static class Screenshot
{
    /// <summary>
    /// Call after the frame is drawn and before it is shown. The pixels are read at once; compressing and writing
    /// them (tens of milliseconds) happens on a worker, so a screenshot does not stall the frame. The file is written
    /// beside the target first and renamed over it, so that a reader never sees half a picture. The task gives
    /// null, or what went wrong.
    /// </summary>
    public static Task<string?> Take(string file)
    {
        string full, temp;
        try
        {
            full = Path.GetFullPath(file);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }
            // raylib picks the format by the extension, so the temporary name keeps ".png"
            temp = Path.Combine(dir ?? ".", "." + Path.GetFileNameWithoutExtension(full) + "." + Environment.ProcessId + "." +
                Guid.NewGuid().ToString("N")[..8] + ".tmp.png");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return Task.FromResult<string?>($"screenshot {file} could not be written: {e.Message}");
        }
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        return Task.Run(() => Write(image, full, temp));
    }

    private static string? Write(Image image, string full, string temp)
    {
        try
        {
            if (!Raylib.ExportImage(image, temp))
            {
                File.Delete(temp);
                return $"screenshot {full} could not be written";
            }
            File.Move(temp, full, overwrite: true);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"screenshot {full} could not be written: {e.Message}";
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
