namespace CafeClues.Engine.World;

/// <summary>
/// What a shader does on this painter: turns a mesh and its material into textured triangles in the mesh's local
/// space. Built once per change of the mesh or the material, then only moved by the camera each frame.
/// </summary>
public abstract class MeshProgram
{
    /// <summary>Draws the mesh's triangles as they are, with its texture coordinates.</summary>
    public static readonly MeshProgram Plain = new PlainProgram();

    /// <summary>Appends three corners per triangle.</summary>
    public abstract void Build(Mesh mesh, Material material, List<MeshVertex> triangles);

    private sealed class PlainProgram : MeshProgram
    {
        public override void Build(Mesh mesh, Material material, List<MeshVertex> triangles)
        {
            var v = mesh.vertices;
            var uv = mesh.uv;
            var t = mesh.triangles;
            for (var i = 0; i + 2 < t.Length; i += 3)
            {
                if ((uint)t[i] >= v.Length || (uint)t[i + 1] >= v.Length || (uint)t[i + 2] >= v.Length)
                {
                    continue;
                }
                for (var k = 0; k < 3; k++)
                {
                    var c = t[i + k];
                    var tex = c < uv.Length ? uv[c] : default;
                    // mesh coordinates count from the texture's bottom; the painter's from its top
                    triangles.Add(new MeshVertex(new System.Numerics.Vector2(v[c].X, v[c].Y), new System.Numerics.Vector2(tex.X, 1 - tex.Y)));
                }
            }
        }
    }
}
