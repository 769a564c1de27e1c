namespace CafeClues.Game.World;

/// <summary>A path search over a node grid.</summary>
public interface IPathFinder
{
    /// <summary>The nodes from start to end, both included, in walking order; null when the end cannot be reached.</summary>
    List<PathNodeData>? Search(NodePoint startPoint, NodePoint endPoint);
}
