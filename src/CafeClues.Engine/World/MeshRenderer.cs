/*
 * Caches the triangles that a shader's program builds from a mesh and a material, and hands them
 * to the world pass. Prepare is the gate: it finds the filter, compares mesh and material with
 * those of the last build, and rebuilds only on a difference. GetBounds runs it and reports false
 * when there is nothing to draw. Emit makes no check of its own, so it must follow a GetBounds
 * that returned true.
 */
using System.Numerics;

namespace CafeClues.Engine.World;

/// <summary>Draws the mesh of the object's <see cref="MeshFilter"/> with a material.</summary>
public sealed class MeshRenderer : Renderer
{
    private Material? _material;
    /// <summary>
    /// Tells the material getter to skip the copy, and OnCloned to make one.
    /// </summary>
    private bool _ownMaterial;
    private List<MeshVertex> _built = new();
    private Mesh? _builtMesh;
    /// <summary>
    /// Compared along with the reference, because a mesh changed in place is still the same object.
    /// </summary>
    private int _builtMeshVersion = -1;
    private Material? _builtMaterial;
    private int _builtMaterialVersion = -1;
    private Rect _builtBounds;
    private MeshFilter? _filter;

    /// <summary>The material, shared with whoever else uses it.</summary>
    public Material? sharedMaterial
    {
        get => _material;
        set
        {
            _material = value;
            _ownMaterial = false;
        }
    }

    /// <summary>This renderer's own material: a copy of the shared one, made on first use.</summary>
    public Material? material
    {
        get
        {
            if (_material != null && !_ownMaterial)
            {
                // The copy is a different object, so the next Prepare sees a changed material and
                // rebuilds.
                _material = new Material(_material);
                _ownMaterial = true;
            }
            return _material;
        }
        set
        {
            _material = value;
            // An assigned material counts as own without being copied; null leaves nothing to own.
            _ownMaterial = value != null;
        }
    }

    /// <summary>The corners the material's program made from the mesh (local space, three per triangle).</summary>
    public IReadOnlyList<MeshVertex> builtTriangles
    {
        get
        {
            Prepare();
            return _built;
        }
    }

    /// <summary>
    /// Gives the clone a list of its own, since a rebuild clears the list and would empty the
    /// template's too. The null _builtMesh differs from whatever mesh Prepare finds, which forces
    /// the first build.
    /// </summary>
    protected internal override void OnCloned(Component template)
    {
        _built = new List<MeshVertex>();
        _builtMesh = null;
        _builtMaterial = null;
        _filter = null;
        if (_ownMaterial && _material != null)
        {
            _material = new Material(_material);
        }
    }

    private bool Prepare()
    {
        if (_filter == null || _filter.gameObject != gameObject || _filter.destroyed)
        {
            _filter = GetComponent<MeshFilter>();
        }
        var mesh = _filter?.mesh;
        var mat = _material;
        if (mesh == null || mat == null)
        {
            return false;
        }
        if (mesh != _builtMesh || mesh.version != _builtMeshVersion || mat != _builtMaterial || mat.version != _builtMaterialVersion)
        {
            // Programs append, so the old corners must go first.
            _built.Clear();
            mat.shader.program.Build(mesh, mat, _built);
            _builtMesh = mesh;
            _builtMeshVersion = mesh.version;
            _builtMaterial = mat;
            _builtMaterialVersion = mat.version;
            _builtBounds = BoundsOf(_built);
        }
        // Without a texture the answer is false even though triangles were built, because Emit
        // passes mainTexture on as non-null.
        return _built.Count >= 3 && mat.mainTexture != null;
    }

    /// <summary>
    /// Starts from the first corner, not from zero, so the box is not stretched to the origin: (2,
    /// 1), (5, 3), (2, 4) give x 2, y 1, width 3, height 3.
    /// </summary>
    private static Rect BoundsOf(List<MeshVertex> vs)
    {
        if (vs.Count == 0)
        {
            return default;
        }
        var min = vs[0].position;
        var max = min;
        foreach (var v in vs)
        {
            min = Vector2.Min(min, v.position);
            max = Vector2.Max(max, v.position);
        }
        return new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    internal override bool GetBounds(in Matrix4x4 m, out Rect bounds)
    {
        if (!Prepare())
        {
            bounds = default;
            return false;
        }
        var b = _builtBounds;
        var a = Transform2(new Vector2(b.xMin, b.yMin), m);
        var ex = Transform2(new Vector2(b.xMax, b.yMin), m) - a;
        var ey = Transform2(new Vector2(b.xMin, b.yMax), m) - a;
        bounds = WorldPass.BoundsOf(a, ex, ey);
        return true;
    }

    private static Vector2 Transform2(Vector2 p, in Matrix4x4 m)
    {
        var v = Vector3.Transform(new Vector3(p, 0), m);
        return new Vector2(v.X, v.Y);
    }

    internal override void Emit(WorldPass pass, in Matrix4x4 m, float alpha)
    {
        var mat = _material!;
        pass.AddTriangles(this, mat.mainTexture!, _built, m, color * mat.color, alpha);
    }
}
