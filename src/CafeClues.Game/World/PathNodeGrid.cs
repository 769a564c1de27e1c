using CafeClues.Engine.World;

namespace CafeClues.Game.World;

/// <summary>
/// The node grid of a location, indexed [x, y]: one walkability byte per node, read live by the search, and the
/// node objects, made when first asked for so that a large grid costs its bytes and not a million objects.
/// </summary>
public sealed class PathNodeGrid
{
    private readonly PathNodeData?[] _nodes;

    public PathNodeGrid(int width, int height, bool walkable = true)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"a node grid needs a positive size, not {width} x {height}");
        }
        this.width = width;
        this.height = height;
        cells = new byte[width * height];
        if (walkable)
        {
            Array.Fill(cells, (byte)1);
        }
        _nodes = new PathNodeData?[cells.Length];
    }

    public int width { get; }

    public int height { get; }

    /// <summary>1 for a walkable node, 0 for a blocked one, node (x, y) at x + y × width.</summary>
    internal byte[] cells { get; }

    /// <summary>The search over this grid, with its connected regions; made by the first path finder.</summary>
    internal GridAStar? search { get; set; }

    public int GetLength(int dimension) => dimension == 0 ? width : height;

    public bool Contains(int x, int y) => (uint)x < (uint)width && (uint)y < (uint)height;

    /// <summary>The node at (x, y); fails outside the grid, like an array.</summary>
    public PathNodeData this[int x, int y]
    {
        get
        {
            if (!Contains(x, y))
            {
                throw new IndexOutOfRangeException($"node ({x},{y}) is outside the {width} x {height} grid");
            }
            var i = x + y * width;
            return _nodes[i] ??= new PathNodeData(this, x, y);
        }
    }

    public bool IsWalkable(int x, int y) => Contains(x, y) && cells[x + y * width] == 1;

    /// <summary>A lasting change of one node.</summary>
    public void SetWalkable(int x, int y, bool walkable)
    {
        if (!Contains(x, y))
        {
            return;
        }
        var i = x + y * width;
        var b = (byte)(walkable ? 1 : 0);
        if (cells[i] == b)
        {
            return;
        }
        cells[i] = b;
        search?.CellChanged(x, y);
    }

    /// <summary>Takes a node made elsewhere into the grid; its walkability becomes the grid's.</summary>
    internal void Adopt(PathNodeData node)
    {
        var w = node.walkable;
        var i = node.x + node.y * width;
        node.grid = this;
        _nodes[i] = node;
        cells[i] = (byte)(w ? 1 : 0);
    }

    /// <summary>The node index for a node made on request (node objects of a path).</summary>
    internal PathNodeData NodeAt(int index) => _nodes[index] ??= new PathNodeData(this, index % width, index / width);
}
