using System.Numerics;

namespace Inkguard.Engine.Navigation;

/// <summary>
/// Plans many paths of one frame at once: the searches share nothing but the grid, which nobody
/// changes while they run, so they are spread over worker threads, each with its own search
/// buffers, while the caller's thread takes its share and then waits for the rest. Every path is
/// exactly what a query of its own would give, whatever thread found it; the caller applies the
/// results in its own order. The workers are made on the first large batch and sleep between
/// batches; nothing is allocated per batch.
/// </summary>
internal sealed class PathBatch : IDisposable
{
    // Below this many queries the hand-over costs more than it saves.
    internal const int ParallelFrom = 8;

    // From this many queries on, distance fields toward the goals they share pay for themselves.
    internal const int LandmarkFrom = 16;
    // Side, in cells, of the blocks whose goals share one field.
    private const int GroupCells = 2;

    private readonly GridPathfinder _own;
    // One field per distinct goal cell of the batch, kept for later batches; the goal cell of each query's group.
    private readonly List<LandmarkField> _fields = new();
    private readonly Dictionary<int, int> _groupOfCell = new();
    private int[] _groupOf = Array.Empty<int>();
    private int[] _groupCell = Array.Empty<int>();
    // The start cells of the queries, grouped: group g's are _startCells[_groupStart[g].._groupStart[g + 1]].
    private int[] _startCells = Array.Empty<int>();
    private int[] _groupStart = Array.Empty<int>();
    private int[] _cursor = Array.Empty<int>();
    private int _groups;
    private int _boxMinX, _boxMaxX, _boxMinZ, _boxMaxZ;
    // 0: the workers build fields; 1: they search.
    private volatile int _phase;
    private GridPathfinder[] _finders = Array.Empty<GridPathfinder>();
    private Thread[] _threads = Array.Empty<Thread>();
    private readonly SemaphoreSlim _start = new(0);
    private readonly ManualResetEventSlim _done = new(false);
    private volatile bool _stopping;

    // The batch being served.
    private NavGrid _grid = NavGrid.Empty;
    private float _margin, _snap;
    private Vector3[] _from = Array.Empty<Vector3>();
    private Vector3[] _to = Array.Empty<Vector3>();
    private NavPath[] _paths = Array.Empty<NavPath>();
    private int _count;
    private int _next;
    private int _running;

    public PathBatch(GridPathfinder own) => _own = own;

    /// <summary>Worker threads beside the caller's (0 until the first large batch).</summary>
    public int Workers => _threads.Length;

    /// <summary>Most threads a batch uses, the caller's included (1: all on the caller's).</summary>
    public int MaxThreads = Environment.ProcessorCount;

    public void Run(NavGrid grid, float margin, float snap, Vector3[] from, Vector3[] to, NavPath[] paths, int count)
    {
        if (count <= 0) return;
        if (count < ParallelFrom)
        {
            for (int i = 0; i < count; i++) _own.Find(from[i], to[i], margin, snap, paths[i]);
            return;
        }
        if (MaxThreads > 1 && Environment.ProcessorCount > 1) EnsureWorkers();
        // The searches read the regions; count them here so that no search has to.
        grid.EnsureRegions();
        _grid = grid;
        _margin = margin;
        _snap = snap;
        _from = from;
        _to = to;
        _paths = paths;
        _count = count;
        _groups = count >= LandmarkFrom ? Group(grid, margin, snap, from, to, count) : 0;
        if (_groups > 0) RunPhase(0, _groups);
        RunPhase(1, count);
        _own.Landmark = null;
        foreach (var finder in _finders) finder.Landmark = null;
        _from = _to = Array.Empty<Vector3>();
        _paths = Array.Empty<NavPath>();
    }

