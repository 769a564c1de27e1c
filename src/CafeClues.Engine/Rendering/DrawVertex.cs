namespace CafeClues.Engine.Rendering;

/// <summary>A corner of a textured triangle: screen pixels (origin top left, y down) and a texture coordinate (0..1 of the picture file, origin top left).</summary>
public readonly record struct DrawVertex(float x, float y, float u, float v);
