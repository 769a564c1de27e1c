using System.Numerics;
using CafeClues.Engine;
using CafeClues.Engine.World;

namespace CafeClues.Game.World;

/// <summary>
/// The navigation of a location: its walkability grid and the path search over it. Positions are isometric
/// floor points (tiles); a point lies in node (floor(x × divider), floor(y × divider)).
/// </summary>
public sealed class NavigationComponent : Component, IIsoNavigationComponent
{
    public const int MAX_OBJECT_OFFSET = 2;

    public NavigationData? data;

    /// <summary>The search object, made by the first search over the node grid.</summary>
    public IPathFinder? pathFinder { get; private set; }

    /// <summary>Nodes a search may take before a requested path is carried on in the next frames.</summary>
    public int searchBudget = 6_000;

    private readonly List<int> _blocked = new();
    private readonly Queue<PathRequest> _requests = new();
    private PathRequest? _running;

    public int divider => data?.divider ?? 1;

    /// <summary>Long searches waiting or running.</summary>
    public int pendingRequests => _requests.Count + (_running != null ? 1 : 0);

    public void SetNavigationData(NavigationData navigationData)
    {
        FinishRunning();
        data = navigationData;
        pathFinder = null;
    }

    public NodePoint GetNodePosition(Vector2 iso) =>
        new((int)MathF.Floor(iso.X * divider), (int)MathF.Floor(iso.Y * divider));

    public Vector2 GetIsoPosition(int x, int y) => new(x / (float)divider, y / (float)divider);

    public Vector2 GetIsoPosition(NodePoint node) => GetIsoPosition(node.x, node.y);

    public bool PositionInGrid(int x, int y) =>
        data != null && data.grid != null && x >= 0 && y >= 0 && x < data.width && y < data.height;

    public NodeRect GetNavigationRect(Rect iso)
    {
        var d = divider;
        return new NodeRect((int)MathF.Floor(iso.x * d), (int)MathF.Floor(iso.y * d),
            (int)MathF.Ceiling(iso.width * d), (int)MathF.Ceiling(iso.height * d));
    }

    public static PathNodeData? GetNodeAt(PathNodeGrid? grid, int x, int y) =>
        grid != null && grid.Contains(x, y) ? grid[x, y] : null;

    /// <summary>The nodes to pass from one isometric point to another, or null when there is no way.</summary>
    public List<PathNodeData>? GetPath(Vector2 from, Vector2 to, IReadOnlyList<Rect>? tempObstacles = null)
    {
        if (data == null)
        {
            return null;
        }
        FinishRunning();
        var start = GetNodePosition(from);
        var end = GetNodePosition(to);
        var finder = EnsureFinder();
        BlockObstacles(tempObstacles);
        try
        {
            if (finder == null || !PositionInGrid(start.x, start.y) || !PositionInGrid(end.x, end.y))
            {
                return null;
            }
            return finder.Search(start, end);
        }
        finally
        {
            Unblock();
        }
    }

    /// <summary>
    /// A path without waiting for it: answered at once when the search is short, else carried on over the next
    /// frames (searchBudget nodes a frame) with the same result <see cref="GetPath"/> would give.
    /// </summary>
    /// <param name="reuse">A finished request to fill again instead of a new one (an actor keeps one for its walks).</param>
    public PathRequest RequestPath(Vector2 from, Vector2 to, IReadOnlyList<Rect>? tempObstacles = null, PathRequest? reuse = null)
    {
        var request = reuse is { isDone: true } ? reuse : new PathRequest();
        request.Reset(GetNodePosition(from), GetNodePosition(to), Copy(tempObstacles));
        if (data == null || !PositionInGrid(request.start.x, request.start.y) || !PositionInGrid(request.end.x, request.end.y))
        {
            request.Complete(false);
            return request;
        }
        if (_running != null || _requests.Count > 0)
        {
            _requests.Enqueue(request);
            return request;
        }
        Begin(request);
        return request;
    }

    /// <summary>The free nodes in and next to an area; when there are none, those on a ring two nodes out.</summary>
    public List<PathNodeData> GetFreeNodesInAndNearRect(Rect area, IReadOnlyList<Rect>? tempObstacles = null)
    {
        FinishRunning();
        BlockObstacles(tempObstacles);
        try
        {
            var list = GetFreeNodes(area, 1, false);
            if (list.Count == 0)
            {
                list = GetFreeNodes(area, MAX_OBJECT_OFFSET, true);
            }
            return list;
        }
        finally
        {
            Unblock();
        }
    }

