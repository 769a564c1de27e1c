namespace CafeClues.Engine.World;

/// <summary>
/// A named way of drawing a mesh. The painter has no programmable shaders: a shader's program turns the mesh and
/// the material's properties into plain textured triangles, once, when either changes.
/// </summary>
public sealed class Shader
{
    private static readonly Dictionary<string, Shader> Shaders = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, int> PropertyIds = new(StringComparer.Ordinal);
    private static readonly List<string> PropertyNames = new();

    private Shader(string name, MeshProgram program)
    {
        this.name = name;
        this.program = program;
    }

    public string name { get; }

    public MeshProgram program { get; private set; }

    /// <summary>The shader of the name; an unknown name gives one that draws the mesh as it is.</summary>
    public static Shader Find(string name)
    {
        lock (Shaders)
        {
            if (!Shaders.TryGetValue(name, out var s))
            {
                s = new Shader(name, MeshProgram.Plain);
                Shaders[name] = s;
            }
            return s;
        }
    }

    /// <summary>Gives a shader name its program (materials that already use the name take it too).</summary>
    public static Shader Register(string name, MeshProgram program)
    {
        ArgumentNullException.ThrowIfNull(program);
        var s = Find(name);
        s.program = program;
        return s;
    }

    /// <summary>A number for a property name, the same for the whole run.</summary>
    public static int PropertyToID(string name)
    {
        lock (PropertyIds)
        {
            if (!PropertyIds.TryGetValue(name, out var id))
            {
                id = PropertyNames.Count;
                PropertyNames.Add(name);
                PropertyIds[name] = id;
            }
            return id;
        }
    }

    public static string PropertyName(int id)
    {
        lock (PropertyIds)
        {
            return id >= 0 && id < PropertyNames.Count ? PropertyNames[id] : "";
        }
    }

    public override string ToString() => name;
}
