namespace CafeClues.Desktop.Rendering;

/// <summary>A glyph placed in a laid-out text: its texture, its rectangle from the text's corner and its texture coordinates.</summary>
internal readonly record struct GlyphQuad(uint texture, float x, float y, float width, float height, float u0, float v0, float u1, float v1);
