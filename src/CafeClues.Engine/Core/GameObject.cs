/*
 * Holds the scene tree: each node owns ordered children and components, and hangs either under a
 * parent or in the runtime's root list. A GameRuntime must be current when a node is constructed.
 * Changes to the active flag or the parent go through RefreshActive, which passes the new state
 * down the tree and lets the runtime call the component hooks. Look-ups by name use a lazily built
 * index that has to follow adding, removing and renaming. Destruction has two stages: Destroy only
 * queues, and the runtime later calls DetachForDestroy and then MarkDestroyed.
 */
using System.Buffers;
using CafeClues.Engine.UI;

namespace CafeClues.Engine;

/// <summary>
/// A named node of the scene tree. Children are ordered: child order is draw order and layout order.
/// Behaviour is added as components.
/// </summary>
public sealed class GameObject
{
    private readonly List<GameObject> _children = new();
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    /// <summary>
    /// Null for a root, but also for an object detached for destruction, so null alone does not
    /// prove that the runtime lists it as a root.
    /// </summary>
    private GameObject? _parent;

    public GameObject(string name, GameObject? parent = null)
        : this(name, parent, new Transform())
    {
    }

    private GameObject(string name, GameObject? parent, Transform transform)
    {
        runtime = GameRuntime.Current ?? throw new InvalidOperationException("no game runtime is running");
        // Set before the object is linked below, because AddChild and AddRoot file it in a name
        // index under this name.
        _name = name ?? "";
        this.transform = transform;
        transform.gameObject = this;
        id = runtime.NextObjectId();
        _parent = parent;
        if (parent != null)
        {
            parent.AddChild(this);
            // Assigned directly instead of through RefreshActive: a new object has no components
            // or children to notify yet.
            activeInHierarchy = parent.activeInHierarchy;
        }
        else
        {
            runtime.AddRoot(this);
            activeInHierarchy = true;
        }
    }

    /// <summary>Creates an interface object (its transform is a <see cref="RectTransform"/>).</summary>
    public static GameObject CreateUI(string name, GameObject? parent = null) => new(name, parent, new RectTransform());

    /// <summary>The run this object belongs to (the runtime that was running when it was made).</summary>
    public GameRuntime runtime { get; }

    /// <summary>Creation order; ties in update order are broken by it.</summary>
    internal long id { get; }

    private string _name = "";
    /// <summary>
    /// Null until ChildByName first searches a list of at least ChildNameIndex.Threshold children.
    /// Once built it is kept even if the count drops, so changes to membership or names must be
    /// passed on to it.
    /// </summary>
    private ChildNameIndex? _childIndex;

    public string name
    {
        get => _name;
        set
        {
            value ??= "";
            if (_name == value)
            {
                return;
            }
            var old = _name;
            _name = value;
            if (_parent != null)
            {
                // Files the object under its new name. With siblings "a", "a", "b", renaming the
                // first to "c" lowers the count of "a" to 1, and Remove scans the children for the
                // "a" that is left; Add then enters "c" with count 1.
                _parent._childIndex?.Remove(this, old, _parent._children);
                _parent._childIndex?.Add(this, value);
            }
            else if (!destroyed)
            {
                runtime.RootRenamed(this, old);
            }
        }
    }

    public Transform transform { get; }

    public RectTransform? rectTransform => transform as RectTransform;

    public GameObject? parent => _parent;

    public IReadOnlyList<GameObject> children => _children;

    public int childCount => _children.Count;

    public GameObject GetChild(int index) => _children[index];

    public bool activeSelf => _activeSelf;

    /// <summary>
    /// Cached result of the own flag combined with the parent's cached value, so reading it needs
    /// no walk up the tree. It must be refreshed whenever either input changes.
    /// </summary>
    public bool activeInHierarchy { get; private set; }

    /// <summary>True once the object has been destroyed (at the end of the frame that asked for it).</summary>
    public bool destroyed { get; internal set; }

