using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Inkguard.Engine.Navigation;

/// <summary>
/// Plans many paths of one frame at once. Queries that end in one goal cell share a field of exact
/// distances toward it and read their routes off it; the rest search on their own. Fields and
/// queries are spread over worker threads (the grid does not change while they run), each with
/// its own buffers, while the caller's thread takes its share and then waits for the rest. Every
/// path has the status, end and length a query of its own would give, whatever thread found it,
/// and is the same on every run; the caller applies the results in its own order. A query or a
/// field whose thread lost its core on a busy machine is done again by a thread left waiting; the
/// late thread's own search may then outlive the batch, so workers only ever read the grid. The workers are
/// made on the first large batch and sleep between batches; a warm batch allocates nothing, even
/// when the caller's thread ends up doing all the work.
/// </summary>
internal sealed class PathBatch : IDisposable
{
    // Below this many queries the hand-over costs more than it saves.
    internal const int ParallelFrom = 8;

    // Most goal fields one batch builds; the rest of its queries search on their own.
    private const int MaxFields = 32;
    // A field pays for itself from this many queries toward its cell, over a box no larger than
    // GoalField.MaxCells (starts spread far along the level are cheaper searched one by one).
    private const int FieldFrom = 4;

    private readonly GridPathfinder _own;
    // The fields, all made on the first large batch (about 400 KB each), so that a batch that
    // shares more goals than any before it still allocates nothing; the field of each query
    // (-1: it searches on its own).
    private GoalField[] _fields = Array.Empty<GoalField>();
    private readonly Dictionary<int, int> _groupOfCell = new();
    private int[] _groupOf = Array.Empty<int>();
    private int[] _groupSize = Array.Empty<int>();
    private int[] _fieldOfGroup = Array.Empty<int>();
    private int[] _box = Array.Empty<int>();
    // The start cells of each field's queries: field f's are _startCells[_fieldStart[f].._fieldStart[f + 1]].
    private int[] _startCells = Array.Empty<int>();
    private int[] _fieldStart = Array.Empty<int>();
    private int[] _cursor = Array.Empty<int>();
    private int _fieldCount;
    // The queries of each field in the same order as their starts, then those that search on their own.
    private int[] _queries = Array.Empty<int>();
    private int _alone;
    private GridPathfinder[] _finders = Array.Empty<GridPathfinder>();
    private Thread[] _threads = Array.Empty<Thread>();
    // The hand-over uses the system's own semaphore and event: the slim kinds make objects on the
    // first wait that really blocks (a busy machine, workers late), on whichever thread waits.
    private readonly Semaphore _start = new(0, int.MaxValue);
    private readonly ManualResetEvent _done = new(false);
    private volatile bool _stopping;

    // The batch being served.
    private NavGrid _grid = NavGrid.Empty;
    private float _margin, _snap;
    private Vector3[] _from = Array.Empty<Vector3>();
    private Vector3[] _to = Array.Empty<Vector3>();
    private NavPath[] _paths = Array.Empty<NavPath>();
    private int _count;
    private int _next;
    // Pieces of work of the batch not finished yet (fields, queries searched on their own, handfuls
    // of routes); the caller returns once there are none, without waiting for workers that woke
    // late. Workers count themselves in while they look at a batch, 1 in _serving while one is
    // open to them: the next batch is set up only once every worker has left the last one.
    private int _pending;
    private int _active;
    private int _serving;

    // Items of the batch (its fields, then the queries that search on their own), the first of the
    // latter among the queries, and the workers of the batch not woken yet.
    private int _items;
    private int _fieldQueries;
    private int _toWake;
    // Routes read off the fields per item: small enough to even out the threads' ends, large enough
    // that taking an item costs little beside it.
    private const int RouteChunk = 4;
    // Per field, set once it is built (read by the threads that route its queries), and how many of
    // its queries were taken, each counter on a cache line of its own.
    private readonly int[] _built = new int[MaxFields];
    private const int Stride = 16;
    private readonly int[] _routeNext = new int[MaxFields * Stride];
    // A field whose thread lost its core mid-build (a busy machine) is built again by a thread with
    // nothing else left to do, into one of the fields this batch does not use; the copy that is
    // done first serves the routes (both hold the same distances). Per field: when its build began,
    // whether a second build was begun; the next unused field; how long the first build done took.
    private readonly long[] _buildStart = new long[MaxFields];
    private readonly int[] _backup = new int[MaxFields];
    private int _spares;
    private long _firstBuild;
    // Per query that searches on its own: when a thread took it (0: not yet), whether its route was
    // handed over, whether the caller searched it again; how long the first query done took; and
    // a path per thread (the caller's first) that each search writes before handing it over.
    private long[] _queryTaken = Array.Empty<long>();
    private int[] _queryDone = Array.Empty<int>();
    private int[] _queryBackup = Array.Empty<int>();
    private long _firstQuery;
    private NavPath[] _scratch = Array.Empty<NavPath>();

