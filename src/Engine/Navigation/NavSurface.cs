using System.Numerics;
using Inkguard.Engine.Core;
using Inkguard.Engine.Rendering;
using Inkguard.Engine.Timing;

namespace Inkguard.Engine.Navigation;

/// <summary>
/// The navigation of the loaded scenes: the walkable surface built from the scene's
/// <see cref="NavSurfaceSource"/>s (when a scene loads, or on first use after they change), the
/// carving of <see cref="NavObstacle"/>s, path queries, and the frame step that walks every
/// enabled <see cref="NavAgent"/> (in the motion phase, before animators and tweens).
/// </summary>
public sealed class NavSurface : IRuntimeModule, IFrameStep, IDisposable
{
    /// <summary>Agents walk before the other motion steps, so animators read this frame's velocity.</summary>
    public const int StepOrder = -100;

    private readonly List<NavSurfaceSource> _sources = new();
    private readonly List<NavSettings> _settings = new();
    private readonly List<NavObstacle> _obstacles = new();
    private readonly List<NavAgent> _agents = new();
    private readonly GridPathfinder _finder = new();
    private PathBatch? _batch;
    private readonly AgentSeparation _separation = new();
    private Runtime? _runtime;
    private NavGrid _grid = NavGrid.Empty;
    private SurfaceParams _params = SurfaceParams.From(null);
    private bool _dirty = true;

    internal NavPath ScratchPath { get; } = new();

    public void Attach(Runtime runtime)
    {
        _runtime = runtime;
        runtime.AddStep(FramePhase.Motion, this, StepOrder);
        runtime.Scenes.SceneLoaded += _ => { if (_dirty) Build(); };
        runtime.Module<DebugDraw>().Add(new NavDebugView(this));
    }

    /// <summary>The surface (built first if the sources changed).</summary>
    public NavGrid Grid
    {
        get
        {
            EnsureBuilt();
            return _grid;
        }
    }

    public float AgentRadius => _params.AgentRadius;
    public IReadOnlyList<NavAgent> Agents => _agents;
    public IReadOnlyList<NavObstacle> Obstacles => _obstacles;
    internal float SnapDistance => MathF.Max(0f, Settings.SnapDistance);
    // The scene's settings, else the defaults.
    private NavSettings Settings => _settings.Count > 0 ? _settings[0] : DefaultSettings;
    private static readonly NavSettings DefaultSettings = new();

    /// <summary>Rebuilds the surface from the enabled sources and carves every enabled obstacle again.</summary>
    public void Build()
    {
        _dirty = false;
        _params = SurfaceParams.From(Settings);
        _grid = SurfaceBuilder.Build(_sources, _params, _runtime?.Log);
        _finder.Use(_grid);
        _separation.Use(_grid);
        foreach (var o in _obstacles)
        {
            o.Cells.Clear();
            o.Carved = false;
        }
        UpdateObstacles();
    }

    /// <summary>Asks for a rebuild at the next query or frame (level geometry moved).</summary>
    public void MarkDirty() => _dirty = true;

    /// <summary>
    /// Plans a path from <paramref name="from"/> to <paramref name="to"/> into <paramref name="path"/>:
    /// complete, partial (ends at the reachable point nearest the goal) or invalid (the start is
    /// not on the surface). Allocates nothing.
    /// </summary>
    public NavPathStatus CalculatePath(Vector3 from, Vector3 to, NavPath path)
    {
        EnsureBuilt();
        UpdateObstacles();
        float margin = Settings.SearchMargin;
        return _finder.Find(from, to, margin, SnapDistance, path);
    }

    /// <summary>
    /// Plans the paths from <c>from[i]</c> to <c>to[i]</c> into <c>paths[i]</c> for the first
    /// <paramref name="count"/> entries, each exactly as <see cref="CalculatePath"/> would, spread
    /// over the machine's cores when there are many. Allocates nothing once warm.
    /// </summary>
    public void CalculatePaths(Vector3[] from, Vector3[] to, NavPath[] paths, int count)
    {
        if (count > from.Length || count > to.Length || count > paths.Length) throw new ArgumentOutOfRangeException(nameof(count));
        EnsureBuilt();
        UpdateObstacles();
        _batch ??= new PathBatch(_finder);
        _batch.Run(_grid, Settings.SearchMargin, SnapDistance, from, to, paths, count);
    }

    /// <summary>Threads besides the caller's that batches of searches use (0 until the first large batch).</summary>
    public int SearchWorkers => _batch?.Workers ?? 0;