    /// <summary>The walkable nodes of an area widened by an offset: all of them, or only its border.</summary>
    public List<PathNodeData> GetFreeNodes(Rect area, int offset, bool onlyOuter)
    {
        var result = new List<PathNodeData>();
        var grid = data?.grid;
        if (grid == null)
        {
            return result;
        }
        var r = GetNavigationRect(area);
        var lastX = grid.width - 1;
        var lastY = grid.height - 1;
        var left = r.x >= offset ? r.x - offset : 0;
        var bottom = r.y >= offset ? r.y - offset : 0;
        var right = r.x + r.width + offset <= lastX ? r.x + r.width + offset : lastX;
        var top = r.y + r.height + offset <= lastY ? r.y + r.height + offset : lastY;
        if (onlyOuter)
        {
            for (var x = left; x <= right; x++)
            {
                AddFree(grid, x, bottom, result);
            }
            if (top != bottom)
            {
                for (var x = left; x <= right; x++)
                {
                    AddFree(grid, x, top, result);
                }
            }
            for (var y = bottom + 1; y < top; y++)
            {
                AddFree(grid, left, y, result);
                if (right != left)
                {
                    AddFree(grid, right, y, result);
                }
            }
        }
        else
        {
            for (var x = left; x <= right; x++)
            {
                for (var y = bottom; y <= top; y++)
                {
                    AddFree(grid, x, y, result);
                }
            }
        }
        return result;
    }

    private static void AddFree(PathNodeGrid grid, int x, int y, List<PathNodeData> result)
    {
        if (grid.IsWalkable(x, y))
        {
            result.Add(grid[x, y]);
        }
    }

    protected override void Start()
    {
        // the node grid and its regions are made while the location loads, not on its first walk
        EnsureFinder()?.search.EnsureRegions();
    }

    protected override void Update()
    {
        if (_running == null)
        {
            return;
        }
        var finder = EnsureFinder();
        if (finder == null)
        {
            Complete(null);
            return;
        }
        BlockObstacles(_running.obstacles);
        try
        {
            finder.search.Step(searchBudget);
        }
        finally
        {
            Unblock();
        }
        if (finder.search.status != GridSearchStatus.Running)
        {
            Complete(finder);
        }
    }

    protected override void OnDestroy()
    {
        // nobody waits for ever on a location that has gone
        _running?.Complete(false);
        _running = null;
        while (_requests.Count > 0)
        {
            _requests.Dequeue().Complete(false);
        }
    }

    private AStarPathFinder? EnsureFinder()
    {
        if (pathFinder is AStarPathFinder a && data?.hasGrid == true && a.grid == data.grid)
        {
            return a;
        }
        var grid = data?.grid;
        if (grid == null)
        {
            return null;
        }
        var made = new AStarPathFinder(grid);
        pathFinder = made;
        return made;
    }

    private void Begin(PathRequest request)
    {
        var finder = EnsureFinder();
        if (finder == null)
        {
            request.Complete(false);
            return;
        }
        // the regions are those of the lasting grid: temporary obstacles can only cut ways, never open them
        finder.search.EnsureRegions();
        _running = request;
        BlockObstacles(request.obstacles);
        try
        {
            if (finder.Begin(request.start, request.end) == GridSearchStatus.Running)
            {
                finder.search.Step(searchBudget);
            }
        }
        finally
        {
            Unblock();
        }
        if (finder.search.status != GridSearchStatus.Running)
        {
            Complete(finder);
        }
    }

    /// <summary>Hands the running request its result (none without a finder) and begins the next one waiting.</summary>
    private void Complete(AStarPathFinder? finder)
    {
        var done = _running;
        _running = null;
        done?.Complete(finder != null && finder.Result(done.cells), finder?.grid);
        while (_running == null && _requests.Count > 0)
        {
            Begin(_requests.Dequeue());
        }
    }

    /// <summary>Runs a long search to its end (a search asked for at once needs the search object).</summary>
    private void FinishRunning()
    {
        while (_running != null)
        {
            var finder = EnsureFinder();
            if (finder == null)
            {
                Complete(null);
                continue;
            }
            BlockObstacles(_running.obstacles);
            try
            {
                finder.search.Step(int.MaxValue);
            }
            finally
            {
                Unblock();
            }
            Complete(finder);
        }
    }

    private void BlockObstacles(IReadOnlyList<Rect>? obstacles)
    {
        if (obstacles == null || obstacles.Count == 0)
        {
            return;
        }
        var grid = data?.grid;
        if (grid == null)
        {
            return;
        }
        // the regions must not learn of a change that lasts one request
        EnsureFinder()?.search.EnsureRegions();
        var cells = grid.cells;
        foreach (var o in obstacles)
        {
            var r = GetNavigationRect(o);
            for (var x = r.x; x <= r.x + r.width; x++)
            {
                for (var y = r.y; y <= r.y + r.height; y++)
                {
                    if (!grid.Contains(x, y))
                    {
                        continue;
                    }
                    var i = x + y * grid.width;
                    if (cells[i] == 1)
                    {
                        cells[i] = 0;
                        _blocked.Add(i);
                    }
                }
            }
        }
    }

    private void Unblock()
    {
        if (_blocked.Count == 0)
        {
            return;
        }
        var cells = data?.grid?.cells;
        if (cells != null)
        {
            foreach (var i in _blocked)
            {
                cells[i] = 1;
            }
        }
        _blocked.Clear();
    }

    private static Rect[]? Copy(IReadOnlyList<Rect>? obstacles)
    {
        if (obstacles == null || obstacles.Count == 0)
        {
            return null;
        }
        var a = new Rect[obstacles.Count];
        for (var i = 0; i < a.Length; i++)
        {
            a[i] = obstacles[i];
        }
        return a;
    }
}
