using System.Numerics;
using CafeClues.Engine.Rendering;

namespace CafeClues.Engine.World;

/// <summary>A shader with a texture, a tint and named properties (numbers and four-component vectors).</summary>
public sealed class Material
{
    private readonly Dictionary<int, Vector4> _properties = new();
    private Sprite? _mainTexture;
    private Color _color = Color.white;

    public Material(Shader shader) => this.shader = shader ?? throw new ArgumentNullException(nameof(shader));

    /// <summary>A copy of another material: its shader, texture, tint and properties.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        shader = source.shader;
        _mainTexture = source._mainTexture;
        _color = source._color;
        name = source.name;
        foreach (var p in source._properties)
        {
            _properties[p.Key] = p.Value;
        }
    }

    public string name = "";

    public Shader shader { get; }

    /// <summary>Counts changes, so that what is built from the material is rebuilt when it changes.</summary>
    public int version { get; private set; }

    /// <summary>The picture file the texture coordinates refer to (the whole file; a sprite's region is not applied).</summary>
    public Sprite? mainTexture
    {
        get => _mainTexture;
        set
        {
            _mainTexture = value;
            version++;
        }
    }

    public Color color
    {
        get => _color;
        set
        {
            _color = value;
            version++;
        }
    }

    public bool HasProperty(string propertyName) => _properties.ContainsKey(Shader.PropertyToID(propertyName));

    public bool HasProperty(int id) => _properties.ContainsKey(id);

    public void SetFloat(string propertyName, float value) => SetFloat(Shader.PropertyToID(propertyName), value);

    public void SetFloat(int id, float value) => SetVector(id, new Vector4(value, 0, 0, 0));

    public float GetFloat(string propertyName) => GetFloat(Shader.PropertyToID(propertyName));

    public float GetFloat(int id) => _properties.TryGetValue(id, out var v) ? v.X : 0;

    public void SetInt(string propertyName, int value) => SetFloat(propertyName, value);

    public void SetInt(int id, int value) => SetFloat(id, value);

    public int GetInt(string propertyName) => (int)GetFloat(propertyName);

    public int GetInt(int id) => (int)GetFloat(id);

    public void SetVector(string propertyName, Vector4 value) => SetVector(Shader.PropertyToID(propertyName), value);

    public void SetVector(int id, Vector4 value)
    {
        if (_properties.TryGetValue(id, out var old) && old == value)
        {
            return;
        }
        _properties[id] = value;
        version++;
    }

    public Vector4 GetVector(string propertyName) => GetVector(Shader.PropertyToID(propertyName));

    public Vector4 GetVector(int id) => _properties.TryGetValue(id, out var v) ? v : Vector4.Zero;

    public override string ToString() => name.Length > 0 ? name : shader.name;
}