    /// <summary>Most threads a batch of searches may use, the caller's included (1 keeps it all on the caller's).</summary>
    public int MaxSearchThreads
    {
        get => (_batch ??= new PathBatch(_finder)).MaxThreads;
        set => (_batch ??= new PathBatch(_finder)).MaxThreads = Math.Max(1, value);
    }

    public void Dispose() => _batch?.Dispose();

    /// <summary>Cells the last query took off its open list.</summary>
    public int LastQueryExpanded => _finder.LastExpanded;

    /// <summary>The point on the open surface nearest to <paramref name="position"/> within <paramref name="maxDistance"/> (along the ground).</summary>
    public bool SamplePosition(Vector3 position, float maxDistance, out Vector3 onSurface)
    {
        var grid = Grid;
        grid.CellOf(position.X, position.Z, out int cx, out int cz);
        if (grid.IsOpen(cx, cz) && grid.TrySampleHeight(position.X, position.Z, out float h))
        {
            onSurface = new Vector3(position.X, h, position.Z);
            return true;
        }
        int r = (int)MathF.Ceiling(maxDistance / grid.CellSize);
        float best = maxDistance * maxDistance;
        onSurface = position;
        bool found = false;
        for (int z = cz - r; z <= cz + r; z++)
            for (int x = cx - r; x <= cx + r; x++)
            {
                if (!grid.IsOpen(x, z)) continue;
                var c = grid.CellCenter(x, z);
                float dx = c.X - position.X, dz = c.Z - position.Z;
                float d = dx * dx + dz * dz;
                if (d <= best) { best = d; onSurface = c; found = true; }
            }
        return found;
    }

    /// <summary>Carves again every obstacle that moved, changed shape or was just enabled.</summary>
    public void UpdateObstacles()
    {
        if (_dirty) return;
        for (int i = 0; i < _obstacles.Count; i++)
        {
            var o = _obstacles[i];
            if (o.NeedsCarve()) Carve(o);
        }
    }

    private readonly List<int> _carveScratch = new();

    private void Carve(NavObstacle o)
    {
        // A nudge that leaves the same cells covered (a resting body pressed and let go) changes nothing:
        // the surface keeps its version, so routes and regions stay valid.
        var cells = _carveScratch;
        cells.Clear();
        _grid.CollectCovered(o.Footprint(_params.AgentRadius), cells);
        if (o.Carved && SameCells(o.Cells, cells)) return;
        Uncarve(o);
        o.Cells.AddRange(cells);
        foreach (int cell in o.Cells) _grid.AddCarve(cell);
        o.Carved = true;
    }

    private static bool SameCells(List<int> a, List<int> b)
    {
        if (a.Count != b.Count) return false;
        for (int i = 0; i < a.Count; i++)
            if (a[i] != b[i]) return false;
        return true;
    }

    private void Uncarve(NavObstacle o)
    {
        foreach (int cell in o.Cells) _grid.RemoveCarve(cell);
        o.Cells.Clear();
        o.Carved = false;
    }

    private void EnsureBuilt()
    {
        if (_dirty) Build();
    }

    public void Run(FramePhase phase)
    {
        if (_agents.Count == 0) return;
        EnsureBuilt();
        UpdateObstacles();
        float dt = _runtime!.Time.DeltaTime;
        _separation.Compute(_agents, dt);
        for (int i = 0; i < _agents.Count; i++) _agents[i].Step(dt, _grid, _separation.Push(i));
    }

    // ---- registration by the components ----

    internal void AddSource(NavSurfaceSource s) { _sources.Add(s); _dirty = true; }
    internal void RemoveSource(NavSurfaceSource s) { _sources.Remove(s); _dirty = true; }
    internal void AddSettings(NavSettings s) { _settings.Add(s); _dirty = true; }
    internal void RemoveSettings(NavSettings s) { _settings.Remove(s); _dirty = true; }

    internal void AddObstacle(NavObstacle o)
    {
        o.ListIndex = _obstacles.Count;
        _obstacles.Add(o);
        o.Carved = false;
        if (!_dirty) Carve(o);
    }

    internal void RemoveObstacle(NavObstacle o)
    {
        if (o.ListIndex < 0) return;
        if (!_dirty) Uncarve(o);
        else o.Cells.Clear();
        _obstacles.SwapRemoveAt(o.ListIndex, static (x, i) => x.ListIndex = i);
        o.ListIndex = -1;
    }

    internal void AddAgent(NavAgent a)
    {
        if (a.ListIndex >= 0) return;
        a.ListIndex = _agents.Count;
        _agents.Add(a);
    }

    internal void RemoveAgent(NavAgent a)
    {
        if (a.ListIndex < 0) return;
        _agents.SwapRemoveAt(a.ListIndex, static (x, i) => x.ListIndex = i);
        a.ListIndex = -1;
    }
}
