using CafeClues.Engine.Logging;

namespace CafeClues.Game.World;

/// <summary>
/// The walkability of a location's floor: <see cref="sizeX"/> × <see cref="sizeY"/> tiles, each cut into
/// <see cref="divider"/> × <see cref="divider"/> nodes. Authored as one byte a node (1 walkable); the node grid the
/// search reads is made from it when first asked for.
/// </summary>
public sealed class NavigationData
{
    public const int MIN_TILE_DIVIDER = 1;
    public const int MAX_TILE_DIVIDER = 5;

    /// <summary>Floor size in tiles.</summary>
    public int sizeX;

    public int sizeY;

    /// <summary>Nodes per tile along each axis.</summary>
    public int divider = 1;

    /// <summary>Walkability of a node without data.</summary>
    public bool defaultWalkable { get; internal set; } = true;

    /// <summary>One byte a node, node (x, y) at x + y × (sizeX × divider); 1 is walkable. May be absent.</summary>
    public byte[]? gridArray;

    private PathNodeGrid? _toArray;

    /// <summary>Nodes across: sizeX × divider.</summary>
    public int width => sizeX * divider;

    /// <summary>Nodes down: sizeY × divider.</summary>
    public int height => sizeY * divider;

    /// <summary>The node grid, made from <see cref="gridArray"/> on first read; later reads give the same nodes.</summary>
    public PathNodeGrid? grid
    {
        get => _toArray ??= ToArray();
        set => SetArray(value);
    }

    /// <summary>Whether the node grid has been made.</summary>
    public bool hasGrid => _toArray != null;

    /// <summary>A fresh node grid from the bytes; null when the size is not positive.</summary>
    public PathNodeGrid? ToArray()
    {
        int w = width, h = height;
        if (w <= 0 || h <= 0)
        {
            return null;
        }
        var g = new PathNodeGrid(w, h, defaultWalkable);
        var bytes = gridArray;
        if (bytes != null)
        {
            var n = Math.Min(bytes.Length, w * h);
            for (var i = 0; i < n; i++)
            {
                g.cells[i] = (byte)(bytes[i] == 1 ? 1 : 0);
            }
        }
        return g;
    }

    /// <summary>Writes a node grid's walkability into fresh bytes; the grid becomes the cached one (also when absent).</summary>
    public void SetArray(PathNodeGrid? value)
    {
        if (value != null)
        {
            var bytes = NewBytes();
            int w = Math.Min(width, value.width), h = Math.Min(height, value.height);
            for (var y = 0; y < h; y++)
            {
                for (var x = 0; x < w; x++)
                {
                    bytes[x + y * width] = (byte)(value.IsWalkable(x, y) ? 1 : 0);
                }
            }
            gridArray = bytes;
        }
        _toArray = value;
    }

    /// <summary>Writes an array of nodes into fresh bytes and makes a node grid of them, keeping the given nodes.</summary>
    public void SetArray(PathNodeData?[,]? value)
    {
        if (value == null)
        {
            _toArray = null;
            return;
        }
        var bytes = NewBytes();
        int w = Math.Min(width, value.GetLength(0)), h = Math.Min(height, value.GetLength(1));
        var g = width > 0 && height > 0 ? new PathNodeGrid(width, height, defaultWalkable) : null;
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var node = value[x, y];
                if (node == null)
                {
                    Log.Error("Node in (" + x + "," + y + ") is null");
                    continue;
                }
                bytes[x + y * width] = (byte)(node.walkable ? 1 : 0);
                if (g != null && node.x == x && node.y == y)
                {
                    g.Adopt(node);
                }
            }
        }
        gridArray = bytes;
        _toArray = g;
    }

    /// <summary>Sets one node's walkability in the bytes and, when it has been made, in the node grid.</summary>
    public void SetData(int x, int y, bool walkable) => this[x, y] = (byte)(walkable ? 1 : 0);

    /// <summary>One node's byte (1 walkable); reading a node without data gives the default.</summary>
    public byte this[int x, int y]
    {
        get
        {
            var i = x + y * width;
            if (gridArray == null || (uint)i >= (uint)gridArray.Length)
            {
                return (byte)(defaultWalkable ? 1 : 0);
            }
            return gridArray[i];
        }
        set
        {
            gridArray ??= NewBytes();
            var i = x + y * width;
            if ((uint)x >= (uint)width || (uint)y >= (uint)height || i >= gridArray.Length)
            {
                return;
            }
            gridArray[i] = value;
            _toArray?.SetWalkable(x, y, value == 1);
        }
    }

    private byte[] NewBytes()
    {
        var bytes = new byte[Math.Max(0, width * height)];
        if (defaultWalkable)
        {
            Array.Fill(bytes, (byte)1);
        }
        return bytes;
    }
}
