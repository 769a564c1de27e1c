namespace CafeClues.Engine.Rendering;

/// <summary>
/// A copy of the draw list a host last put on the screen, so that it can tell whether a new list would show
/// anything else. A host that redraws only on a difference costs next to nothing while the screen stands still.
/// </summary>
public sealed class DrawListSnapshot
{
    private DrawCommand[] _items = new DrawCommand[1024];
    private DrawVertex[] _vertices = new DrawVertex[1024];
    private int _count;
    private int _width;
    private int _height;
    private Color _background;
    private bool _valid;

    /// <summary>Whether a list has been captured since the last <see cref="Invalidate"/>.</summary>
    public bool valid => _valid;

    /// <summary>Takes the list as the one on the screen now.</summary>
    public void Capture(DrawList list)
    {
        var commands = list.commands;
        if (_items.Length < commands.Length)
        {
            _items = new DrawCommand[Math.Max(commands.Length, _items.Length * 2)];
        }
        commands.CopyTo(_items);
        // the copy only describes pictures: it must not keep destroyed objects alive
        for (var i = 0; i < commands.Length; i++)
        {
            _items[i].source = null;
        }
        if (_count > commands.Length)
        {
            Array.Clear(_items, commands.Length, _count - commands.Length);
        }
        _count = commands.Length;
        var vertices = list.vertices;
        if (_vertices.Length < vertices.Length)
        {
            _vertices = new DrawVertex[Math.Max(vertices.Length, _vertices.Length * 2)];
        }
        vertices.CopyTo(_vertices);
        _width = list.screenWidth;
        _height = list.screenHeight;
        _background = list.background;
        _valid = true;
    }

    /// <summary>Forgets the captured list, so that the next one counts as changed.</summary>
    public void Invalidate() => _valid = false;

    /// <summary>Commands in the captured list.</summary>
    public int count => _count;

    /// <summary>
    /// Lists the commands that draw differently: their places in the new list and in the captured one. With as many
    /// commands as before each place is compared with its own; otherwise everything between the first and the last
    /// difference counts as changed. False when the whole screen has to be drawn again (nothing captured, another
    /// screen size or background).
    /// </summary>
    public bool FindChanges(DrawList list, List<int> changedNow, List<int> changedBefore)
    {
        changedNow.Clear();
        changedBefore.Clear();
        if (!_valid || list.screenWidth != _width || list.screenHeight != _height || list.background != _background)
        {
            return false;
        }
        var commands = list.commands;
        if (commands.Length == _count)
        {
            for (var i = 0; i < commands.Length; i++)
            {
                if (!Same(list, i, i))
                {
                    changedNow.Add(i);
                    changedBefore.Add(i);
                }
            }
            return true;
        }
        var shorter = Math.Min(commands.Length, _count);
        var head = 0;
        while (head < shorter && Same(list, head, head))
        {
            head++;
        }
        var tail = 0;
        while (tail < shorter - head && Same(list, commands.Length - 1 - tail, _count - 1 - tail))
        {
            tail++;
        }
        for (var i = head; i < commands.Length - tail; i++)
        {
            changedNow.Add(i);
        }
        for (var i = head; i < _count - tail; i++)
        {
            changedBefore.Add(i);
        }
        return true;
    }

    /// <summary>True when the list would draw what the captured one drew.</summary>
    public bool Matches(DrawList list)
    {
        if (!_valid || list.count != _count || list.screenWidth != _width || list.screenHeight != _height ||
            list.background != _background)
        {
            return false;
        }
        for (var i = 0; i < list.count; i++)
        {
            if (!Same(list, i, i))
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Whether command <paramref name="now"/> of the list draws what captured command <paramref name="before"/> drew.</summary>
    private bool Same(DrawList list, int now, int before)
    {
        ref readonly var c = ref list.commands[now];
        ref readonly var o = ref _items[before];
        if (!c.LooksLike(in o))
        {
            return false;
        }
        if (c.kind != DrawKind.Triangles)
        {
            return true;
        }
        var vertices = list.vertices;
        if (c.vertexStart < 0 || c.vertexStart + c.vertexCount > vertices.Length || o.vertexStart < 0 ||
            o.vertexStart + o.vertexCount > _vertices.Length)
        {
            return false;
        }
        var a = vertices.Slice(c.vertexStart, c.vertexCount);
        var b = _vertices.AsSpan(o.vertexStart, o.vertexCount);
        for (var k = 0; k < a.Length; k++)
        {
            if (MathF.Abs(a[k].x - b[k].x) > DrawCommand.UnseenPixels || MathF.Abs(a[k].y - b[k].y) > DrawCommand.UnseenPixels ||
                a[k].u != b[k].u || a[k].v != b[k].v)
            {
                return false;
            }
        }
        return true;
    }
}
