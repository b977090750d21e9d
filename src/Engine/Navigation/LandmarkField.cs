namespace Inkguard.Engine.Navigation;

/// <summary>
/// Exact walking distances from one cell (the landmark) to the cells of a box of the grid, moving
/// only inside the box, with the searches' own moves and step costs. Many searches toward goals
/// near the landmark share it: for a search that stays inside the box, |d(c) − d(target)| is a
/// lower bound of the way from c to the target (the triangle rule on the box's graph), so together
/// with the straight-line bound it steers the search round walls at once instead of filling the
/// pocket in front of them. The bound is consistent, so every route found is still a shortest one.
/// A build may stop once the cells it was asked for are settled; every other cell then counts as
/// the distance reached, which is still a lower bound (Dijkstra settles cells nearest first).
/// </summary>
internal sealed class LandmarkField
{
    /// <summary>Distance of a cell the landmark cannot reach inside the box.</summary>
    public const int Unreached = int.MaxValue / 4;

    private const int StraightCost = 1000;
    private const int DiagonalCost = 1414;

    private int[] _dist = Array.Empty<int>();
    // Cells settled by the last build carry its stamp; the rest are at least _reach away.
    private int[] _settled = Array.Empty<int>();
    private int[] _needed = Array.Empty<int>();
    private int _stamp;
    private int _reach;
    private readonly int[] _offsets = new int[8];

    public int MinX, MaxX, MinZ, MaxZ;
    public bool IsBuilt;

    /// <summary>The cell the distances are measured from.</summary>
    public int Landmark { get; private set; } = -1;

    /// <summary>
    /// Distance from the landmark in step-cost units, for cells inside the box: exact where the build
    /// got to, and where it stopped early (every start it was asked for reached) the distance it had
    /// reached, which no cell left over can be nearer than.
    /// </summary>
    public int Distance(int cell) => _settled[cell] == _stamp ? _dist[cell] : _reach;

    /// <summary>Whether the cell's distance is exact.</summary>
    public bool IsSettled(int cell) => _settled[cell] == _stamp;

    /// <summary>How far the build got: every cell not settled is at least this far (<see cref="Unreached"/> when it went all the way).</summary>
    public int Reach => _reach;

    public bool Contains(int minX, int maxX, int minZ, int maxZ) =>
        IsBuilt && minX >= MinX && maxX <= MaxX && minZ >= MinZ && maxZ <= MaxZ;

    /// <summary>Sizes the buffers for a grid of <paramref name="cells"/> cells and a box of <paramref name="boxCells"/> (on the caller's thread, before a build).</summary>
    public void Prepare(int cells, int boxCells)
    {
        if (_dist.Length < cells)
        {
            _dist = new int[cells];
            _settled = new int[cells];
            _needed = new int[cells];
        }
        for (int r = 0; r < Ring; r++)
            if (_bucket[r].Length < boxCells + 8) _bucket[r] = new int[boxCells + 8];
    }

    /// <summary>
    /// Dijkstra from <paramref name="landmark"/> over the box (inclusive cell bounds), until every cell
    /// of <paramref name="starts"/> that lies on open ground in the box is settled.
    /// </summary>
    public void Build(NavGrid grid, int landmark, int minX, int maxX, int minZ, int maxZ, ReadOnlySpan<int> starts)
    {
        int w = grid.Width;
        int n = grid.CellCount;
        if (_dist.Length < n)
        {
            _dist = new int[n];
            _settled = new int[n];
            _needed = new int[n];
        }
        if (++_stamp == int.MaxValue)
        {
            Array.Clear(_settled);
            Array.Clear(_needed);
            _stamp = 1;
        }
        int stamp = _stamp;
        int left = 0;
        foreach (int c in starts)
        {
            int cx = c % w, cz = c / w;
            if (cx < minX || cx > maxX || cz < minZ || cz > maxZ || !grid.IsOpen(cx, cz) || _needed[c] == stamp) continue;
            _needed[c] = stamp;
            left++;
        }
        Landmark = landmark;
        _reach = Unreached;
        for (int k = 0; k < 8; k++) _offsets[k] = NavGrid.MoveZ[k] * w + NavGrid.MoveX[k];
        MinX = minX; MaxX = maxX; MinZ = minZ; MaxZ = maxZ;
        for (int z = minZ; z <= maxZ; z++) Array.Fill(_dist, Unreached, z * w + minX, maxX - minX + 1);
        int boxCells = (maxX - minX + 1) * (maxZ - minZ + 1);
        // Every step costs at least StraightCost, so cells whose distances share a StraightCost-wide
        // bucket cannot shorten each other's way: a bucket's cells are final when it is taken, in any
        // order. Steps reach at most two buckets on, so a ring of four holds every pending distance.
        for (int r = 0; r < Ring; r++)
        {
            if (_bucket[r].Length < boxCells + 8) _bucket[r] = new int[boxCells + 8];
            _bucketCount[r] = 0;
        }
        var dist = _dist;
        var moves = grid.Moves;
        var settled = _settled;
        var needed = _needed;
        dist[landmark] = 0;
        Add(landmark, 0);
        int pending = 1;
        for (int level = 0; pending > 0; level++)
        {
            int r = level % Ring;
            var bucket = _bucket[r];
            while (_bucketCount[r] > 0)
            {
                int c = bucket[--_bucketCount[r]];
                pending--;
                int dc = dist[c];
                if (settled[c] == stamp || dc / StraightCost != level) continue;   // a shorter way already took it
                settled[c] = stamp;
                if (needed[c] == stamp && --left == 0)
                {
                    // Every start is settled: what is left is at least this far.
                    _reach = level * StraightCost;
                    pending = 0;
                    break;
                }
                int x = c % w, z = c / w;
                int mask = moves[c];
                if (x == minX) mask &= ~(1 << 1 | 1 << 5 | 1 << 7);
                if (x == maxX) mask &= ~(1 << 0 | 1 << 4 | 1 << 6);
                if (z == minZ) mask &= ~(1 << 3 | 1 << 6 | 1 << 7);
                if (z == maxZ) mask &= ~(1 << 2 | 1 << 4 | 1 << 5);
                while (mask != 0)
                {
                    int k = System.Numerics.BitOperations.TrailingZeroCount(mask);
                    mask &= mask - 1;
                    int m = c + _offsets[k];
                    int dm = dc + (k < 4 ? StraightCost : DiagonalCost);
                    if (settled[m] == stamp || dm >= dist[m]) continue;
                    dist[m] = dm;
                    Add(m, dm);
                    pending++;
                }
            }
        }
        IsBuilt = true;
    }

    private const int Ring = 4;
    private readonly int[][] _bucket = { Array.Empty<int>(), Array.Empty<int>(), Array.Empty<int>(), Array.Empty<int>() };
    private readonly int[] _bucketCount = new int[Ring];

    private void Add(int cell, int d)
    {
        int r = d / StraightCost % Ring;
        var bucket = _bucket[r];
        if (_bucketCount[r] == bucket.Length) Array.Resize(ref _bucket[r], bucket.Length * 2);
        _bucket[r][_bucketCount[r]++] = cell;
    }
}
