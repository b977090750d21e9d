using System.Numerics;
using System.Runtime.CompilerServices;

namespace Inkguard.Engine.Navigation;

/// <summary>
/// A* over the open cells of a <see cref="NavGrid"/>, 8-connected (no cutting past blocked
/// corners), with the octile distance as heuristic, then line-of-sight smoothing of the cell
/// chain into corners. Every buffer is kept between queries: a query allocates nothing.
/// </summary>
internal sealed class GridPathfinder
{
    // Step costs in whole numbers, so that equally long routes tie exactly and the tie-break
    // (the deeper cell first) keeps the search on one route instead of flooding between them.
    private const int StraightCost = 1000;
    private const int DiagonalCost = 1414;
    // Index steps of the eight moves on the current grid.
    private readonly int[] _offsets = new int[8];

    private NavGrid _grid = NavGrid.Empty;
    private int[] _g = Array.Empty<int>();
    private int[] _f = Array.Empty<int>();
    private int[] _parent = Array.Empty<int>();
    private int[] _seen = Array.Empty<int>();
    private int[] _heapPos = Array.Empty<int>();
    private int[] _heap = Array.Empty<int>();
    private long[] _heapKeys = Array.Empty<long>();
    private int _heapCount;
    private int _query;
    // The cell chain of a route: never longer than the grid has cells, so sized with the grid
    // (a buffer grown by a long route would allocate on whichever thread met it first).
    private int[] _chain = Array.Empty<int>();

    // The running search: its target, window, query stamp and the explored cell nearest the goal.
    private int _target, _targetX, _targetZ, _minX, _maxX, _minZ, _maxZ, _margin, _searchQuery;
    private float _goalCx, _goalCz;
    private int _best;
    private float _bestDistance;
    private int _expanded;


    /// <summary>Cells taken off the open list by the last query (for measuring).</summary>
    public int LastExpanded { get; private set; }

    /// <summary>The grid searched.</summary>
    public NavGrid Grid => _grid;

    /// <summary>
    /// Whether a search may count the grid's regions again when the ground changed (false: it reads
    /// them as last counted). A batch's worker counts nothing: the batch counts them before it starts,
    /// and a worker's search left running after its batch was served (the caller searched it again)
    /// may meet ground the game has changed since, which only the game's own thread may recount.
    /// </summary>
    public bool CountsRegions { get; init; } = true;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int RegionOf(int index) => CountsRegions ? _grid.Region(index) : _grid.CountedRegion(index);

    public void Use(NavGrid grid)
    {
        _grid = grid;
        for (int k = 0; k < 8; k++) _offsets[k] = NavGrid.MoveZ[k] * grid.Width + NavGrid.MoveX[k];
        int n = grid.CellCount;
        if (_g.Length < n)
        {
            _g = new int[n];
            _f = new int[n];
            _parent = new int[n];
            _seen = new int[n];
            _heapPos = new int[n];
            _heap = new int[n];
            _heapKeys = new long[n];
            _chain = new int[n];
        }
        else Array.Clear(_seen);
        _query = 0;
    }

    public NavPathStatus Find(Vector3 start, Vector3 goal, float searchMargin, float snapDistance, NavPath path)
    {
        path.Clear();
        LastExpanded = 0;
        if (!StartOf(start, snapDistance, out var startPoint, out int startIndex)) return Invalid(path);
        return Route(startIndex, startPoint, goal, searchMargin, path);
    }

    /// <summary>
    /// As <see cref="Find"/>, for a goal in <paramref name="field"/>'s goal cell: the route is read
    /// off the field (see <see cref="GoalField.Descend"/>), and only a start the field did not settle
    /// is searched for as usual.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public NavPathStatus FindAlong(GoalField field, Vector3 start, Vector3 goal, float searchMargin, float snapDistance, NavPath path)
    {
        path.Clear();
        LastExpanded = 0;
        if (!StartOf(start, snapDistance, out var startPoint, out int startIndex)) return Invalid(path);
        // A start the field did not reach (its way leaves the box) searches as usual.
        int count = field.Descend(_grid, startIndex, _chain);
        if (count == 0) return Route(startIndex, startPoint, goal, searchMargin, path);
        LastExpanded = count;
        _grid.TrySampleHeight(goal.X, goal.Z, out float gh);
        path.Status = NavPathStatus.Complete;
        Smooth(count, startPoint, new Vector3(goal.X, gh, goal.Z), path, addEnd: true);
        return path.Status;
    }

