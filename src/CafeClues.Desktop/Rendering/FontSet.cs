using CafeClues.Engine.Logging;
using CafeClues.Engine.Rendering;
using Raylib_cs;

namespace CafeClues.Desktop.Rendering;

/// <summary>
/// The game's regular and bold faces from content/fonts, sharing one glyph atlas; raylib's built-in font when
/// there is no font file. Loading reads the files and their metrics only: glyphs are rasterised as text needs them.
/// </summary>
internal sealed class FontSet : IDisposable
{
    private readonly GlyphAtlas _atlas;

    private FontSet(FontFace regular, FontFace bold, GlyphAtlas atlas)
    {
        this.regular = regular;
        this.bold = bold;
        _atlas = atlas;
    }

    public FontFace regular { get; }

    public FontFace bold { get; }

    /// <summary>Glyphs rasterised since start, in every face and size.</summary>
    public int glyphCount => _atlas.glyphCount;

    public int atlasPages => _atlas.pageCount;

    /// <summary>Takes in the glyphs rasterised ahead that are ready; returns how many.</summary>
    public int TakeAhead() => regular.TakeAhead() + (bold != regular ? bold.TakeAhead() : 0);

    /// <summary>Needs the window (the atlas is a texture). The fonts of the content folder given, else the run's.</summary>
    public static FontSet Load(string? contentRoot = null)
    {
        var dir = Path.Combine(contentRoot ?? Resources.contentRoot, "fonts");
        string? regularFile = null;
        string? boldFile = null;
        if (Directory.Exists(dir))
        {
            var files = Directory.GetFiles(dir, "*.ttf");
            Array.Sort(files, StringComparer.Ordinal);
            foreach (var f in files)
            {
                var name = Path.GetFileNameWithoutExtension(f);
                if (boldFile == null && name.EndsWith("-Bold", StringComparison.OrdinalIgnoreCase))
                {
                    boldFile = f;
                }
                else if (regularFile == null && name.EndsWith("-Regular", StringComparison.OrdinalIgnoreCase))
                {
                    regularFile = f;
                }
            }
            if (regularFile == null && files.Length > 0)
            {
                regularFile = files[0];
            }
        }
        var atlas = new GlyphAtlas();
        FontFace? regular = regularFile != null ? LoadFace(regularFile, atlas) : null;
        if (regular == null)
        {
            Log.Warn("no font in content/fonts: using the built-in font");
            regular = new BitmapFace(Raylib.GetFontDefault());
        }
        FontFace? bold = boldFile != null ? LoadFace(boldFile, atlas) : null;
        return new FontSet(regular, bold ?? regular, atlas);
    }

    private static TrueTypeFace? LoadFace(string file, GlyphAtlas atlas)
    {
        try
        {
            return new TrueTypeFace(Path.GetFileNameWithoutExtension(file), File.ReadAllBytes(file), atlas);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Log.Warn($"font {file} could not be loaded: {e.Message}");
            return null;
        }
    }

    public void Dispose() => _atlas.Dispose();
}
