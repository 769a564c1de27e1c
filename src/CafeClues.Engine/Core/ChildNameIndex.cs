namespace CafeClues.Engine;

/// <summary>
/// Children by name, so that a path look-up goes straight to the child instead of comparing every sibling. Kept
/// only for objects with many children; a name shared by several children falls back to the ordered list, which
/// decides which one comes first.
/// </summary>
internal sealed class ChildNameIndex
{
    /// <summary>Fewer children than this are simply compared one by one.</summary>
    public const int Threshold = 8;

    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Entry>.AlternateLookup<ReadOnlySpan<char>> _bySpan;

    private struct Entry
    {
        public int count;
        public GameObject? only;
    }

    public ChildNameIndex(List<GameObject> children)
    {
        _bySpan = _entries.GetAlternateLookup<ReadOnlySpan<char>>();
        foreach (var c in children)
        {
            Add(c, c.name);
        }
    }

    public void Add(GameObject child, string name)
    {
        ref var e = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(_entries, name, out _);
        e.count++;
        e.only = e.count == 1 ? child : null;
    }

    public void Remove(GameObject child, string name, List<GameObject> children)
    {
        if (!_entries.TryGetValue(name, out var e))
        {
            return;
        }
        e.count--;
        if (e.count <= 0)
        {
            _entries.Remove(name);
            return;
        }
        e.only = null;
        if (e.count == 1)
        {
            // the one left keeps the name alone
            foreach (var c in children)
            {
                if (c != child && c.name == name)
                {
                    e.only = c;
                    break;
                }
            }
        }
        _entries[name] = e;
    }

    /// <summary>
    /// The child of the name when exactly one has it (null when none has); <paramref name="ambiguous"/> when
    /// several do and the caller must take the first in order.
    /// </summary>
    public GameObject? Find(ReadOnlySpan<char> name, out bool ambiguous)
    {
        ambiguous = false;
        if (!_bySpan.TryGetValue(name, out var e))
        {
            return null;
        }
        if (e.count == 1)
        {
            return e.only;
        }
        ambiguous = true;
        return null;
    }
}
