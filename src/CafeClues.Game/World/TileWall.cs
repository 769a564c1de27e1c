using System.Numerics;
using CafeClues.Engine;
using CafeClues.Engine.Rendering;
using CafeClues.Engine.World;

namespace CafeClues.Game.World;

/// <summary>
/// A wall drawn from one small picture repeated along it. It sits on an isometric object whose size gives its
/// length (along x or along y); at start it builds a four-corner mesh spanning that length and the picture's
/// height, with a material that repeats the picture, slants it with the floor and can cut a hole in it.
/// </summary>
public sealed class TileWall : Component
{
    public const string ShaderName = "Brannock/TileWall";

    /// <summary>tan 26.5°, the slope of the isometric floor lines.</summary>
    public const float FloorSlope = 0.49858162f;

    private static readonly int IsForwardId = Shader.PropertyToID("_IsForward");
    private static readonly int FragmentId = Shader.PropertyToID("_Fragment");
    private static readonly int OffsetYId = Shader.PropertyToID("_OffsetY");
    private static readonly int IsoAngleId = Shader.PropertyToID("_IsoAngle");
    private static readonly int HoleId = Shader.PropertyToID("_Hole");

    private static readonly Shader WallShader = Shader.Register(ShaderName, new TileWallShader());

    private Sprite? _sprite;
    private bool _waiting;

    /// <summary>The hole in tiles: x and width along the wall, y and height upwards; none when width or height is 0.</summary>
    public Rect holeRect;

    /// <summary>The isometric world (tile size and height); found at rebuild when not set.</summary>
    public IsoWorld? world { get; internal set; }

    /// <summary>The isometric object the wall belongs to; its size (in tiles) gives the wall's length.</summary>
    public IsoObject? isoObject { get; internal set; }

    /// <summary>Whether a wall of the run has rebuilt (kept in the run's services).</summary>
    private sealed class RunWalls
    {
        public bool ready { get; internal set; }
    }

    /// <summary>Set by the first rebuild of the run: later walls rebuild at once.</summary>
    public static bool worldIsReady => RunServices.Current?.Find<RunWalls>()?.ready ?? false;

    /// <summary>The wall picture (a part of a texture, with its pixels per unit).</summary>
    public Sprite? sprite
    {
        get => _sprite;
        set => _sprite = value;
    }

    /// <summary>The wall's mesh, once built.</summary>
    public Mesh? mesh => GetComponent<MeshFilter>()?.mesh;

    /// <summary>The wall's material, once built.</summary>
    public Material? material => GetComponent<MeshRenderer>()?.sharedMaterial;

    protected override void Start()
    {
        isoObject ??= GetComponent<IsoObject>();
        if (isoObject == null)
        {
            return;
        }
        if (isoObject.isSettled || worldIsReady)
        {
            Rebuild();
        }
        else
        {
            _waiting = true;
        }
    }

    protected override void Update()
    {
        if (_waiting && isoObject != null && isoObject.isSettled)
        {
            _waiting = false;
            Rebuild();
        }
    }

    public void Rebuild()
    {
        services.Get<RunWalls>().ready = true;
        isoObject ??= GetComponent<IsoObject>();
        world ??= isoObject?.world ?? GameObject.FindObjectOfType<IsoWorld>();
        if (_sprite != null && world != null && isoObject != null)
        {
            Rebuild(isoObject.size);
        }
    }

    /// <summary>The picture's size in tiles: width, height, and the height without its slanted part.</summary>
    public Vector3 GetSize()
    {
        if (world == null || _sprite == null || !Usable(_sprite, world))
        {
            return Vector3.Zero;
        }
        var u = _sprite.pixelsPerUnit * world.tileSize;
        var w = _sprite.region.width;
        var h = _sprite.region.height;
        return new Vector3(w / u, h / u, h / u - FloorSlope * w / u);
    }

