/*
 * Holds a shape as three parallel inputs (corners, texture coordinates, corner indices) and
 * derives bounds, normals and tangents from them. Assigning an input raises the version but leaves
 * the derived values as they were, so the matching Recalculate method has to be called after the
 * inputs are set. The Recalculate methods do not depend on one another's results and do not raise
 * the version.
 */
using System.Numerics;

namespace CafeClues.Engine.World;

/// <summary>Corners, texture coordinates and triangles in an object's local space (world units, y up).</summary>
public sealed class Mesh
{
    private Vector3[] _vertices = [];
    private Vector2[] _uv = [];
    private int[] _triangles = [];

    public string name = "";

    /// <summary>Counts changes, so that what is built from the mesh is rebuilt when it changes.</summary>
    public int version { get; private set; }

    /// <summary>
    /// The getter hands out the stored array itself, so writing to its elements does not raise the
    /// version; only assigning through the setter does. Null is stored as an empty array.
    /// </summary>
    public Vector3[] vertices
    {
        get => _vertices;
        set
        {
            _vertices = value ?? [];
            version++;
        }
    }

    /// <summary>Texture coordinates, one per corner: (0, 0) the texture's bottom left, (1, 1) its top right.</summary>
    public Vector2[] uv
    {
        get => _uv;
        set
        {
            _uv = value ?? [];
            version++;
        }
    }

    /// <summary>Corner indices, three per triangle.</summary>
    public int[] triangles
    {
        get => _triangles;
        set
        {
            _triangles = value ?? [];
            version++;
        }
    }

    public Vector3[] normals { get; private set; } = [];

    public Vector4[] tangents { get; private set; } = [];

    public Vector3 boundsMin { get; private set; }

    public Vector3 boundsMax { get; private set; }

    public Rect bounds2D => new(boundsMin.X, boundsMin.Y, boundsMax.X - boundsMin.X, boundsMax.Y - boundsMin.Y);

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0)
        {
            boundsMin = boundsMax = Vector3.Zero;
            return;
        }
        // Starting from a real corner keeps the origin out of the box: corners with x from 3 to 5
        // give a minimum of 3, not 0.
        var min = _vertices[0];
        var max = _vertices[0];
        foreach (var v in _vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        boundsMin = min;
        boundsMax = max;
    }

    /// <summary>Per-corner normals: the average of the faces that share the corner.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[_vertices.Length];
        for (var t = 0; t + 2 < _triangles.Length; t += 3)
        {
            int a = _triangles[t], b = _triangles[t + 1], c = _triangles[t + 2];
            // The cast turns a negative index into a huge number, so one comparison per index
            // rejects both ends of the range.
            if ((uint)a >= n.Length || (uint)b >= n.Length || (uint)c >= n.Length)
            {
                continue;
            }
            // The cross product is left unnormalised, so its length is twice the triangle's area
            // and larger faces weigh more in the sum. Corners (0,0,0), (0,1,0), (1,0,0) give
            // (0,0,-1).
            var face = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
            n[a] += face;
            n[b] += face;
            n[c] += face;
        }
        for (var i = 0; i < n.Length; i++)
        {
            // A corner with no usable face, or whose faces cancel out, has no direction to
            // normalise and gets -Z.
            n[i] = n[i] == Vector3.Zero ? -Vector3.UnitZ : Vector3.Normalize(n[i]);
        }
        normals = n;
    }

    /// <summary>Per-corner tangents along the direction in which the first texture coordinate grows.</summary>
    public void RecalculateTangents()
    {
        var tan = new Vector3[_vertices.Length];
        // Without exactly one texture coordinate per corner the sums stay zero, and each tangent
        // falls back to +X below.
        if (_uv.Length == _vertices.Length)
        {
            for (var t = 0; t + 2 < _triangles.Length; t += 3)
            {
                int a = _triangles[t], b = _triangles[t + 1], c = _triangles[t + 2];
                if ((uint)a >= tan.Length || (uint)b >= tan.Length || (uint)c >= tan.Length)
                {
                    continue;
                }
                var e1 = _vertices[b] - _vertices[a];
                var e2 = _vertices[c] - _vertices[a];
                var d1 = _uv[b] - _uv[a];
                var d2 = _uv[c] - _uv[a];
                var det = d1.X * d2.Y - d2.X * d1.Y;
                // A triangle with no area in texture space has no defined direction, and dividing
                // by its determinant would blow up.
                if (MathF.Abs(det) < 1e-12f)
                {
                    continue;
                }
                // Solves the two edges for the step that raises only the first coordinate: edges
                // (2,0,0) and (0,2,0) with texture steps (1,0) and (0,1) give (2,0,0), later
                // normalised to (1,0,0).
                var dir = (e1 * d2.Y - e2 * d1.Y) / det;
                tan[a] += dir;
                tan[b] += dir;
                tan[c] += dir;
            }
        }
        var result = new Vector4[tan.Length];
        for (var i = 0; i < tan.Length; i++)
        {
            var v = tan[i] == Vector3.Zero ? Vector3.UnitX : Vector3.Normalize(tan[i]);
            result[i] = new Vector4(v, 1);
        }
        tangents = result;
    }
}