    /// <summary>The start's open cell and point: over ground near its height, a blocked cell moved to the nearest open one.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool StartOf(Vector3 start, float snapDistance, out Vector3 startPoint, out int startIndex)
    {
        var grid = _grid;
        startPoint = default;
        startIndex = -1;
        grid.CellOf(start.X, start.Z, out int sx, out int sz);
        if (!grid.HasGround(sx, sz) || MathF.Abs(start.Y - grid.HeightAt(sx, sz)) > grid.AgentHeight) return false;
        if (grid.IsOpen(sx, sz))
        {
            grid.TrySampleHeight(start.X, start.Z, out float sh);
            startPoint = new Vector3(start.X, sh, start.Z);
        }
        else
        {
            if (!NearestOpen(sx, sz, grid.HeightAt(sx, sz), start, snapDistance, out sx, out sz)) return false;
            startPoint = grid.CellCenter(sx, sz);
        }
        startIndex = grid.Index(sx, sz);
        return true;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private NavPathStatus Route(int startIndex, Vector3 startPoint, Vector3 goal, float searchMargin, NavPath path)
    {
        var grid = _grid;
        float cs = grid.CellSize;
        int w = grid.Width;
        int sx = startIndex % w, sz = startIndex / w;

        // The goal in cell units, for "nearest to the goal" when it cannot be reached.
        _goalCx = (goal.X - grid.OriginX) / cs - 0.5f;
        _goalCz = (goal.Z - grid.OriginZ) / cs - 0.5f;
        _margin = (int)MathF.Ceiling(MathF.Max(0f, searchMargin) / cs);
        grid.CellOf(goal.X, goal.Z, out int gx, out int gz);
        bool goalOpen = grid.IsOpen(gx, gz);
        int goalIndex = goalOpen ? grid.Index(gx, gz) : -1;
        int targetIndex;
        SearchEnd end;
        // Known to be cut off from the start: no need to look for it.
        if (goalOpen && grid.RegionsCounted && RegionOf(startIndex) != RegionOf(goalIndex)) goalOpen = false;
        if (goalOpen)
        {
            // Most goals can be reached: search for them straight away, and only when that takes
            // long or fails ask whether the goal's ground is joined to the start's at all (counting
            // the regions again after the ground changed costs about as much as a long search).
            targetIndex = goalIndex;
            Begin(startIndex, targetIndex, bounded: true);
            end = Search(budget: 8 * Octile(sx, sz, gx, gz) / StraightCost + 2048);
            if (end != SearchEnd.Reached)
            {
                if (RegionOf(startIndex) == RegionOf(goalIndex))
                {
                    if (end == SearchEnd.OverBudget) end = Search(int.MaxValue);
                }
                else targetIndex = NearestInRegion(RegionOf(startIndex), _goalCx, _goalCz);
                end = SearchJoined(startIndex, targetIndex, end, restart: targetIndex != goalIndex);
            }
        }
        else
        {
            // An unreachable goal: aim at the cell of the start's region nearest to it instead, so
            // that the search runs straight there rather than filling the region looking for a way.
            targetIndex = NearestInRegion(RegionOf(startIndex), _goalCx, _goalCz);
            end = SearchJoined(startIndex, targetIndex, SearchEnd.Exhausted, restart: true);
        }
        LastExpanded = _expanded;
        int best = end == SearchEnd.Reached ? targetIndex : _best;
        bool complete = end == SearchEnd.Reached && targetIndex == goalIndex;
        var parent = _parent;

        // The cell chain, start first.
        int count = 0;
        for (int c = best; c >= 0; c = parent[c]) count++;
        for (int c = best, i = count - 1; c >= 0; c = parent[c], i--) _chain[i] = c;

        Vector3 endPoint;
        if (complete)
        {
            grid.TrySampleHeight(goal.X, goal.Z, out float gh);
            endPoint = new Vector3(goal.X, gh, goal.Z);
        }
        else endPoint = best == startIndex ? startPoint : grid.CellCenter(best);

        path.Status = complete ? NavPathStatus.Complete : NavPathStatus.Partial;
        Smooth(count, startPoint, endPoint, path, complete || best != startIndex);
        return path.Status;
    }

    private enum SearchEnd { Reached, Exhausted, OverBudget }

    /// <summary>
    /// Searches for a target known to share the start's region, so that it is always reached: first
    /// within the window (unless <paramref name="restart"/> is false and a windowed search already
    /// ran and ended as <paramref name="end"/>), then, when the way round leaves the window (a long
    /// wall with its gap far to the side), over the whole grid.
    /// </summary>
    private SearchEnd SearchJoined(int startIndex, int targetIndex, SearchEnd end, bool restart)
    {
        if (restart)
        {
            Begin(startIndex, targetIndex, bounded: true);
            end = Search(int.MaxValue);
        }
        if (end == SearchEnd.Reached) return end;
        Begin(startIndex, targetIndex, bounded: false);
        return Search(int.MaxValue);
    }

    /// <summary>Starts a search from the start cell toward the target, within the window around both or over the whole grid.</summary>
    private void Begin(int startIndex, int targetIndex, bool bounded)
    {
        var grid = _grid;
        int w = grid.Width;
        int sx = startIndex % w, sz = startIndex / w;
        _target = targetIndex;
        _targetX = targetIndex % w;
        _targetZ = targetIndex / w;
        int margin = bounded ? _margin : Math.Max(w, grid.Depth);
        _minX = Math.Max(0, Math.Min(sx, _targetX) - margin);
        _maxX = Math.Min(w - 1, Math.Max(sx, _targetX) + margin);
        _minZ = Math.Max(0, Math.Min(sz, _targetZ) - margin);
        _maxZ = Math.Min(grid.Depth - 1, Math.Max(sz, _targetZ) + margin);
        _searchQuery = NextQuery();
        _heapCount = 0;
        _seen[startIndex] = _searchQuery;
        _g[startIndex] = 0;
        _f[startIndex] = Octile(sx, sz, _targetX, _targetZ);
        _parent[startIndex] = -1;
        Push(startIndex);
        _best = startIndex;
        _bestDistance = float.MaxValue;
        _expanded = 0;
    }

    /// <summary>Runs the search until the target comes off the open list, the list runs dry, or <paramref name="budget"/> cells were taken.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private SearchEnd Search(int budget)
    {
        var grid = _grid;
        int w = grid.Width;
        int query = _searchQuery, target = _target, hx = _targetX, hz = _targetZ;
        int minX = _minX, maxX = _maxX, minZ = _minZ, maxZ = _maxZ;
        float goalCx = _goalCx, goalCz = _goalCz;
        var g = _g; var f = _f; var parent = _parent; var seen = _seen; var heapPos = _heapPos;
        var moves = grid.Moves;
        var offsets = _offsets;
        int best = _best;
        float bestDistance = _bestDistance;
        int expanded = _expanded;
        int limit = budget == int.MaxValue ? int.MaxValue : expanded + budget;
        var result = SearchEnd.Exhausted;
        while (_heapCount > 0)
        {
            if (expanded >= limit) { result = SearchEnd.OverBudget; break; }
            int n = Pop();
            expanded++;
            if (n == target) { result = SearchEnd.Reached; break; }
            int x = n % w, z = n / w;
            float ddx = x - goalCx, ddz = z - goalCz;
            float distance = ddx * ddx + ddz * ddz;
            if (distance < bestDistance) { bestDistance = distance; best = n; }

            int gn = g[n];
            int mask = moves[n];
            // The search window's edges.
            if (x == minX) mask &= ~(1 << 1 | 1 << 5 | 1 << 7);
            if (x == maxX) mask &= ~(1 << 0 | 1 << 4 | 1 << 6);
            if (z == minZ) mask &= ~(1 << 3 | 1 << 6 | 1 << 7);
            if (z == maxZ) mask &= ~(1 << 2 | 1 << 4 | 1 << 5);
            while (mask != 0)
            {
                int k = BitOperations.TrailingZeroCount(mask);
                mask &= mask - 1;
                int m = n + offsets[k];
                int gm = gn + (k < 4 ? StraightCost : DiagonalCost);
                if (seen[m] != query)
                {
                    seen[m] = query;
                    g[m] = gm;
                    f[m] = gm + Octile(x + NavGrid.MoveX[k], z + NavGrid.MoveZ[k], hx, hz);
                    parent[m] = n;
                    Push(m);
                }
                else if (heapPos[m] >= 0 && gm < g[m])
                {
                    f[m] += gm - g[m];
                    g[m] = gm;
                    parent[m] = n;
                    SiftUp(heapPos[m], m);
                }
            }
        }
        _best = best;
        _bestDistance = bestDistance;
        _expanded = expanded;
        return result;
    }

    /// <summary>
    /// The cell of <paramref name="region"/> whose centre is nearest to the point (in cell units),
    /// searched in growing square rings around it.
    /// </summary>
    private int NearestInRegion(int region, float px, float pz)
    {
        var grid = _grid;
        int w = grid.Width, d = grid.Depth;
        int cx = Math.Clamp((int)MathF.Round(px), 0, w - 1), cz = Math.Clamp((int)MathF.Round(pz), 0, d - 1);
        int best = -1;
        float bestSq = float.MaxValue;
        int maxRing = Math.Max(w, d);
        for (int r = 0; r <= maxRing; r++)
        {
            // Every cell of ring r is at least r - 1 cells from the point (it lies within a cell of the centre).
            float near = MathF.Max(0, r - 1);
            if (best >= 0 && near * near > bestSq) break;
            int z0 = cz - r, z1 = cz + r, x0 = cx - r, x1 = cx + r;
            if (x0 < 0 && z0 < 0 && x1 >= w && z1 >= d) break;
            for (int z = Math.Max(z0, 0); z <= Math.Min(z1, d - 1); z++)
            {
                bool edgeRow = z == z0 || z == z1;
                int xStep = edgeRow ? 1 : x1 - x0;
                for (int x = x0; x <= x1; x += Math.Max(xStep, 1))
                {
                    if (x < 0 || x >= w) continue;
                    int i = z * w + x;
                    if (RegionOf(i) != region) continue;
                    float dx = x - px, dz = z - pz;
                    float dd = dx * dx + dz * dz;
                    if (dd < bestSq) { bestSq = dd; best = i; }
                }
            }
        }
        return best;
    }

    private static NavPathStatus Invalid(NavPath path)
    {
        path.Status = NavPathStatus.Invalid;
        return NavPathStatus.Invalid;
    }

    /// <summary>
    /// Greedy line-of-sight smoothing: from each corner, the farthest chain point still in
    /// straight sight (found by doubling, then halving) becomes the next corner.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Smooth(int count, Vector3 startPoint, Vector3 endPoint, NavPath path, bool addEnd)
    {
        path.AddCorner(startPoint);
        if (!addEnd) return;
        int last = count - 1;
        int anchor = 0;
        var anchorPoint = startPoint;
        while (anchor < last)
        {
            int good = anchor + 1;
            int bad = -1;
            int stride = 1;
            while (good < last)
            {
                int candidate = Math.Min(good + stride, last);
                if (Visible(anchorPoint, ChainPoint(candidate, last, endPoint)))
                {
                    good = candidate;
                    stride *= 2;
                }
                else
                {
                    bad = candidate;
                    break;
                }
            }
            if (bad > 0)
            {
                while (bad - good > 1)
                {
                    int mid = (good + bad) >> 1;
                    if (Visible(anchorPoint, ChainPoint(mid, last, endPoint))) good = mid;
                    else bad = mid;
                }
            }
            anchor = good;
            anchorPoint = ChainPoint(anchor, last, endPoint);
            path.AddCorner(anchorPoint);
        }
        if (last == 0) path.AddCorner(endPoint);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private Vector3 ChainPoint(int i, int last, Vector3 endPoint) => i == last ? endPoint : _grid.CellCenter(_chain[i]);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool Visible(Vector3 a, Vector3 b) => _grid.WalkSegment(a.X, a.Z, b.X, b.Z, requireOpen: true);

    /// <summary>The open cell nearest to <paramref name="point"/> within <paramref name="radius"/>, near the given height.</summary>
    private bool NearestOpen(int cx, int cz, float height, Vector3 point, float radius, out int bx, out int bz)
    {
        var grid = _grid;
        int r = (int)MathF.Ceiling(radius / grid.CellSize);
        float bestSq = radius * radius;
        bx = bz = -1;
        for (int z = cz - r; z <= cz + r; z++)
            for (int x = cx - r; x <= cx + r; x++)
            {
                if (!grid.IsOpen(x, z) || MathF.Abs(grid.HeightAt(x, z) - height) > grid.AgentHeight) continue;
                var c = grid.CellCenter(x, z);
                float dx = c.X - point.X, dz = c.Z - point.Z;
                float d = dx * dx + dz * dz;
                if (d <= bestSq) { bestSq = d; bx = x; bz = z; }
            }
        return bx >= 0;
    }

    /// <summary>The length of the shortest 8-connected route on open ground: never more than the real one.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Octile(int x, int z, int gx, int gz)
    {
        int dx = Math.Abs(x - gx), dz = Math.Abs(z - gz);
        int lo = Math.Min(dx, dz), hi = Math.Max(dx, dz);
        return StraightCost * hi + (DiagonalCost - StraightCost) * lo;
    }

    private int NextQuery()
    {
        if (++_query == int.MaxValue)
        {
            Array.Clear(_seen);
            _query = 1;
        }
        return _query;
    }

    // ---- binary heap of cells, least f first (ties: the deeper cell first) ----
    // Each entry keeps its sort key beside the cell: f in the high half, the complement of g in the low.
    // The heap's steps are taken thousands of times a search but searches come only after strokes,
    // so the runtime would leave them half-compiled for a long while: they are inlined into the
    // search or compiled in full from their first call.

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private long Key(int cell) => ((long)_f[cell] << 32) | (uint)(int.MaxValue - _g[cell]);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Push(int cell) => SiftUp(_heapCount++, cell);

    [MethodImpl(MethodImplOptions.AggressiveInlining | MethodImplOptions.AggressiveOptimization)]
    private void SiftUp(int i, int cell)
    {
        var heap = _heap;
        var keys = _heapKeys;
        long key = Key(cell);
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (keys[p] <= key) break;
            heap[i] = heap[p];
            keys[i] = keys[p];
            _heapPos[heap[i]] = i;
            i = p;
        }
        heap[i] = cell;
        keys[i] = key;
        _heapPos[cell] = i;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining | MethodImplOptions.AggressiveOptimization)]
    private int Pop()
    {
        var heap = _heap;
        var keys = _heapKeys;
        int top = heap[0];
        _heapPos[top] = -1;
        int count = --_heapCount;
        if (count > 0)
        {
            int last = heap[count];
            long lastKey = keys[count];
            int i = 0;
            while (true)
            {
                int child = 2 * i + 1;
                if (child >= count) break;
                if (child + 1 < count && keys[child + 1] < keys[child]) child++;
                if (keys[child] >= lastKey) break;
                heap[i] = heap[child];
                keys[i] = keys[child];
                _heapPos[heap[i]] = i;
                i = child;
            }
            heap[i] = last;
            keys[i] = lastKey;
            _heapPos[last] = i;
        }
        return top;
    }
}
