using Raylib_cs;

namespace CafeClues.Desktop.Rendering;

/// <summary>Writes what the window shows as a PNG file.</summary>
internal static class Screenshot
{
    /// <summary>
    /// Call after the frame is drawn and before it is shown. Writes beside the target first and renames over it,
    /// so that a reader never sees half a picture. Returns null, or what went wrong.
    /// </summary>
    public static string? Write(string file)
    {
        try
        {
            var full = Path.GetFullPath(file);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }
            // raylib picks the format by the extension, so the temporary name keeps ".png"
            var temp = Path.Combine(dir ?? ".", "." + Path.GetFileNameWithoutExtension(full) + "." + Environment.ProcessId + ".tmp.png");
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            bool ok;
            try
            {
                ok = Raylib.ExportImage(image, temp);
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
            if (!ok)
            {
                File.Delete(temp);
                return $"screenshot {full} could not be written";
            }
            File.Move(temp, full, overwrite: true);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"screenshot {file} could not be written: {e.Message}";
        }
    }
}
