using CafeClues.Engine;
using CafeClues.Engine.UI;

namespace CafeClues.Game.Board;

/// <summary>Whether the pointer is over an interface object or one of its children, without allocating.</summary>
internal sealed class PointerHits
{
    private readonly List<GameObject> _hits = new();

    /// <summary>Whether the pointer is over <paramref name="target"/> or anything under it.</summary>
    public bool Over(EventSystem events, GameObject target)
    {
        _hits.Clear();
        events.RaycastAll(Input.mousePosition, _hits);
        foreach (var h in _hits)
        {
            for (var o = h; o != null; o = o.parent)
            {
                if (o == target)
                {
                    return true;
                }
            }
        }
        return false;
    }

    /// <summary>The objects under the pointer, topmost first; the list is reused by the next call.</summary>
    public List<GameObject> All(EventSystem events)
    {
        _hits.Clear();
        events.RaycastAll(Input.mousePosition, _hits);
        return _hits;
    }
}
