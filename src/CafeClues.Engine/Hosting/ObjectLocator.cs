using System.Numerics;
using CafeClues.Engine.UI;

namespace CafeClues.Engine.Hosting;

/// <summary>Finds objects by path or unique name and tells where they are on screen.</summary>
public static class ObjectLocator
{
    /// <summary>
    /// An object by its path from a root ("GameField/a"), else the one active object of that name anywhere
    /// (inactive ones when no active one exists). Null when there is none or the name is not unique.
    /// </summary>
    public static GameObject? Find(string nameOrPath, out string? problem)
    {
        problem = null;
        var found = new List<GameObject>();
        var byPath = GameObject.FindPath(nameOrPath);
        if (byPath != null)
        {
            return byPath;
        }
        found.Clear();
        var leaf = nameOrPath;
        GameObject.FindAllByName(leaf, found);
        if (nameOrPath.Contains('/'))
        {
            found.Clear();
            var last = nameOrPath[(nameOrPath.LastIndexOf('/') + 1)..];
            GameObject.FindAllByName(last, found);
            found.RemoveAll(o => !o.path.EndsWith(nameOrPath, StringComparison.Ordinal));
        }
        var active = found.FindAll(o => o.activeInHierarchy);
        var pool = active.Count > 0 ? active : found;
        if (pool.Count == 0)
        {
            problem = $"no object named \"{nameOrPath}\"";
            return null;
        }
        if (pool.Count > 1)
        {
            problem = $"{pool.Count} objects are named \"{nameOrPath}\"; give a path";
            return null;
        }
        return pool[0];
    }

    /// <summary>The centre of an interface object on screen (pixels, y up).</summary>
    public static Vector2 ScreenCenter(GameObject o)
    {
        if (o.transform is RectTransform rt)
        {
            var r = rt.GetScreenRect();
            return r.center;
        }
        var p = o.transform.position;
        return new Vector2(p.X, p.Y);
    }
}
