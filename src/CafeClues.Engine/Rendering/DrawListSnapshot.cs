namespace CafeClues.Engine.Rendering;

/// <summary>
/// A copy of the draw list a host last put on the screen, so that it can tell whether a new list would show
/// anything else. A host that redraws only on a difference costs next to nothing while the screen stands still.
/// </summary>
public sealed class DrawListSnapshot
{
    private DrawCommand[] _items = new DrawCommand[1024];
    private DrawVertex[] _vertices = new DrawVertex[1024];
    private DrawCommand[] _spareItems = new DrawCommand[1024];
    private DrawVertex[] _spareVertices = new DrawVertex[1024];

    /// <summary>Commands the spare copy held when it was last the capture.</summary>
    private int _spareCount;
    private int _count;
    private int _width;
    private int _height;
    private Color _background;
    private bool _valid;

    /// <summary>Whether a list has been captured since the last <see cref="Invalidate"/>.</summary>
    public bool valid => _valid;

    /// <summary>
    /// Takes the list as the one on the screen now. A command that looks like the one it follows (see
    /// <see cref="FindChanges"/>) keeps the captured copy, which is what the screen still shows of it: a command
    /// creeping by less than <see cref="DrawCommand.UnseenPixels"/> a frame is then seen once its steps add up,
    /// though other parts of the screen are drawn again every frame.
    /// </summary>
    public void Capture(DrawList list)
    {
        var commands = list.commands;
        var vertices = list.vertices;
        EnsureSpare(commands.Length, vertices.Length);
        var items = _spareItems;
        var verts = _spareVertices;
        commands.CopyTo(items);
        vertices.CopyTo(verts);
        if (_valid && list.screenWidth == _width && list.screenHeight == _height && list.background == _background)
        {
            // the places that follow one another: each its own with as many commands, else the unchanged head and tail
            var shorter = Math.Min(commands.Length, _count);
            var head = 0;
            while (head < shorter && Keep(list, items, verts, head, head))
            {
                head++;
            }
            if (commands.Length == _count)
            {
                for (var i = head + 1; i < commands.Length; i++)
                {
                    Keep(list, items, verts, i, i);
                }
            }
            else
            {
                var tail = 0;
                while (tail < shorter - head && Keep(list, items, verts, commands.Length - 1 - tail, _count - 1 - tail))
                {
                    tail++;
                }
            }
        }
        // the copy only describes pictures: it must not keep destroyed objects alive
        for (var i = 0; i < commands.Length; i++)
        {
            items[i].source = null;
        }
        if (_spareCount > commands.Length)
        {
            Array.Clear(items, commands.Length, _spareCount - commands.Length);
        }
        _spareCount = _count;
        _spareItems = _items;
        _spareVertices = _vertices;
        _items = items;
        _vertices = verts;
        _count = commands.Length;
        _width = list.screenWidth;
        _height = list.screenHeight;
        _background = list.background;
        _valid = true;
    }

    /// <summary>
    /// When command <paramref name="now"/> looks like captured command <paramref name="before"/>, puts the captured
    /// copy (with its corners) in its place in the new capture.
    /// </summary>
    private bool Keep(DrawList list, DrawCommand[] items, DrawVertex[] verts, int now, int before)
    {
        if (!Same(list, now, before))
        {
            return false;
        }
        ref var kept = ref items[now];
        var start = kept.vertexStart;
        var old = _items[before];
        if (old.kind == DrawKind.Triangles)
        {
            // the corners shown, where the new list keeps this command's corners
            _vertices.AsSpan(old.vertexStart, old.vertexCount).CopyTo(verts.AsSpan(start, old.vertexCount));
            old.vertexStart = start;
        }
        kept = old;
        return true;
    }

    private void EnsureSpare(int commands, int vertices)
    {
        if (_spareItems.Length < commands)
        {
            _spareItems = new DrawCommand[Math.Max(commands, _items.Length * 2)];
        }
        if (_spareVertices.Length < vertices)
        {
            _spareVertices = new DrawVertex[Math.Max(vertices, _vertices.Length * 2)];
        }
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
