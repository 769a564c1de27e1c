/*
 * Checks two kinds of engine bookkeeping that must stay right while the scene changes: finding
 * objects by name or path, and the order in which components are updated. Each test builds its
 * objects in a headless host, changes them step by step, and runs frames by hand where a frame
 * matters.
 */
using CafeClues.Engine.Hosting;

namespace CafeClues.Engine.Tests.World;

public sealed class LookupTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private sealed class Ordered : Component
    {
        /// <summary>
        /// Static, so the instances write to one list in the order they run; a test must clear it
        /// before relying on its contents.
        /// </summary>
        public static readonly List<string> Log = new();
        public int runOrder;
        public string label = "";

        /// <summary>
        /// Read from a field that the test sets after AddComponent has returned, so the order
        /// cannot be fixed at the moment of adding.
        /// </summary>
        public override int executionOrder => runOrder;

        protected internal override void Update() => Log.Add(label);
    }

    [Fact]
    public void Paths_find_children_among_many_through_renames_duplicates_and_destroys()
    {
        var root = new GameObject("Root");
        var kids = new List<GameObject>();
        for (var i = 0; i < 20; i++)
        {
            kids.Add(new GameObject("c" + i, root));
        }
        new GameObject("leaf", kids[7]);
        Assert.Same(kids[7], GameObject.FindPath("Root/c7"));
        Assert.NotNull(GameObject.FindPath("Root/c7/leaf"));
        Assert.Null(GameObject.FindPath("Root/c99"));

        kids[3].name = "renamed";
        // The old name must stop matching as soon as the object is renamed, with no frame in
        // between.
        Assert.Null(root.FindChild("c3"));
        Assert.Same(kids[3], root.FindChild("renamed"));

        // two of one name: the first in order wins, and once it goes the other
        kids[5].name = "twin";
        kids[9].name = "twin";
        Assert.Same(kids[5], root.FindChild("twin"));
        kids[9].SetSiblingIndex(0);
        Assert.Same(kids[9], root.FindChild("twin"));
        // Without a parent it becomes a root, so a path of one name finds it.
        kids[9].SetParent(null);
        Assert.Same(kids[5], root.FindChild("twin"));
        Assert.Same(kids[9], GameObject.FindPath("twin"));

        GameObject.Destroy(kids[5]);
        // A destroyed object is out of the lookup at once, before the frame that follows.
        Assert.Null(root.FindChild("twin"));
        _host.Frame();
        Assert.Null(root.FindChild("twin"));
        kids[6].SetParent(kids[7]);
        Assert.Same(kids[6], GameObject.FindPath("Root/c7/c6"));
    }

    [Fact]
    public void Components_added_later_run_in_their_execution_order()
    {
        Ordered.Log.Clear();
        var o = new GameObject("o");
        void Add(int order, string label)
        {
            var c = o.AddComponent<Ordered>();
            c.runOrder = order;
            c.label = label;
        }
        Add(0, "b");
        Add(-5, "a");
        // Runs the first two components once, so the next three join a list already in use.
        _host.Frame();
        Ordered.Log.Clear();
        Add(10, "d");
        Add(-10, "first");
        Add(0, "c");
        _host.Frame();
        _host.Frame();
        // Five components run per frame, so entries 5 to 9 are the second frame. Equal orders keep
        // the order of adding: b before c.
        Assert.Equal(["first", "a", "b", "c", "d"], Ordered.Log.GetRange(5, 5));
    }
}
