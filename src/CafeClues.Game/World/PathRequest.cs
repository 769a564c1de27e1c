using CafeClues.Engine;
using CafeClues.Engine.Net;

namespace CafeClues.Game.World;

/// <summary>
/// A path asked for without waiting: short searches are answered before the request is returned; a long one is
/// carried on by the navigation component over the next frames. Yield it from a routine to wait for it.
/// </summary>
public sealed class PathRequest : IWaitable
{
    internal PathRequest(NodePoint start, NodePoint end, Rect[]? obstacles)
    {
        this.start = start;
        this.end = end;
        this.obstacles = obstacles;
    }

    public NodePoint start { get; }

    public NodePoint end { get; }

    internal Rect[]? obstacles { get; }

    public bool isDone { get; private set; }

    /// <summary>The nodes from start to end, or null when there is none; valid once done.</summary>
    public List<PathNodeData>? path { get; private set; }

    internal void Complete(List<PathNodeData>? result)
    {
        path = result;
        isDone = true;
    }
}