    /// <summary>True while a destroy is pending or done.</summary>
    public bool destroying { get; internal set; }

    /// <summary>A root that survives scene loads.</summary>
    public bool persistent { get; internal set; }

    internal IReadOnlyList<Component> components => _components;

    /// <summary>The path from the root, names joined by "/".</summary>
    public string path => _parent == null ? name : _parent.path + "/" + name;

    public override string ToString() => path;

    public void SetActive(bool value)
    {
        if (_activeSelf == value)
        {
            return;
        }
        _activeSelf = value;
        RefreshActive();
    }

    private void RefreshActive()
    {
        // Relies on the parent's flag being up to date, which is why the walk goes from parent to
        // child.
        var now = !destroyed && _activeSelf && (_parent == null || _parent.activeInHierarchy);
        // Descendants depend on this flag alone from above, so if it is unchanged the subtree
        // needs no visit. Hiding a child under an already hidden parent changes activeSelf but
        // runs no hooks.
        if (now == activeInHierarchy)
        {
            return;
        }
        // Stored before the hooks run: runtime.Activate skips components whose object is not
        // active in the hierarchy, and the children read this value below.
        activeInHierarchy = now;
        // hooks may add components or children: walk copies taken now, from a pool so toggling does not allocate
        var comps = Snapshot(_components, out var nc);
        try
        {
            for (var i = 0; i < nc; i++)
            {
                if (now)
                {
                    runtime.Activate(comps[i]);
                }
                else
                {
                    runtime.Deactivate(comps[i]);
                }
            }
        }
        finally
        {
            // Cleared on return so that the shared pool does not keep references to components and
            // hold them in memory.
            ArrayPool<Component>.Shared.Return(comps, clearArray: true);
        }
        var kids = Snapshot(_children, out var nk);
        try
        {
            for (var i = 0; i < nk; i++)
            {
                // Each child works out its own state from the current flags, so one with
                // activeSelf false stays inactive and the walk stops there.
                kids[i].RefreshActive();
            }
        }
        finally
        {
            ArrayPool<GameObject>.Shared.Return(kids, clearArray: true);
        }
    }

    /// <summary>
    /// The rented array can be longer than the list (3 items may get 16 slots), so callers must
    /// loop to count and not to the array's length, and must return the array to the pool when
    /// finished.
    /// </summary>
    private static T[] Snapshot<T>(List<T> list, out int count)
    {
        count = list.Count;
        var a = ArrayPool<T>.Shared.Rent(Math.Max(1, count));
        list.CopyTo(a);
        return a;
    }

