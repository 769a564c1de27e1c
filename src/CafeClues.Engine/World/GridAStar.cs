using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace CafeClues.Engine.World;

/// <summary>
/// A* over a grid of cells, eight neighbours each: a straight step costs 1 and a diagonal one √2; only walkable
/// cells may be entered (the start need not be walkable) and a diagonal step is allowed even between two blocked
/// cells. The grid's walkability is read live from the caller's array (non-zero = walkable).
/// </summary>
/// <remarks>
/// Every per-cell array is made once, with the finder; a search marks the cells it touches with its own
/// generation number instead of clearing them, so searches allocate nothing. The connected regions of the grid
/// are kept, so that a goal in another region is refused without searching. A search can be run in steps
/// (<see cref="Begin"/>, <see cref="Step"/>), so that a long one is spread over frames.
/// </remarks>
public sealed class GridAStar
{
    private const float Sqrt2 = 1.41421356f;

    private static readonly int[] Dx = [1, -1, 0, 0, 1, 1, -1, -1];
    private static readonly int[] Dy = [0, 0, 1, -1, 1, -1, 1, -1];
    private static readonly float[] Cost = [1, 1, 1, 1, Sqrt2, Sqrt2, Sqrt2, Sqrt2];

    private readonly byte[] _cells;
    // what a search keeps of a cell, side by side so that one cell costs one cache line
    private readonly CellState[] _state;
    private readonly int[] _region;
    private readonly int[] _queue;
    private readonly int[] _offset = new int[8];
    private HeapEntry[] _heap = new HeapEntry[1024];
    private int _heapCount;
    private int _generation;
    private bool _regionsDirty = true;
    private int _start;
    private int _end;
    private int _ex;
    private int _ey;

    private struct CellState
    {
        public float g;
        public int stamp;
        public int heapPos;
        public int parent;
    }

    // f and then h in one number: both are positive, so their bits order as they do
    private struct HeapEntry
    {
        public ulong key;
        public int node;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static ulong Key(float f, float h) => ((ulong)BitConverter.SingleToUInt32Bits(f) << 32) | BitConverter.SingleToUInt32Bits(h);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float HOf(ulong key) => BitConverter.UInt32BitsToSingle((uint)key);

    /// <param name="width">Cells across.</param>
    /// <param name="height">Cells down.</param>
    /// <param name="cells">One byte per cell, cell (x, y) at x + y × width; non-zero is walkable.</param>
    public GridAStar(int width, int height, byte[] cells)
    {
        ArgumentNullException.ThrowIfNull(cells);
        if (width <= 0 || height <= 0 || (long)width * height > cells.Length)
        {
            throw new ArgumentException($"a {width} x {height} grid needs {(long)width * height} cells, not {cells.Length}", nameof(cells));
        }
        this.width = width;
        this.height = height;
        _cells = cells;
        var n = width * height;
        _state = new CellState[n];
        _region = new int[n];
        _queue = new int[n];
        for (var d = 0; d < 8; d++)
        {
            _offset[d] = Dx[d] + Dy[d] * width;
        }
    }

    public int width { get; }

    public int height { get; }

    public GridSearchStatus status { get; private set; }

    /// <summary>Cells taken from the open list by the current or last search.</summary>
    public int expanded { get; private set; }

    /// <summary>The number of connected regions of walkable cells (after they were last computed).</summary>
    public int regionCount { get; private set; }

    public bool InGrid(int x, int y) => (uint)x < (uint)width && (uint)y < (uint)height;

    public bool IsWalkable(int x, int y) => InGrid(x, y) && _cells[x + y * width] != 0;

    /// <summary>
    /// Tells the finder that a cell's walkability changed for good (not for one search): a cell that became
    /// walkable joins its neighbours' regions at once; one that became blocked has the regions worked out again
    /// before the next search.
    /// </summary>
    public void CellChanged(int x, int y)
    {
        if (!InGrid(x, y) || _regionsDirty)
        {
            return;
        }
        var i = x + y * width;
        if (_cells[i] == 0)
        {
            _regionsDirty = true;
            return;
        }
        var joined = -1;
        for (var d = 0; d < 8; d++)
        {
            int nx = x + Dx[d], ny = y + Dy[d];
            if (!InGrid(nx, ny))
            {
                continue;
            }
            var r = _region[nx + ny * width];
            if (r < 0)
            {
                continue;
            }
            if (joined < 0)
            {
                joined = r;
            }
            else if (r != joined)
            {
                // two regions meet: cheaper to relabel everything once before the next search
                _regionsDirty = true;
                return;
            }
        }
        if (joined < 0)
        {
            joined = regionCount++;
        }
        _region[i] = joined;
    }

