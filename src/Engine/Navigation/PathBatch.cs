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

    private readonly GridPathfinder _own;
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

    public void Run(NavGrid grid, float margin, float snap, Vector3[] from, Vector3[] to, NavPath[] paths, int count)
    {
        if (count <= 0) return;
        if (count < ParallelFrom || Environment.ProcessorCount < 2)
        {
            for (int i = 0; i < count; i++) _own.Find(from[i], to[i], margin, snap, paths[i]);
            return;
        }
        EnsureWorkers();
        // The searches read the regions; count them here so that no search has to.
        grid.EnsureRegions();
        _grid = grid;
        _margin = margin;
        _snap = snap;
        _from = from;
        _to = to;
        _paths = paths;
        _count = count;
        _next = -1;
        int helpers = Math.Min(_threads.Length, count - 1);
        _running = helpers;
        _done.Reset();
        if (helpers > 0) _start.Release(helpers);
        Drain(_own);
        if (helpers > 0) _done.Wait();
        _from = _to = Array.Empty<Vector3>();
        _paths = Array.Empty<NavPath>();
    }

    private void Drain(GridPathfinder finder)
    {
        // Each worker sizes its own buffers for a new surface, on its own thread.
        if (!ReferenceEquals(finder.Grid, _grid)) finder.Use(_grid);
        int i;
        while ((i = Interlocked.Increment(ref _next)) < _count) finder.Find(_from[i], _to[i], _margin, _snap, _paths[i]);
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
