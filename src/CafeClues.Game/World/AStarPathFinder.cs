using CafeClues.Engine.World;

namespace CafeClues.Game.World;

/// <summary>
/// The grid A* over a location's node grid. It reads walkability live from the grid and keeps the grid's
/// connected regions, so that an end in another region is refused without a search.
/// </summary>
public sealed class AStarPathFinder : IPathFinder
{
    private readonly List<int> _cells = new();

    public AStarPathFinder(PathNodeGrid inGrid)
    {
        ArgumentNullException.ThrowIfNull(inGrid);
        grid = inGrid;
        // one search a grid: its regions are the grid's
        search = inGrid.search ??= new GridAStar(inGrid.width, inGrid.height, inGrid.cells);
    }

    public PathNodeGrid grid { get; }

    /// <summary>The engine's search, for stepping a long search over several frames.</summary>
    public GridAStar search { get; }

    public List<PathNodeData>? Search(NodePoint startPoint, NodePoint endPoint)
    {
        Begin(startPoint, endPoint);
        if (search.status == GridSearchStatus.Running)
        {
            search.Step(int.MaxValue);
        }
        return Result();
    }

    internal GridSearchStatus Begin(NodePoint startPoint, NodePoint endPoint) =>
        search.Begin(startPoint.x, startPoint.y, endPoint.x, endPoint.y);

    /// <summary>The nodes of the search that has just finished, or null.</summary>
    internal List<PathNodeData>? Result()
    {
        var list = new List<PathNodeData>();
        return Result(list) ? list : null;
    }

    /// <summary>Fills a list with the nodes of the search that has just finished; false when it found none.</summary>
    internal bool Result(List<PathNodeData> into)
    {
        into.Clear();
        if (!search.GetPath(_cells))
        {
            return false;
        }
        foreach (var i in _cells)
        {
            into.Add(grid.NodeAt(i));
        }
        _cells.Clear();
        return true;
    }

    /// <summary>Fills a list with the node indices of the search that has just finished; false when it found none.</summary>
    internal bool Result(List<int> into) => search.GetPath(into);
}
