using System.Numerics;
using CafeClues.Engine.World;

namespace CafeClues.Game.World;

/// <summary>
/// The tile wall's drawing: the wall picture repeated along the wall mesh, upright, its bottom following the slanted
/// floor line, with a rectangular hole cut out (a door or a window). The painter has no programmable shaders, so
/// each repeat becomes a few textured triangles, made once when the wall is built.
/// </summary>
/// <remarks>
/// Mesh coordinates: the first counts repeats along the wall from corner 0, the second rises from the floor line (0)
/// to the wall's top (1 − slant). Within a repeat at fraction f, the picture is read at (f, v + f × slant): the floor
/// line climbs the picture as it crosses it. The hole ("_Hole") is in picture pixels: along the wall from corner 0
/// and up from the floor line.
/// </remarks>
public sealed class TileWallShader : MeshProgram
{
    private static readonly int FragmentId = Shader.PropertyToID("_Fragment");
    private static readonly int OffsetYId = Shader.PropertyToID("_OffsetY");
    private static readonly int HoleId = Shader.PropertyToID("_Hole");

    public override void Build(Mesh mesh, Material material, List<MeshVertex> triangles)
    {
        var v = mesh.vertices;
        var uv = mesh.uv;
        var tex = material.mainTexture;
        if (v.Length < 4 || uv.Length < 4 || tex == null)
        {
            return;
        }
        var frag = material.GetVector(FragmentId);
        var repeats = uv[3].X;
        var top = uv[0].Y;
        if (repeats <= 0 || top <= 0 || frag.X <= 0 || frag.Y <= 0)
        {
            return;
        }
        var slant = MathF.Abs(material.GetFloat(OffsetYId)) / frag.Y;
        var w = frag.X * tex.width;
        var h = frag.Y * tex.height;
        var hole = material.GetVector(HoleId);
        var hasHole = hole.Z > 0 && hole.W > 0;
        var hu0 = hole.X / w;
        var hu1 = (hole.X + hole.Z) / w;
        var hv0 = hole.Y / h;
        var hv1 = (hole.Y + hole.W) / h;
        // half a texel in from the picture's edges, so that the seams between repeats never show its neighbours
        var inset = new Vector2(0.5f / tex.width, 0.5f / tex.height);
        var wall = new Wall(v, repeats, top, frag, slant, inset);
        for (var k = 0; k < repeats; k++)
        {
            var u0 = (float)k;
            var u1 = MathF.Min(k + 1, repeats);
            if (!hasHole || hu1 <= u0 || hu0 >= u1 || hv1 <= 0 || hv0 >= top)
            {
                wall.Quad(triangles, k, u0, u1, 0, top);
                continue;
            }
            var a = MathF.Max(u0, hu0);
            var b = MathF.Min(u1, hu1);
            wall.Quad(triangles, k, u0, a, 0, top);
            wall.Quad(triangles, k, b, u1, 0, top);
            wall.Quad(triangles, k, a, b, 0, MathF.Max(0, hv0));
            wall.Quad(triangles, k, a, b, MathF.Min(top, hv1), top);
        }
    }

    private readonly struct Wall
    {
        private readonly Vector2 _origin;
        private readonly Vector2 _along;
        private readonly Vector2 _up;
        private readonly Vector4 _frag;
        private readonly float _slant;
        private readonly Vector2 _inset;

        public Wall(Vector3[] v, float repeats, float top, Vector4 frag, float slant, Vector2 inset)
        {
            _inset = inset;
            // corners: 0 top at the first end, 1 top at the other end, 2 bottom at the first end, 3 bottom at the other
            _origin = new Vector2(v[2].X, v[2].Y);
            _along = (new Vector2(v[3].X, v[3].Y) - _origin) / repeats;
            _up = (new Vector2(v[0].X, v[0].Y) - _origin) / top;
            _frag = frag;
            _slant = slant;
        }

        public void Quad(List<MeshVertex> t, int repeat, float u0, float u1, float v0, float v1)
        {
            if (u1 - u0 <= 1e-6f || v1 - v0 <= 1e-6f)
            {
                return;
            }
            var tl = Corner(repeat, u0, v1);
            var tr = Corner(repeat, u1, v1);
            var bl = Corner(repeat, u0, v0);
            var br = Corner(repeat, u1, v0);
            t.Add(tl);
            t.Add(tr);
            t.Add(bl);
            t.Add(br);
            t.Add(bl);
            t.Add(tr);
        }

        private MeshVertex Corner(int repeat, float u, float v)
        {
            var f = u - repeat;
            var position = _origin + _along * u + _up * v;
            var tx = Math.Clamp(_frag.Z + f * _frag.X, _frag.Z + _inset.X, _frag.Z + _frag.X - _inset.X);
            var ty = Math.Clamp(_frag.W + (v + f * _slant) * _frag.Y, _frag.W + _inset.Y, _frag.W + _frag.Y - _inset.Y);
            // the mesh counts texture rows from the bottom; the painter from the top
            return new MeshVertex(position, new Vector2(tx, 1 - ty));
        }
    }
}
