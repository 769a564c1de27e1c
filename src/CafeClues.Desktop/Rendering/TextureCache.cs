/*
 * Maps a sprite's path to its texture, loading it from the art folder on the first request and
 * keeping it until Dispose. Load returns a default texture, with Id 0, when the file is missing or
 * unreadable, and TryGet turns that into false.
 */
using CafeClues.Engine.Logging;
using CafeClues.Engine.Rendering;
using Raylib_cs;

namespace CafeClues.Desktop.Rendering;

/// <summary>One texture per picture file, loaded when first drawn; a file that does not load is reported once.</summary>
internal sealed class TextureCache : IDisposable
{
    private readonly Dictionary<string, Texture2D> _textures = new(StringComparer.Ordinal);

    public bool TryGet(Sprite sprite, out Texture2D texture)
    {
        if (!_textures.TryGetValue(sprite.path, out texture))
        {
            texture = Load(sprite.path);
            // Failures are stored too; otherwise a missing picture would be searched for and
            // logged on every draw.
            _textures[sprite.path] = texture;
        }
        return texture.Id != 0;
    }

    private static Texture2D Load(string path)
    {
        var file = Resources.FindFile(Path.Combine("art", path + ".png"));
        if (file == null)
        {
            Log.Warn($"picture \"{path}\" not found in the content folder");
            return default;
        }
        var texture = Raylib.LoadTexture(file);
        if (texture.Id == 0)
        {
            Log.Warn($"picture {file} could not be loaded");
            return default;
        }
        // pictures are drawn smaller than their files; mipmaps keep them smooth
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        // Clamping stops the filter from blending in pixels of the opposite edge.
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    public void Dispose()
    {
        foreach (var t in _textures.Values)
        {
            // Id 0 marks a failed load, which has nothing to unload.
            if (t.Id != 0)
            {
                Raylib.UnloadTexture(t);
            }
        }
        _textures.Clear();
    }
}