    /// <summary>
    /// Moves the object to the end of the new parent's children, or of the roots when newParent is
    /// null. By default the local transform values are left alone. Passing the current parent does
    /// nothing, not even reorder.
    /// </summary>
    public void SetParent(GameObject? newParent, bool worldPositionStays = false)
    {
        if (newParent == _parent)
        {
            return;
        }
        // Walks up from the new parent; meeting this object, or starting at it, would close a loop
        // in the tree. The check comes before any change, so a throw leaves the tree as it was.
        for (var p = newParent; p != null; p = p._parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"cannot parent {path} under its own descendant");
            }
        }
        // Read while the object still hangs under the old parent, to be restored against the new
        // one further down.
        var world = transform.position;
        var worldScale = transform.lossyScale;
        var worldTurn = transform.eulerAngles;
        if (_parent != null)
        {
            _parent.RemoveChild(this);
        }
        else
        {
            runtime.RemoveRoot(this);
        }
        _parent = newParent;
        if (newParent != null)
        {
            newParent.AddChild(this);
        }
        else
        {
            runtime.AddRoot(this);
        }
        if (worldPositionStays)
        {
            // the turn first: the world position is placed through the new parent's matrix either way
            transform.localEulerAngles = worldTurn - (newParent?.transform.eulerAngles ?? System.Numerics.Vector3.Zero);
            transform.position = world;
            var ps = newParent?.transform.lossyScale ?? System.Numerics.Vector3.One;
            // Divides out the parent's scale: a world scale of 2 under a parent scale of 4 becomes
            // a local 0.5. On an axis where the parent's scale is 0 the world value is kept,
            // avoiding a division by zero.
            transform.localScale = new System.Numerics.Vector3(
                ps.X == 0 ? worldScale.X : worldScale.X / ps.X,
                ps.Y == 0 ? worldScale.Y : worldScale.Y / ps.Y,
                ps.Z == 0 ? worldScale.Z : worldScale.Z / ps.Z);
        }
        // Comes last so that hooks see the new parent and the final transform. A move between two
        // active parents runs none.
        RefreshActive();
    }

    public int GetSiblingIndex() => _parent != null ? _parent._children.IndexOf(this) : runtime.RootIndex(this);

    public void SetSiblingIndex(int index)
    {
        // Works on the list directly and leaves the name index alone, since the index stores
        // counts per name and no order.
        var list = _parent != null ? _parent._children : runtime.RootList;
        list.Remove(this);
        // The clamp uses the count after removal: with four siblings, index 9 becomes 3 and places
        // the object last, and a negative index places it first.
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsLastSibling()
    {
        var list = _parent != null ? _parent._children : runtime.RootList;
        list.Remove(this);
        list.Add(this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>
    /// On an active object, Awake and, if the component is enabled, OnEnable run before this
    /// returns, while Start waits in the runtime's queue. On an inactive object they wait until
    /// RefreshActive turns it on.
    /// </summary>
    internal Component AddComponent(Component c)
    {
        if (destroyed)
        {
            throw new InvalidOperationException($"cannot add a component to destroyed object {path}");
        }
        // Owner and registration come before activation, because the hooks may use gameObject and
        // the runtime assigns the update order in Register.
        c.gameObject = this;
        _components.Add(c);
        runtime.Register(c);
        if (activeInHierarchy)
        {
            runtime.Activate(c);
        }
        return c;
    }

    internal void RemoveComponent(Component c) => _components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            // A destroyed component can still be listed until the runtime calls RemoveComponent,
            // so it is skipped here. T may also be an interface or a base class.
            if (c is T t && !c.destroyed)
            {
                return t;
            }
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        // On failure component is null in spite of its non-nullable type, so callers must test the
        // result first.
        component = GetComponent<T>()!;
        return component != null;
    }

    /// <summary>
    /// Appends without clearing the list, which GetComponentsInChildren relies on to gather a whole
    /// subtree into one list.
    /// </summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.destroyed)
            {
                results.Add(t);
            }
        }
    }

    /// <summary>This object's component, or the first found among its descendants in depth-first order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // The test concerns the object only: a disabled component on an active object is still
        // returned. An inactive child ends the search of its own branch, not of its siblings.
        if (!includeInactive && !activeInHierarchy)
        {
            return null;
        }
        var own = GetComponent<T>();
        if (own != null)
        {
            return own;
        }
        foreach (var child in _children)
        {
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found != null)
            {
                return found;
            }
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy)
        {
            return;
        }
        // Own components are added before those of the children, so results come parent first, in
        // sibling order.
        GetComponents(results);
        foreach (var child in _children)
        {
            child.GetComponentsInChildren(results, includeInactive);
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts at this object itself and ignores whether the objects are active.
        for (var o = this; o != null; o = o._parent)
        {
            var c = o.GetComponent<T>();
            if (c != null)
            {
                return c;
            }
        }
        return null;
    }

    /// <summary>A descendant by a relative path of names joined by "/", inactive ones included.</summary>
    public GameObject? Find(string relativePath)
    {
        var o = this;
        var start = 0;
        // The bound includes Length so that an empty last part is still looked up. For "a/b" the
        // parts start at 0 and 2, and start 4 ends the loop; for "a/" the second part is empty and
        // matches only a child whose name is empty.
        while (start <= relativePath.Length)
        {
            var end = relativePath.IndexOf('/', start);
            if (end < 0)
            {
                end = relativePath.Length;
            }
            var part = relativePath.AsSpan(start, end - start);
            var next = o.ChildByName(part);
            if (next == null)
            {
                return null;
            }
            o = next;
            start = end + 1;
        }
        return o;
    }

    /// <summary>A child by exact name, inactive ones included.</summary>
    public GameObject? FindChild(string childName) => ChildByName(childName);

    /// <summary>The first child of the name that is not being destroyed; straight from the index when the name is unique.</summary>
    private GameObject? ChildByName(ReadOnlySpan<char> childName)
    {
        // Short lists are scanned directly; the index is built on the first look-up that finds
        // enough children.
        if (_children.Count >= ChildNameIndex.Threshold)
        {
            _childIndex ??= new ChildNameIndex(_children);
            var only = _childIndex.Find(childName, out var ambiguous);
            if (!ambiguous)
            {
                // An object waiting for destruction stays in the index until it is detached, so a
                // unique match still has to be checked.
                return only != null && !only.destroying ? only : null;
            }
        }
        // Also settles shared names: with two children named "a" of which one is being destroyed,
        // the index reports ambiguity and this scan picks the other.
        return FirstByName(_children, childName);
    }

    internal static GameObject? FirstByName(List<GameObject> list, ReadOnlySpan<char> childName)
    {
        foreach (var child in list)
        {
            if (!child.destroying && childName.SequenceEqual(child._name))
            {
                return child;
            }
        }
        return null;
    }

    /// <summary>
    /// Updates only the list and the index; the caller sets the child's _parent.
    /// </summary>
    private void AddChild(GameObject child)
    {
        _children.Add(child);
        _childIndex?.Add(child, child._name);
    }

    private void RemoveChild(GameObject child)
    {
        // The index is touched only if the child was really listed, keeping its count per name
        // equal to the number of children with that name.
        if (_children.Remove(child))
        {
            _childIndex?.Remove(child, child._name, _children);
        }
    }

    /// <summary>An object by its path from a root ("GameField/a"), inactive objects included.</summary>
    public static GameObject? FindPath(string path)
    {
        var rt = GameRuntime.Current;
        if (rt == null)
        {
            return null;
        }
        var slash = path.IndexOf('/');
        var rootName = slash < 0 ? path.AsSpan() : path.AsSpan(0, slash);
        var single = rt.RootByName(rootName, out var ambiguous);
        if (!ambiguous)
        {
            if (single == null || single.destroying)
            {
                return null;
            }
            // For "GameField/a" the root name is "GameField" and Find receives "a"; without a
            // slash the root itself is the answer.
            return slash < 0 ? single : single.Find(path[(slash + 1)..]);
        }
        // several roots share the name: the first that holds the rest of the path
        foreach (var root in rt.RootList)
        {
            if (root.destroying || !rootName.SequenceEqual(root._name))
            {
                continue;
            }
            if (slash < 0)
            {
                return root;
            }
            var found = root.Find(path[(slash + 1)..]);
            if (found != null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>Every object with the given name anywhere in the tree, inactive ones included.</summary>
    public static void FindAllByName(string name, List<GameObject> results)
    {
        var rt = GameRuntime.Current;
        if (rt == null)
        {
            return;
        }
        foreach (var root in rt.RootList)
        {
            root.CollectByName(name, results);
        }
    }

    private void CollectByName(string n, List<GameObject> results)
    {
        // Cuts off the whole branch here, because descendants of an object queued for destruction
        // do not carry the flag themselves until MarkDestroyed reaches them.
        if (destroying)
        {
            return;
        }
        if (name == n)
        {
            results.Add(this);
        }
        foreach (var c in _children)
        {
            c.CollectByName(n, results);
        }
    }

    /// <summary>
    /// Returns null when no runtime is current. Unless includeInactive is set, disabled components
    /// are passed over too, unlike in GetComponentInChildren.
    /// </summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class =>
        GameRuntime.Current?.FindObjectOfType<T>(includeInactive);

    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GameRuntime.Current?.FindObjectsOfType(list, includeInactive);
        return list;
    }

    /// <summary>A deep copy of a template (names, transforms, components, children) under the given parent.</summary>
    public static GameObject Instantiate(GameObject template, GameObject? parent = null) =>
        Cloner.Clone(template, parent);

    public static T Instantiate<T>(T template, GameObject? parent = null) where T : Component
    {
        var copy = Cloner.Clone(template.gameObject, parent);
        // Finds the counterpart by position, so it depends on the clone listing its components in
        // the template's order: the template's second component maps to index 1 of the copy.
        var index = template.gameObject._components.IndexOf(template);
        return (T)copy._components[index];
    }

    /// <summary>Destroys the object and its children at the end of the frame, or after a delay in seconds.</summary>
    public static void Destroy(GameObject? obj, float delay = 0)
    {
        if (obj == null || obj.destroying)
        {
            return;
        }
        // With a positive delay the runtime leaves destroying false until the time is up, so the
        // object can still be found and a later call without delay takes effect sooner.
        obj.runtime.QueueDestroy(obj, delay);
    }

    public static void Destroy(Component? component)
    {
        if (component == null || component.destroyed)
        {
            return;
        }
        // Components have no pending flag, so one may be queued twice; the runtime's
        // DestroyComponent ignores the second entry.
        component.gameObject.runtime.QueueDestroy(component);
    }

    /// <summary>Keeps a root object alive through scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject obj)
    {
        // Scene loading checks the flag on roots only, so it is set on the topmost ancestor and
        // the entire tree above and around obj survives with it.
        var root = obj;
        while (root._parent != null)
        {
            root = root._parent;
        }
        root.persistent = true;
    }

    /// <summary>
    /// Called by the runtime after DetachForDestroy. Children are handled first, so their OnDisable
    /// and OnDestroy run before those of this object.
    /// </summary>
    internal void MarkDestroyed()
    {
        var kids = Snapshot(_children, out var nk);
        try
        {
            for (var i = 0; i < nk; i++)
            {
                kids[i].MarkDestroyed();
            }
        }
        finally
        {
            ArrayPool<GameObject>.Shared.Return(kids, clearArray: true);
        }
        var comps = Snapshot(_components, out var nc);
        try
        {
            if (activeInHierarchy)
            {
                // Set ahead of the OnDisable hooks, so that a hook trying to add a component here
                // gets an exception and RefreshActive can no longer turn the object on.
                destroyed = true;
                for (var i = 0; i < nc; i++)
                {
                    runtime.Deactivate(comps[i]);
                }
                activeInHierarchy = false;
            }
            destroyed = true;
            destroying = true;
            // A separate pass, so that on an active object OnDisable has gone to the components in
            // the snapshot before the first OnDestroy runs. The runtime calls OnDestroy only on
            // components that were awoken.
            for (var i = 0; i < nc; i++)
            {
                runtime.DestroyComponent(comps[i]);
            }
        }
        finally
        {
            ArrayPool<Component>.Shared.Return(comps, clearArray: true);
        }
    }

    /// <summary>
    /// Unlinks only the top of the destroyed branch; its descendants keep their parent links. Since
    /// this precedes the destroy hooks, path starts at this object by then: "A/B" reads as "B".
    /// </summary>
    internal void DetachForDestroy()
    {
        if (_parent != null)
        {
            _parent.RemoveChild(this);
            _parent = null;
        }
        else
        {
            runtime.RemoveRoot(this);
        }
    }

    /// <summary>
    /// The live list, not a copy: adding or removing through it would bypass the name index.
    /// </summary>
    internal List<GameObject> ChildList => _children;
}
