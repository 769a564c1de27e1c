using MoonSharp.Interpreter;

namespace CafeClues.Game.Story;

/// <summary>
/// An estimate of the memory a script holds: the strings, tables and functions reachable from the given roots
/// (the globals, and the function an entry ran, whose upvalues a callback keeps), each counted once. Host records
/// are counted as small objects; their arrays were copied out of tables the script had to build first.
/// </summary>
internal static class LuaHeap
{
    private const long ObjectBytes = 32;
    private const long TableBytes = 64;
    private const long EntryBytes = 56;

    /// <summary>Bytes held, counted until they pass <paramref name="cap"/>.</summary>
    public static long Measure(long cap, Table globals, DynValue entryFunction)
    {
        var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
        var pending = new Stack<DynValue>();
        pending.Push(DynValue.NewTable(globals));
        pending.Push(entryFunction);
        long total = 0;
        while (pending.Count > 0 && total <= cap)
        {
            var value = pending.Pop();
            switch (value.Type)
            {
                case DataType.String:
                    if (seen.Add(value.String))
                    {
                        total += ObjectBytes + 2L * value.String.Length;
                    }
                    break;
                case DataType.Table:
                    if (!seen.Add(value.Table))
                    {
                        break;
                    }
                    total += TableBytes;
                    foreach (var pair in value.Table.Pairs)
                    {
                        total += EntryBytes;
                        pending.Push(pair.Key);
                        pending.Push(pair.Value);
                    }
                    break;
                case DataType.Function:
                    if (!seen.Add(value.Function))
                    {
                        break;
                    }
                    total += ObjectBytes;
                    for (var i = 0; i < value.Function.GetUpvaluesCount(); i++)
                    {
                        pending.Push(value.Function.GetUpvalue(i) ?? DynValue.Nil);
                    }
                    break;
                case DataType.Tuple:
                    foreach (var item in value.Tuple)
                    {
                        pending.Push(item);
                    }
                    break;
                case DataType.UserData:
                    total += ObjectBytes;
                    break;
            }
        }
        return total;
    }
}