    /// <summary>
    /// The picture's rectangle in texture coordinates (from the texture's bottom left), as its corners top left,
    /// top right, bottom left and bottom right.
    /// </summary>
    public static Vector2[] GetUV(Sprite sprite)
    {
        var r = sprite.region;
        float tw = sprite.width, th = sprite.height;
        // regions are measured from the picture's top; texture coordinates from its bottom
        var bottom = th - r.y - r.height;
        var corners = new Vector2[4];
        ReadOnlySpan<(float cx, float cy)> c = [(0, 1), (1, 1), (0, 0), (1, 0)];
        for (var i = 0; i < 4; i++)
        {
            corners[i] = new Vector2((r.x + r.width * c[i].cx) / tw, (bottom + r.height * c[i].cy) / th);
        }
        return corners;
    }

    public void Rebuild(Vector3 isoObjectSize)
    {
        var w0 = world;
        var picture = _sprite;
        if (w0 == null || picture == null || !Usable(picture, w0))
        {
            return;
        }
        var size = isoObjectSize;
        var height = GetSize().Z;
        var length = MathF.Max(size.X, size.Y);
        var alongY = size.X < size.Y;
        var b = alongY ? 0 : length;
        var c = alongY ? length : 0;
        var corners = new[]
        {
            Project(w0, new Vector3(0, c, height)),
            Project(w0, new Vector3(b, 0, height)),
            Project(w0, new Vector3(0, c, 0)),
            Project(w0, new Vector3(b, 0, 0)),
        };
        float pw = picture.region.width, ph = picture.region.height;
        var u = picture.pixelsPerUnit * w0.tileSize;
        var repeats = length / (pw / u);
        var topV = 1 - FloorSlope * pw / ph;
        var m = mesh ?? new Mesh { name = gameObject.name };
        m.vertices = corners;
        m.uv = [new Vector2(0, topV), new Vector2(repeats, topV), new Vector2(0, 0), new Vector2(repeats, 0)];
        m.triangles = [0, 1, 2, 3, 2, 1];
        m.RecalculateBounds();
        m.RecalculateNormals();
        m.RecalculateTangents();

        var renderer = GetComponent<MeshRenderer>() ?? AddComponent<MeshRenderer>();
        var mat = renderer.sharedMaterial ?? new Material(WallShader) { name = ShaderName };
        mat.mainTexture = picture;
        var uv = GetUV(picture);
        float left = uv[0].X, right = uv[1].X, top = uv[0].Y, bottom = uv[2].Y;
        mat.SetVector(FragmentId, new Vector4(right - left, top - bottom, left, bottom));
        mat.SetFloat(IsForwardId, size.Y > size.X ? 1 : 0);
        mat.SetFloat(OffsetYId, (size.Y > size.X ? 1 : -1) * FloorSlope * pw * (top - bottom) / ph);
        mat.SetFloat(IsoAngleId, 26.5f);
        var p = picture.pixelsPerUnit;
        mat.SetVector(HoleId, holeRect.width > 0 && holeRect.height > 0
            ? new Vector4(holeRect.x * u, holeRect.y * p * w0.tileHeight, holeRect.width * u, holeRect.height * p * w0.tileHeight)
            : Vector4.Zero);

        renderer.sharedMaterial = mat;
        var filter = GetComponent<MeshFilter>() ?? AddComponent<MeshFilter>();
        filter.mesh = m;
    }

    /// <summary>A picture and a world that give a wall a size (no empty picture, no zero scale).</summary>
    private static bool Usable(Sprite picture, IsoWorld w) =>
        picture.pixelsPerUnit > 0 && picture.region.width > 0 && picture.region.height > 0 && w.tileSize > 0 && w.tileHeight > 0;

    private static Vector3 Project(IsoWorld w, Vector3 iso)
    {
        var p = w.IsoToScreen(iso);
        return new Vector3(p.X, p.Y, 0);
    }
}