    /// <summary>Many cells changed for good: the regions are worked out again before the next search.</summary>
    public void InvalidateRegions() => _regionsDirty = true;

    /// <summary>The region of a cell (−1 for a blocked cell), working the regions out first when needed.</summary>
    public int RegionOf(int x, int y)
    {
        EnsureRegions();
        return InGrid(x, y) ? _region[x + y * width] : -1;
    }

    /// <summary>Works the regions out now (a search does it when needed).</summary>
    public void EnsureRegions()
    {
        if (_regionsDirty)
        {
            ComputeRegions();
        }
    }

    /// <summary>Searches at once; false when the end cannot be reached. The path lists cells (x + y × width) from start to end.</summary>
    public bool FindPath(int sx, int sy, int ex, int ey, List<int> path)
    {
        Begin(sx, sy, ex, ey);
        if (status == GridSearchStatus.Running)
        {
            Step(int.MaxValue);
        }
        return GetPath(path);
    }

    /// <summary>Starts a search; its status may already be final (same cell, blocked end, other region).</summary>
    public GridSearchStatus Begin(int sx, int sy, int ex, int ey)
    {
        expanded = 0;
        _heapCount = 0;
        if (!InGrid(sx, sy) || !InGrid(ex, ey))
        {
            return status = GridSearchStatus.NotFound;
        }
        _start = sx + sy * width;
        _end = ex + ey * width;
        _ex = ex;
        _ey = ey;
        NextGeneration();
        if (_start == _end)
        {
            return status = GridSearchStatus.Found;
        }
        if (_cells[_end] == 0 || !MayReach(sx, sy))
        {
            return status = GridSearchStatus.NotFound;
        }
        var open = _generation * 2;
        _state[_start].stamp = open;
        _state[_start].g = 0;
        Push(_start, H(sx, sy), H(sx, sy));
        return status = GridSearchStatus.Running;
    }

