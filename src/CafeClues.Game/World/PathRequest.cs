using CafeClues.Engine;
using CafeClues.Engine.Net;

namespace CafeClues.Game.World;

/// <summary>
/// A path asked for without waiting: short searches are answered before the request is returned; a long one is
/// carried on by the navigation component over the next frames. Yield it from a routine to wait for it.
/// </summary>
public sealed class PathRequest : IWaitable
{
    private readonly List<PathNodeData> _nodes = new();
    // the path as node indices (x + y × grid width): what a walk reads, without node objects
    private readonly List<int> _cells = new(256);
    private PathNodeGrid? _grid;
    private bool _found;
    private bool _nodesMade;

    /// <summary>A request to be filled by <see cref="NavigationComponent.RequestPath"/>, and filled again when done.</summary>
    public PathRequest()
    {
        isDone = true;
    }

    public NodePoint start { get; private set; }

    public NodePoint end { get; private set; }

    internal Rect[]? obstacles { get; private set; }

    public bool isDone { get; private set; }

    /// <summary>
    /// The nodes from start to end, or null when there is none; valid once done. The list is the request's own:
    /// the next use of the request refills it.
    /// </summary>
    public List<PathNodeData>? path
    {
        get
        {
            if (!isDone || !_found)
            {
                return null;
            }
            if (!_nodesMade && _grid != null)
            {
                _nodesMade = true;
                foreach (var i in _cells)
                {
                    _nodes.Add(_grid.NodeAt(i));
                }
            }
            return _nodes;
        }
    }

    /// <summary>Nodes in the found path (0 when none).</summary>
    public int count => isDone && _found ? _cells.Count : 0;

    /// <summary>The k-th node of the found path.</summary>
    public NodePoint this[int k]
    {
        get
        {
            var i = _cells[k];
            var w = _grid?.width ?? 1;
            return new NodePoint(i % w, i / w);
        }
    }

    internal List<int> cells => _cells;

    internal void Reset(NodePoint from, NodePoint to, Rect[]? blocked)
    {
        start = from;
        end = to;
        obstacles = blocked;
        _nodes.Clear();
        _cells.Clear();
        _nodesMade = false;
        _found = false;
        isDone = false;
    }

    internal void Complete(bool found, PathNodeGrid? grid = null)
    {
        _found = found;
        _grid = grid;
        if (!found)
        {
            _cells.Clear();
        }
        isDone = true;
    }
}
