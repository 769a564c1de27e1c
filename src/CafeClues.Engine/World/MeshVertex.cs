using System.Numerics;

namespace CafeClues.Engine.World;

/// <summary>A corner of a built triangle: a local position (world units, y up) and a texture coordinate (0..1, y down, of the texture file).</summary>
public readonly record struct MeshVertex(Vector2 position, Vector2 uv);