    /// <summary>Takes up to the given number of cells from the open list; returns the status after.</summary>
    public GridSearchStatus Step(int maxExpansions)
    {
        if (status != GridSearchStatus.Running)
        {
            return status;
        }
        var closed = _generation * 2 + 1;
        var w = width;
        var h = height;
        var budget = maxExpansions;
        while (_heapCount > 0)
        {
            if (budget-- <= 0)
            {
                return status;
            }
            var cur = Pop();
            if (cur == _end)
            {
                return status = GridSearchStatus.Found;
            }
            ref var cs = ref _state[cur];
            cs.stamp = closed;
            expanded++;
            var cy = cur / w;
            var cx = cur - cy * w;
            var gc = cs.g;
            if (cx > 0 && cy > 0 && cx < w - 1 && cy < h - 1)
            {
                // inside the border every neighbour exists: no coordinate tests
                Relax(cur + 1, cx + 1, cy, gc + 1, 0);
                Relax(cur - 1, cx - 1, cy, gc + 1, 1);
                Relax(cur + w, cx, cy + 1, gc + 1, 2);
                Relax(cur - w, cx, cy - 1, gc + 1, 3);
                Relax(cur + w + 1, cx + 1, cy + 1, gc + Sqrt2, 4);
                Relax(cur - w + 1, cx + 1, cy - 1, gc + Sqrt2, 5);
                Relax(cur + w - 1, cx - 1, cy + 1, gc + Sqrt2, 6);
                Relax(cur - w - 1, cx - 1, cy - 1, gc + Sqrt2, 7);
                continue;
            }
            for (var d = 0; d < 8; d++)
            {
                int nx = cx + Dx[d], ny = cy + Dy[d];
                if ((uint)nx < (uint)w && (uint)ny < (uint)h)
                {
                    Relax(cur + _offset[d], nx, ny, gc + Cost[d], d);
                }
            }
        }
        return status = GridSearchStatus.NotFound;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Relax(int ni, int nx, int ny, float ng, int d)
    {
        // the callers pass cells inside the grid: no bounds checks on this hot path
        if (Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_cells), ni) == 0)
        {
            return;
        }
        ref var n = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_state), ni);
        var open = _generation * 2;
        if (n.stamp == open + 1)
        {
            return;
        }
        if (n.stamp == open)
        {
            if (ng >= n.g - 1e-5f)
            {
                return;
            }
            n.g = ng;
            n.parent = d;
            var at = n.heapPos;
            _heap[at].key = Key(ng + HOf(_heap[at].key), HOf(_heap[at].key));
            SiftUp(at, _heap[at]);
            return;
        }
        n.stamp = open;
        n.g = ng;
        n.parent = d;
        var hn = H(nx, ny);
        Push(ni, ng + hn, hn);
    }

    /// <summary>Fills the path of a found search (cells from start to end); false and empty otherwise.</summary>
    public bool GetPath(List<int> path)
    {
        path.Clear();
        if (status != GridSearchStatus.Found)
        {
            return false;
        }
        for (var i = _end; ; i -= _offset[_state[i].parent])
        {
            path.Add(i);
            if (i == _start)
            {
                break;
            }
        }
        path.Reverse();
        return true;
    }

    /// <summary>The cost of a found search's path.</summary>
    public float pathCost => status == GridSearchStatus.Found ? (_start == _end ? 0 : _state[_end].g) : float.PositiveInfinity;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private float H(int x, int y)
    {
        var dx = Math.Abs(x - _ex);
        var dy = Math.Abs(y - _ey);
        return dx > dy ? dx + (Sqrt2 - 1) * dy : dy + (Sqrt2 - 1) * dx;
    }

    private void NextGeneration()
    {
        _generation++;
        if (_generation >= int.MaxValue / 2 - 1)
        {
            Array.Clear(_state);
            _generation = 1;
        }
    }

    /// <summary>Whether the end's region is the start's, or (for a blocked start) a neighbour's of the start.</summary>
    private bool MayReach(int sx, int sy)
    {
        EnsureRegions();
        var re = _region[_end];
        if (re < 0)
        {
            // walkable now but not when the regions were worked out: only a search can tell
            return true;
        }
        var rs = _region[_start];
        if (_cells[_start] != 0)
        {
            return rs < 0 || rs == re;
        }
        for (var d = 0; d < 8; d++)
        {
            int nx = sx + Dx[d], ny = sy + Dy[d];
            if (!InGrid(nx, ny))
            {
                continue;
            }
            var ni = nx + ny * width;
            if (_cells[ni] != 0 && (_region[ni] == re || _region[ni] < 0))
            {
                return true;
            }
        }
        return false;
    }

    private void ComputeRegions()
    {
        _regionsDirty = false;
        var n = width * height;
        Array.Fill(_region, -1, 0, n);
        var queue = _queue;
        var count = 0;
        for (var i = 0; i < n; i++)
        {
            if (_cells[i] == 0 || _region[i] >= 0)
            {
                continue;
            }
            var label = count++;
            _region[i] = label;
            var head = 0;
            var tail = 0;
            queue[tail++] = i;
            while (head < tail)
            {
                var c = queue[head++];
                var cx = c % width;
                var cy = c / width;
                for (var d = 0; d < 8; d++)
                {
                    int nx = cx + Dx[d], ny = cy + Dy[d];
                    if ((uint)nx >= (uint)width || (uint)ny >= (uint)height)
                    {
                        continue;
                    }
                    var ni = c + _offset[d];
                    if (_cells[ni] != 0 && _region[ni] < 0)
                    {
                        _region[ni] = label;
                        queue[tail++] = ni;
                    }
                }
            }
        }
        regionCount = count;
    }

    private static bool Less(in HeapEntry a, in HeapEntry b) => a.key < b.key;

    private void Push(int node, float f, float h)
    {
        if (_heapCount == _heap.Length)
        {
            Array.Resize(ref _heap, _heap.Length * 2);
        }
        var i = _heapCount++;
        SiftUp(i, new HeapEntry { key = Key(f, h), node = node });
    }

    private int Pop()
    {
        var top = _heap[0].node;
        _heapCount--;
        if (_heapCount > 0)
        {
            SiftDown(_heap[_heapCount]);
        }
        return top;
    }

    private void SiftUp(int i, HeapEntry e)
    {
        var heap = _heap;
        var state = _state;
        while (i > 0)
        {
            var p = (i - 1) >> 1;
            ref var parent = ref heap[p];
            if (e.key >= parent.key)
            {
                break;
            }
            heap[i] = parent;
            state[parent.node].heapPos = i;
            i = p;
        }
        heap[i] = e;
        state[e.node].heapPos = i;
    }

    private void SiftDown(HeapEntry e)
    {
        var heap = _heap;
        var state = _state;
        var n = _heapCount;
        var i = 0;
        while (true)
        {
            var l = 2 * i + 1;
            if (l >= n)
            {
                break;
            }
            var r = l + 1;
            var c = r < n && Less(heap[r], heap[l]) ? r : l;
            if (!Less(heap[c], e))
            {
                break;
            }
            heap[i] = heap[c];
            state[heap[i].node].heapPos = i;
            i = c;
        }
        heap[i] = e;
        state[e.node].heapPos = i;
    }
}
