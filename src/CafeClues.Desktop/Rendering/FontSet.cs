/*
 * Chooses a regular and a bold .ttf file by name, loads each into a FontFace and keeps the pair
 * until Dispose. Load is the way in: it picks the files, and LoadFace returns null when one can't
 * be used, so that Load can fall back to the built-in font or to the regular face. Loading creates
 * textures, so raylib's window must already be open. Both properties may hold the same FontFace.
 */
using CafeClues.Engine.Logging;
using CafeClues.Engine.Rendering;
using Raylib_cs;

namespace CafeClues.Desktop.Rendering;

/// <summary>
/// The game's regular and bold faces from content/fonts, loaded once at a large size with the glyphs of every
/// language the game shows; raylib's built-in font when there is no font file.
/// </summary>
internal sealed class FontSet : IDisposable
{
    /// <summary>Glyphs are rasterised at this size and scaled down when drawn.</summary>
    public const int BaseSize = 96;

    private FontSet(FontFace regular, FontFace bold)
    {
        this.regular = regular;
        this.bold = bold;
    }

    public FontFace regular { get; }

    public FontFace bold { get; }

    public static FontSet Load()
    {
        var dir = Path.Combine(Resources.contentRoot, "fonts");
        string? regularFile = null;
        string? boldFile = null;
        if (Directory.Exists(dir))
        {
            var files = Directory.GetFiles(dir, "*.ttf");
            // GetFiles promises no order; sorting makes the first match, and so the chosen font,
            // the same on every machine.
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
            // With no "-Regular" name the first sorted file serves, which may be the very file
            // already chosen as bold.
            if (regularFile == null && files.Length > 0)
            {
                regularFile = files[0];
            }
        }
        var regular = regularFile != null ? LoadFace(regularFile) : null;
        if (regular == null)
        {
            Log.Warn("no font in content/fonts: using the built-in font");
            regular = new FontFace(Raylib.GetFontDefault(), owned: false);
        }
        var bold = boldFile != null ? LoadFace(boldFile) : null;
        // A missing or failed bold face shares the regular instance, so callers never meet null.
        return new FontSet(regular, bold ?? regular);
    }

    private static FontFace? LoadFace(string file)
    {
        var codepoints = Codepoints();
        var font = Raylib.LoadFontEx(file, BaseSize, codepoints, codepoints.Length);
        if (font.Texture.Id == 0 || font.GlyphCount == 0)
        {
            Log.Warn($"font {file} could not be loaded");
            return null;
        }
        // The mipmaps must exist before the trilinear filter can blend between them, and the call
        // updates the texture struct by reference, so both come before FontFace takes the font.
        Raylib.GenTextureMipmaps(ref font.Texture);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return new FontFace(font, owned: true);
    }

    /// <summary>Latin-1, Latin Extended-A, the Romanian commas, Greek, Cyrillic and the symbols the texts use.</summary>
    internal static int[] Codepoints()
    {
        // The ranges and symbols add up to 523 entries, so the list never regrows. A codepoint
        // left out here is drawn as '?' by FontFace.
        var list = new List<int>(700);
        AddRange(list, 0x20, 0x7E);
        AddRange(list, 0xA0, 0xFF);
        AddRange(list, 0x100, 0x17F);
        AddRange(list, 0x218, 0x21B);
        AddRange(list, 0x384, 0x3CE);
        AddRange(list, 0x400, 0x45F);
        AddRange(list, 0x490, 0x491);
        int[] symbols =
        [
            0x2013, 0x2014, 0x2018, 0x2019, 0x201A, 0x201C, 0x201D, 0x201E, 0x2022, 0x2026, 0x2030, 0x2039, 0x203A,
            0x20AC, 0x20BD, 0x2116, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193, 0x2212, 0x2605, 0x2606, 0x2665,
            0x2713, 0x2715,
        ];
        list.AddRange(symbols);
        return list.ToArray();
    }

    /// <summary>
    /// Both ends are included: 0x218 to 0x21B adds four codepoints.
    /// </summary>
    private static void AddRange(List<int> list, int from, int to)
    {
        for (var c = from; c <= to; c++)
        {
            list.Add(c);
        }
    }

    public void Dispose()
    {
        if (regular.owned)
        {
            Raylib.UnloadFont(regular.font);
        }
        // The reference check keeps a shared face from being unloaded twice.
        if (bold != regular && bold.owned)
        {
            Raylib.UnloadFont(bold.font);
        }
    }
}
