namespace CafeClues.Game.World;

/// <summary>
/// One node of a navigation grid. A node that belongs to a grid reads and writes its walkability in the grid, so
/// the search sees every change at once; a change made through the node counts as a lasting one.
/// </summary>
public sealed class PathNodeData
{
    private bool _walkable;

    public PathNodeData(int x, int y, bool walkable)
    {
        this.x = x;
        this.y = y;
        _walkable = walkable;
    }

    internal PathNodeData(PathNodeGrid grid, int x, int y)
    {
        this.grid = grid;
        this.x = x;
        this.y = y;
    }

    public int x { get; }

    public int y { get; }

    internal PathNodeGrid? grid { get; set; }

    public bool walkable
    {
        get => grid?.IsWalkable(x, y) ?? _walkable;
        set
        {
            if (grid != null)
            {
                grid.SetWalkable(x, y, value);
            }
            else
            {
                _walkable = value;
            }
        }
    }

    /// <summary>The search's test: whether the node may be entered.</summary>
    public bool IsWalkable() => walkable;

    public override string ToString() => $"({x},{y}{(walkable ? "" : " blocked")})";
}
