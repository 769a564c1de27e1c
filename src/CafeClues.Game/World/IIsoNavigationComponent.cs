using CafeClues.Engine;
using System.Numerics;

namespace CafeClues.Game.World;

/// <summary>What the story's scene commands use of a location's navigation.</summary>
public interface IIsoNavigationComponent
{
    int divider { get; }

    List<PathNodeData>? GetPath(Vector2 from, Vector2 to, IReadOnlyList<Rect>? tempObstacles = null);

    List<PathNodeData> GetFreeNodesInAndNearRect(Rect area, IReadOnlyList<Rect>? tempObstacles = null);
}