    public PathBatch(GridPathfinder own) => _own = own;

    /// <summary>Worker threads beside the caller's (0 until the first large batch).</summary>
    public int Workers => _threads.Length;

    /// <summary>Queries the caller searched again because the worker that took them was late.</summary>
    internal int BackedUp { get; private set; }

    /// <summary>For tests: runs on a worker as it takes a query that searches on its own (to stall it).</summary>
    internal Action? WorkerTookQuery;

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
        AwaitLateWorkers();
        // The searches read the regions; count them here so that no search has to.
        grid.EnsureRegions();
        _grid = grid;
        _margin = margin;
        _snap = snap;
        _from = from;
        _to = to;
        _paths = paths;
        _count = count;
        if (_fields.Length == 0)
        {
            _fields = new GoalField[MaxFields];
            for (int f = 0; f < MaxFields; f++) _fields[f] = new GoalField();
        }
        _fieldCount = Group(grid, margin, from, to, count);
        // The fields first, each built on one thread that then reads its queries' routes off it
        // while it is in that core's cache, then the queries that search on their own. Threads left
        // without a field take a few routes at a time off any built field, so that every thread
        // ends at about the same time whatever the sizes of the fields.
        _fieldQueries = _count - _alone;
        Array.Clear(_built, 0, _fieldCount);
        Array.Clear(_backup, 0, _fieldCount);
        Array.Clear(_buildStart, 0, _fieldCount);
        _spares = _fieldCount;
        _firstBuild = 0;
        Array.Clear(_routeNext, 0, _fieldCount * Stride);
        Grow(ref _queryTaken, _alone);
        Grow(ref _queryDone, _alone);
        Grow(ref _queryBackup, _alone);
        Array.Clear(_queryTaken, 0, _alone);
        Array.Clear(_queryDone, 0, _alone);
        Array.Clear(_queryBackup, 0, _alone);
        _firstQuery = 0;
        if (_scratch.Length < _threads.Length + 1)
        {
            _scratch = new NavPath[_threads.Length + 1];
            for (int k = 0; k < _scratch.Length; k++) _scratch[k] = new NavPath();
        }
        int work = _fieldCount + _alone;
        for (int f = 0; f < _fieldCount; f++) work += (_fieldStart[f + 1] - _fieldStart[f] + RouteChunk - 1) / RouteChunk;
        RunItems(_fieldCount + _alone, work);
        _from = _to = Array.Empty<Vector3>();
        _paths = Array.Empty<NavPath>();
    }

    /// <summary>
    /// Sorts the queries by their goal cells. Enemies chasing one character ask for few distinct
    /// cells; each cell that two or more queries share gets a field of exact distances over the union
    /// of their search windows, built once and read by all of them. Returns the number of fields.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int Group(NavGrid grid, float margin, Vector3[] from, Vector3[] to, int count)
    {
        Grow(ref _groupOf, count);
        _groupOfCell.Clear();
        int groups = 0;
        for (int i = 0; i < count; i++)
        {
            _groupOf[i] = -1;
            grid.CellOf(to[i].X, to[i].Z, out int gx, out int gz);
            grid.CellOf(from[i].X, from[i].Z, out int sx, out int sz);
            // Only an open goal on the start's own ground can be reached; the rest (partial routes,
            // starts off the surface or in a blocked cell) search on their own.
            if (!grid.IsOpen(gx, gz) || !grid.IsOpen(sx, sz)) continue;
            int goal = grid.Index(gx, gz);
            if (grid.Region(goal) != grid.Region(grid.Index(sx, sz))) continue;
            if (!_groupOfCell.TryGetValue(goal, out int group))
            {
                group = groups++;
                _groupOfCell.Add(goal, group);
                Grow(ref _groupSize, groups);
                Grow(ref _fieldOfGroup, groups);
                Grow(ref _box, 5 * groups);
                _groupSize[group] = 0;
                _box[5 * group] = goal;
                _box[5 * group + 1] = _box[5 * group + 2] = gx;
                _box[5 * group + 3] = _box[5 * group + 4] = gz;
            }
            _groupOf[i] = group;
            _groupSize[group]++;
            int b = 5 * group;
            _box[b + 1] = Math.Min(_box[b + 1], sx); _box[b + 2] = Math.Max(_box[b + 2], sx);
            _box[b + 3] = Math.Min(_box[b + 3], sz); _box[b + 4] = Math.Max(_box[b + 4], sz);
        }
        // Fields for the shared cells, in the order their first queries came. Each box is the union
        // of its queries' search windows (start and goal grown by the margin).
        int grow = (int)MathF.Ceiling(MathF.Max(0f, margin) / grid.CellSize);
        int fields = 0;
        for (int g = 0; g < groups; g++)
        {
            int b = 5 * g;
            _box[b + 1] = Math.Max(0, _box[b + 1] - grow); _box[b + 2] = Math.Min(grid.Width - 1, _box[b + 2] + grow);
            _box[b + 3] = Math.Max(0, _box[b + 3] - grow); _box[b + 4] = Math.Min(grid.Depth - 1, _box[b + 4] + grow);
            bool fits = GoalField.Fits(_box[b + 1], _box[b + 2], _box[b + 3], _box[b + 4]);
            _fieldOfGroup[g] = _groupSize[g] >= FieldFrom && fits && fields < MaxFields ? fields++ : -1;
        }
        Grow(ref _queries, count);
        if (fields == 0)
        {
            for (int i = 0; i < count; i++) _queries[i] = i;
            _alone = count;
            return 0;
        }
        for (int g = 0; g < groups; g++)
        {
            int f = _fieldOfGroup[g];
            if (f < 0) continue;
            int b = 5 * g;
            _fields[f].Prepare(_box[b], _box[b + 1], _box[b + 2], _box[b + 3], _box[b + 4]);
        }
        Grow(ref _fieldStart, fields + 1);
        Grow(ref _startCells, count);
        Grow(ref _cursor, fields);
        Array.Clear(_fieldStart, 0, fields + 1);
        for (int i = 0; i < count; i++)
        {
            int f = _groupOf[i] >= 0 ? _fieldOfGroup[_groupOf[i]] : -1;
            _groupOf[i] = f;
            if (f >= 0) _fieldStart[f + 1]++;
        }
        for (int f = 0; f < fields; f++) _fieldStart[f + 1] += _fieldStart[f];
        Array.Copy(_fieldStart, _cursor, fields);
        int alone = _fieldStart[fields];
        _alone = count - alone;
        for (int i = 0; i < count; i++)
        {
            if (_groupOf[i] < 0)
            {
                _queries[alone++] = i;
                continue;
            }
            grid.CellOf(from[i].X, from[i].Z, out int sx, out int sz);
            int at = _cursor[_groupOf[i]]++;
            _startCells[at] = grid.Index(sx, sz);
            _queries[at] = i;
        }
        return fields;
    }

    /// <summary>Makes room for <paramref name="size"/> items, keeping those already there (filled while it grows).</summary>
    private static void Grow<T>(ref T[] buffer, int size)
    {
        if (buffer.Length < size) Array.Resize(ref buffer, Math.Max(size, buffer.Length * 2));
    }

    /// <summary>
    /// Runs <paramref name="items"/> items (the fields, then the queries that search on their own)
    /// and the routes read off the fields on this thread and the workers, as many of them as there
    /// are pieces of <paramref name="work"/> beside this thread's first.
    /// </summary>
    private void RunItems(int items, int work)
    {
        _items = items;
        _next = -1;
        _pending = work;
        _done.Reset();
        int helpers = Math.Min(Math.Min(_threads.Length, MaxThreads - 1), work - 1);
        _toWake = helpers;
        Volatile.Write(ref _serving, 1);
        if (helpers > 0) WakeMore();
        Drain(_own, 0);
        if (Volatile.Read(ref _pending) > 0)
        {
            // The workers are usually finishing their last piece (a fraction of a millisecond): wait
            // for them awake, yielding the core, before sleeping on the event, since waking from it
            // costs the frame more than the wait itself on a busy machine.
            var spin = new SpinWait();
            long giveUp = Stopwatch.GetTimestamp() + Stopwatch.Frequency / 500;
            while (Volatile.Read(ref _pending) > 0 && (spin.Count < 20 || Stopwatch.GetTimestamp() < giveUp))
                if (!BackUpLateQuery()) spin.SpinOnce(sleep1Threshold: -1);
            _done.WaitOne();
        }
        // A full fence, so that a worker still seeing the batch open has already counted itself in.
        Interlocked.Exchange(ref _serving, 0);
    }

    /// <summary>One piece of the batch's work is finished; the last wakes the caller if it sleeps.</summary>
    private void Finished()
    {
        if (Interlocked.Decrement(ref _pending) == 0) _done.Set();
    }

    /// <summary>Waits for workers that woke too late for the last batch to leave it (they find nothing left to do).</summary>
    private void AwaitLateWorkers()
    {
        var spin = new SpinWait();
        while (Volatile.Read(ref _active) > 0) spin.SpinOnce(sleep1Threshold: -1);
    }

    // The batch's loops are compiled in full from their first call: the first large batch of a level
    // (its first stroke) comes before the runtime would have got round to them.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Drain(GridPathfinder finder, int thread)
    {
        // Each worker sizes its own buffers for a new surface, on its own thread.
        if (!ReferenceEquals(finder.Grid, _grid)) finder.Use(_grid);
        int i, fields = _fieldCount, alone = _alone;
        // The batch as this thread found it: a query it took may be searched again by the caller,
        // which may then return (and let go of the batch's arrays) while this thread still searches.
        // Whatever it could take was there when it came in (a batch with nothing left is never set up
        // again before every thread has left it).
        var from = _from;
        var to = _to;
        var paths = _paths;
        var queries = _queries;
        int aloneFrom = _fieldQueries;
        float margin = _margin, snap = _snap;
        var scratch = _scratch[thread];
        while ((i = Interlocked.Increment(ref _next)) < fields + alone)
        {
            if (i < fields)
            {
                long began = Stopwatch.GetTimestamp();
                Volatile.Write(ref _buildStart[i], began);
                Build(i, i, began);
                // Its routes while the field is in this core's cache; idle threads take some of them.
                while (TakeRoutes(finder, i)) { }
                continue;
            }
            int j = i - fields;
            long taken = Stopwatch.GetTimestamp();
            Volatile.Write(ref _queryTaken[j], taken);
            if (thread > 0) WorkerTookQuery?.Invoke();
            int q = queries[aloneFrom + j];
            Serve(finder, scratch, j, from[q], to[q], margin, snap, paths[q], taken);
        }
        // Then the routes left on any field, those of fields already built first.
        int start = fields > 0 ? thread % fields : 0;
        while (true)
        {
            int waitFor = -1;
            bool took = false;
            for (int n = 0; n < fields; n++)
            {
                int f = (start + n) % fields;
                if (Volatile.Read(ref _routeNext[f * Stride]) >= _fieldStart[f + 1] - _fieldStart[f]) continue;
                if (Volatile.Read(ref _built[f]) == 0)
                {
                    waitFor = f;
                    continue;
                }
                while (TakeRoutes(finder, f)) took = true;
            }
            if (took) continue;
            if (waitFor < 0) return;
            AwaitField(waitFor);
        }
    }

    /// <summary>
    /// Searches the <paramref name="j"/>-th query that searches on its own into this thread's
    /// <paramref name="scratch"/> path, and hands it to the query's <paramref name="path"/> unless
    /// another thread's search of the same query was done first (both find the same route).
    /// </summary>
    private void Serve(GridPathfinder finder, NavPath scratch, int j, Vector3 start, Vector3 goal, float margin, float snap, NavPath path, long began)
    {
        finder.Find(start, goal, margin, snap, scratch);
        if (Interlocked.CompareExchange(ref _queryDone[j], 1, 0) != 0) return;
        path.CopyFrom(scratch);
        Interlocked.CompareExchange(ref _firstQuery, Math.Max(1, Stopwatch.GetTimestamp() - began), 0);
        Finished();
    }

    /// <summary>
    /// The caller, left with nothing but waiting: a query that a worker took long ago and has not
    /// finished (its thread lost its core on a busy machine) is searched again here, once. Late
    /// means four times as long as the first query of the batch took, and at least 0.3 ms (1 ms
    /// before any query finished), so that a route merely long is seldom searched twice.
    /// </summary>
    private bool BackUpLateQuery()
    {
        long first = Volatile.Read(ref _firstQuery);
        long late = first > 0 ? Math.Max(4 * first, Stopwatch.Frequency * 3 / 10_000) : Stopwatch.Frequency / 1000;
        long now = Stopwatch.GetTimestamp();
        for (int j = 0; j < _alone; j++)
        {
            long taken = Volatile.Read(ref _queryTaken[j]);
            if (taken == 0 || now - taken < late || Volatile.Read(ref _queryDone[j]) != 0) continue;
            if (Interlocked.CompareExchange(ref _queryBackup[j], 1, 0) != 0) continue;
            BackedUp++;
            int q = _queries[_fieldQueries + j];
            Serve(_own, _scratch[0], j, _from[q], _to[q], _margin, _snap, _paths[q], now);
            return true;
        }
        return false;
    }

    /// <summary>Routes the next few queries of a built field; false when none are left.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool TakeRoutes(GridPathfinder finder, int f)
    {
        int first = _fieldStart[f], size = _fieldStart[f + 1] - first;
        int from = Interlocked.Add(ref _routeNext[f * Stride], RouteChunk) - RouteChunk;
        if (from >= size) return false;
        var field = _fields[Volatile.Read(ref _built[f]) - 1];
        for (int k = first + from, end = first + Math.Min(from + RouteChunk, size); k < end; k++)
        {
            int q = _queries[k];
            finder.FindAlong(field, _from[q], _to[q], _margin, _snap, _paths[q]);
        }
        Finished();
        return true;
    }

    /// <summary>Builds field <paramref name="f"/> into <c>_fields[into]</c> and serves its routes from there unless another copy was done first.</summary>
    private void Build(int f, int into, long began)
    {
        int first = _fieldStart[f];
        var field = _fields[into];
        field.Prepare(_fields[f].Goal, _fields[f].MinX, _fields[f].MaxX, _fields[f].MinZ, _fields[f].MaxZ);
        field.Build(_grid, _startCells.AsSpan(first, _fieldStart[f + 1] - first));
        if (Interlocked.CompareExchange(ref _built[f], into + 1, 0) != 0) return;
        Interlocked.CompareExchange(ref _firstBuild, Math.Max(1, Stopwatch.GetTimestamp() - began), 0);
        Finished();
    }

    /// <summary>
    /// Waits for another thread to finish building a field (it took the field before this thread
    /// took the route), building it again itself when that takes more than twice as long as the
    /// first field built in this batch did.
    /// </summary>
    private void AwaitField(int f)
    {
        var spin = new SpinWait();
        while (Volatile.Read(ref _built[f]) == 0)
        {
            long first = Volatile.Read(ref _firstBuild);
            long began = Volatile.Read(ref _buildStart[f]);
            long now = Stopwatch.GetTimestamp();
            if (first > 0 && began > 0 && now - began > 2 * first && Volatile.Read(ref _backup[f]) == 0
                && Interlocked.CompareExchange(ref _backup[f], 1, 0) == 0)
            {
                int into = Interlocked.Increment(ref _spares) - 1;
                if (into < MaxFields)
                {
                    Build(f, into, now);
                    continue;
                }
            }
            spin.SpinOnce(sleep1Threshold: -1);
        }
    }

    /// <summary>
    /// Wakes up to two more workers, each of which wakes two more, and so on: waking a sleeping
    /// thread costs its waker a while, so the caller pays for two instead of all of them. None is
    /// woken once every piece of work is taken.
    /// </summary>
    private void WakeMore()
    {
        for (int k = 0; k < 2; k++)
        {
            if (!WorkLeft())
            {
                Volatile.Write(ref _toWake, 0);
                return;
            }
            if (Interlocked.Decrement(ref _toWake) < 0) return;
            _start.Release();
        }
    }

    private bool WorkLeft()
    {
        if (Volatile.Read(ref _next) + 1 < _items) return true;
        for (int f = 0; f < _fieldCount; f++)
            if (Volatile.Read(ref _routeNext[f * Stride]) < _fieldStart[f + 1] - _fieldStart[f]) return true;
        return false;
    }

    private void EnsureWorkers()
    {
        if (_threads.Length > 0) return;
        int n = Math.Clamp(Environment.ProcessorCount - 1, 1, 15);
        _finders = new GridPathfinder[n];
        _threads = new Thread[n];
        for (int k = 0; k < n; k++)
        {
            _finders[k] = new GridPathfinder { CountsRegions = false };
            var thread = new Thread(Work) { IsBackground = true, Name = $"Path search {k + 1}" };
            _threads[k] = thread;
            thread.Start(k);
        }
    }

    private void Work(object? state)
    {
        int k = (int)state!;
        var finder = _finders[k];
        while (true)
        {
            _start.WaitOne();
            if (_stopping) return;
            // Counted in before looking, so that the caller does not set up the next batch under it.
            Interlocked.Increment(ref _active);
            if (Volatile.Read(ref _serving) != 0)
            {
                WakeMore();
                Drain(finder, k + 1);
            }
            Interlocked.Decrement(ref _active);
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
