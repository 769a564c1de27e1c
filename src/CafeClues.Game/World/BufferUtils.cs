namespace CafeClues.Game.World;

/// <summary>Pools of temporary lists and arrays of one item type, so that working buffers are not made again and again.</summary>
public static class BufferUtils<T>
{
    private const int MaxPooledLists = 10;

    // one pool per thread: runs step side by side, each on its own thread
    [ThreadStatic]
    private static Stack<List<T>>? _lists;
    [ThreadStatic]
    private static Dictionary<int, Stack<T[]>>? _arrays;

    private static Stack<List<T>> Lists => _lists ??= new();

    private static Dictionary<int, Stack<T[]>> Arrays => _arrays ??= new();

    /// <summary>An empty list: a pooled one when one is free.</summary>
    public static List<T> Get() => Lists.Count > 0 ? Lists.Pop() : new List<T>();

    /// <summary>Empties the list and gives it back to the pool (which keeps at most ten); the reference is cleared.</summary>
    public static void Clear(ref List<T>? list)
    {
        if (list == null)
        {
            throw new ArgumentNullException(nameof(list));
        }
        list.Clear();
        if (Lists.Count < MaxPooledLists)
        {
            Lists.Push(list);
        }
        list = null;
    }

    /// <summary>An array of exactly the given length: a pooled one when one is free.</summary>
    public static T[] GetArray(int length)
    {
        if (Arrays.TryGetValue(length, out var pool) && pool.Count > 0)
        {
            return pool.Pop();
        }
        return new T[length];
    }

    /// <summary>Zeroes the array and gives it back to the pool of its length; the reference is cleared.</summary>
    public static void Clear(ref T[]? array)
    {
        if (array == null)
        {
            throw new ArgumentNullException(nameof(array));
        }
        Array.Clear(array);
        if (!Arrays.TryGetValue(array.Length, out var pool))
        {
            pool = new Stack<T[]>();
            Arrays[array.Length] = pool;
        }
        pool.Push(array);
        array = null;
    }

    /// <summary>A copy of the list as an array; the list goes back to the pool.</summary>
    public static T[] ToArrayAndClear(ref List<T>? list)
    {
        if (list == null)
        {
            throw new ArgumentNullException(nameof(list));
        }
        var a = list.ToArray();
        Clear(ref list);
        return a;
    }

    /// <summary>As <see cref="ToArrayAndClear"/>, but null for an absent list.</summary>
    public static T[]? ToArrayAndClearSafe(ref List<T>? list) => list == null ? null : ToArrayAndClear(ref list);

    /// <summary>Lists now waiting in the pool.</summary>
    public static int pooledLists => Lists.Count;
}
