using Raylib_cs;

namespace CafeClues.Desktop.Rendering;

/// <summary>Where a glyph's pixels are in the atlas, its clear border included.</summary>
internal readonly record struct AtlasPlace(Texture2D texture, int x, int y, int width, int height);
