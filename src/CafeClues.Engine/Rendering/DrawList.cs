namespace CafeClues.Engine.Rendering;

/// <summary>The frame's draw commands in drawing order, stored in a reused buffer.</summary>
public sealed class DrawList
{
    private DrawCommand[] _items = new DrawCommand[1024];
    private DrawVertex[] _vertices = new DrawVertex[1024];

    public int count { get; private set; }

    public ref DrawCommand this[int index] => ref _items[index];

    public ReadOnlySpan<DrawCommand> commands => _items.AsSpan(0, count);

    /// <summary>Corners of the triangle commands, in screen pixels with texture coordinates.</summary>
    public ReadOnlySpan<DrawVertex> vertices => _vertices.AsSpan(0, vertexCount);

    public int vertexCount { get; private set; }

    internal DrawVertex[] vertexBuffer => _vertices;

    /// <summary>Screen size in pixels the list was built for.</summary>
    public int screenWidth { get; internal set; }

    public int screenHeight { get; internal set; }

    /// <summary>Letterbox colour drawn behind everything.</summary>
    public Color background { get; set; } = Color.black;

    internal void Clear()
    {
        // drop references so destroyed objects can be collected
        Array.Clear(_items, 0, count);
        count = 0;
        vertexCount = 0;
    }

    /// <summary>Takes the last command back out of the list.</summary>
    internal DrawCommand RemoveLast()
    {
        var c = _items[--count];
        _items[count] = default;
        return c;
    }

    /// <summary>Reserves corners for a triangle command; returns the first one's index.</summary>
    internal int AddVertices(int n)
    {
        if (vertexCount + n > _vertices.Length)
        {
            Array.Resize(ref _vertices, Math.Max(_vertices.Length * 2, vertexCount + n));
        }
        var start = vertexCount;
        vertexCount += n;
        return start;
    }

    internal ref DrawCommand Add()
    {
        if (count == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
        }
        return ref _items[count++];
    }

    /// <summary>True when any text command shows exactly this text.</summary>
    public bool ContainsText(string text)
    {
        foreach (ref readonly var c in commands)
        {
            if (c.kind == DrawKind.Text && c.text == text)
            {
                return true;
            }
        }
        return false;
    }
}