    /// <summary>
    /// Sorts the queries by where their goals lie. When many share few places (enemies chasing one
    /// character, each a little to one side), each place gets a field of exact distances over the box
    /// that every query's search window fits in: with it a search heads round a wall at once instead
    /// of filling the pocket in front of it. Returns the number of fields to build (0: none).
    /// </summary>
    private int Group(NavGrid grid, float margin, float snap, Vector3[] from, Vector3[] to, int count)
    {
        if (_groupOf.Length < count) _groupOf = new int[Math.Max(count, _groupOf.Length * 2)];
        _groupOfCell.Clear();
        float minX = float.MaxValue, maxX = float.MinValue, minZ = float.MaxValue, maxZ = float.MinValue;
        int groups = 0;
        for (int i = 0; i < count; i++)
        {
            var g = to[i];
            var f = from[i];
            minX = MathF.Min(minX, MathF.Min(g.X, f.X)); maxX = MathF.Max(maxX, MathF.Max(g.X, f.X));
            minZ = MathF.Min(minZ, MathF.Min(g.Z, f.Z)); maxZ = MathF.Max(maxZ, MathF.Max(g.Z, f.Z));
            grid.CellOf(g.X, g.Z, out int gx, out int gz);
            if (!grid.IsOpen(gx, gz))
            {
                _groupOf[i] = -1;
                continue;
            }
            // Goals in one block of GroupCells × GroupCells cells share the field of the first of them:
            // the bound is then off by less than a step, so a search still hugs its way down.
            int cell = grid.Index(gx, gz);
            int block = (gz / GroupCells) * (grid.Width / GroupCells + 1) + gx / GroupCells;
            if (!_groupOfCell.TryGetValue(block, out int group))
            {
                group = groups++;
                _groupOfCell.Add(block, group);
                if (_groupCell.Length < groups) Array.Resize(ref _groupCell, Math.Max(groups, _groupCell.Length * 2 + 4));
                _groupCell[group] = cell;
            }
            _groupOf[i] = group;
        }
        // Goals all apart: nothing to share.
        if (groups == 0 || groups * 4 > count) return 0;
        // Each field is built only as far as its own queries' starts.
        if (_groupStart.Length < groups + 1) _groupStart = new int[Math.Max(groups + 1, _groupStart.Length * 2)];
        if (_startCells.Length < count) _startCells = new int[Math.Max(count, _startCells.Length * 2)];
        Array.Clear(_groupStart, 0, groups + 1);
        for (int i = 0; i < count; i++)
            if (_groupOf[i] >= 0) _groupStart[_groupOf[i] + 1]++;
        for (int g = 0; g < groups; g++) _groupStart[g + 1] += _groupStart[g];
        if (_cursor.Length < groups) _cursor = new int[Math.Max(groups, _cursor.Length * 2)];
        Array.Copy(_groupStart, _cursor, groups);
        for (int i = 0; i < count; i++)
        {
            if (_groupOf[i] < 0) continue;
            grid.CellOf(from[i].X, from[i].Z, out int sx, out int sz);
            _startCells[_cursor[_groupOf[i]]++] = grid.InBounds(sx, sz) ? grid.Index(sx, sz) : 0;
        }
        float grow = MathF.Max(0f, margin) + snap + grid.CellSize;
        grid.CellOf(minX - grow, minZ - grow, out int x0, out int z0);
        grid.CellOf(maxX + grow, maxZ + grow, out int x1, out int z1);
        _boxMinX = Math.Max(x0, 0); _boxMinZ = Math.Max(z0, 0);
        _boxMaxX = Math.Min(x1, grid.Width - 1); _boxMaxZ = Math.Min(z1, grid.Depth - 1);
        while (_fields.Count < groups) _fields.Add(new LandmarkField());
        int boxCells = (_boxMaxX - _boxMinX + 1) * (_boxMaxZ - _boxMinZ + 1);
        for (int g = 0; g < groups; g++) _fields[g].Prepare(grid.CellCount, boxCells);
        return groups;
    }

    /// <summary>Runs phase 0 (fields) or 1 (searches) over <paramref name="items"/> items on this thread and the workers.</summary>
    private void RunPhase(int phase, int items)
    {
        _phase = phase;
        _items = items;
        _next = -1;
        int helpers = Math.Min(Math.Min(_threads.Length, MaxThreads - 1), items - 1);
        _running = helpers;
        _done.Reset();
        if (helpers > 0) _start.Release(helpers);
        Drain(_own);
        if (helpers > 0) _done.Wait();
    }

    private int _items;

    private void Drain(GridPathfinder finder)
    {
        // Each worker sizes its own buffers for a new surface, on its own thread.
        if (!ReferenceEquals(finder.Grid, _grid)) finder.Use(_grid);
        int i;
        if (_phase == 0)
        {
            while ((i = Interlocked.Increment(ref _next)) < _items)
                _fields[i].Build(_grid, _groupCell[i], _boxMinX, _boxMaxX, _boxMinZ, _boxMaxZ,
                    _startCells.AsSpan(_groupStart[i], _groupStart[i + 1] - _groupStart[i]));
            return;
        }
        while ((i = Interlocked.Increment(ref _next)) < _items)
        {
            finder.Landmark = _groups > 0 && _groupOf[i] >= 0 ? _fields[_groupOf[i]] : null;
            finder.Find(_from[i], _to[i], _margin, _snap, _paths[i]);
        }
    }

    private void EnsureWorkers()
    {
        if (_threads.Length > 0) return;
        int n = Math.Clamp(Environment.ProcessorCount - 1, 1, 15);
        _finders = new GridPathfinder[n];
        _threads = new Thread[n];
        for (int k = 0; k < n; k++)
        {
            _finders[k] = new GridPathfinder();
            var thread = new Thread(Work) { IsBackground = true, Name = $"Path search {k + 1}" };
            _threads[k] = thread;
            thread.Start(_finders[k]);
        }
        // The first wait that really blocks makes the event's lock: make it now rather than in a batch.
        _done.Wait(1);
    }

    private void Work(object? state)
    {
        var finder = (GridPathfinder)state!;
        while (true)
        {
            _start.Wait();
            if (_stopping) return;
            Drain(finder);
            if (Interlocked.Decrement(ref _running) == 0) _done.Set();
        }
    }

    public void Dispose()
    {
        if (_stopping) return;
        _stopping = true;
        if (_threads.Length > 0) _start.Release(_threads.Length);
        foreach (var thread in _threads) thread.Join();
        _start.Dispose();
        _done.Dispose();
    }
}
