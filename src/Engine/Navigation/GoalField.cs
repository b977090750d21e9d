using System.Runtime.CompilerServices;

namespace Inkguard.Engine.Navigation;

/// <summary>
/// Exact walking distances to one goal cell from the cells of a box of the grid, moving only inside
/// the box with the searches' own moves and step costs. Every query of a batch that ends in this
/// cell reads its shortest route off the field by stepping downhill from its start, instead of
/// searching on its own. The flood runs from the goal outward and stops once every start it was
/// asked for is settled; the box is the union of the windows those queries would search, so a
/// route read off the field is never longer than the one a search of its own would find.
/// A field's buffers are made with it, for the largest box; a build allocates nothing.
/// </summary>
internal sealed class GoalField
{
    public const int Unreached = int.MaxValue / 4;
    private const int StraightCost = 1000;
    private const int DiagonalCost = 1414;
    // Every step costs at least StraightCost, so the cells of one StraightCost-wide bucket cannot
    // shorten each other's way and are final when the bucket is taken, in any order; a step
    // reaches at most two buckets on, so a ring of four holds every pending distance.
    private const int Ring = 4;

    /// <summary>
    /// Most cells a box may have (a road 12 m wide and 160 m long, at a quarter of a metre a cell):
    /// every field is made that large at once, so that no batch grows one (about 450 KB each).
    /// </summary>
    public const int MaxCells = 1 << 15;

    // Box-local arrays: distance, settled, asked for, and the bucket lists (each cell in at most one).
    private readonly int[] _dist = new int[MaxCells];
    private readonly bool[] _settled = new bool[MaxCells];
    private readonly bool[] _needed = new bool[MaxCells];
    private readonly int[] _next = new int[MaxCells];
    private readonly int[] _prev = new int[MaxCells];
    private readonly int[] _head = new int[Ring];
    private readonly int[] _neighbour = new int[8];
    private readonly int[] _gridNeighbour = new int[8];
    // The move opposite each move: +x/-x, +z/-z and the diagonals corner to corner.
    internal static readonly int[] Reverse = { 1, 0, 3, 2, 7, 6, 5, 4 };

    public int MinX, MaxX, MinZ, MaxZ;
    private int _boxWidth;

    /// <summary>The grid cell the distances lead to.</summary>
    public int Goal { get; private set; } = -1;

    /// <summary>Sets the box (inclusive cell bounds, at most <see cref="MaxCells"/> cells) before <see cref="Build"/>.</summary>
    public void Prepare(int goal, int minX, int maxX, int minZ, int maxZ)
    {
        Goal = goal;
        MinX = minX; MaxX = maxX; MinZ = minZ; MaxZ = maxZ;
        _boxWidth = maxX - minX + 1;
        if ((long)_boxWidth * (maxZ - minZ + 1) > MaxCells) throw new ArgumentOutOfRangeException(nameof(maxZ), "The box is larger than a field holds.");
    }


    /// <summary>
    /// Floods from the goal over the box until every open cell of <paramref name="starts"/> (grid
    /// indices) in the box is settled, or nothing more can be reached.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Build(NavGrid grid, ReadOnlySpan<int> starts)
    {
        int w = grid.Width, bw = _boxWidth;
        int cells = bw * (MaxZ - MinZ + 1);
        Array.Fill(_dist, Unreached, 0, cells);
        Array.Clear(_settled, 0, cells);
        Array.Clear(_needed, 0, cells);
        var dist = _dist;
        var settled = _settled;
        var needed = _needed;
        int left = 0;
        foreach (int c in starts)
        {
            int cx = c % w, cz = c / w;
            if (cx < MinX || cx > MaxX || cz < MinZ || cz > MaxZ || !grid.IsOpen(cx, cz)) continue;
            int l = (cz - MinZ) * bw + cx - MinX;
            if (needed[l]) continue;
            needed[l] = true;
            left++;
        }
        for (int k = 0; k < 8; k++)
        {
            _neighbour[k] = NavGrid.MoveZ[k] * bw + NavGrid.MoveX[k];
            _gridNeighbour[k] = NavGrid.MoveZ[k] * w + NavGrid.MoveX[k];
        }
        for (int r = 0; r < Ring; r++) _head[r] = -1;
        var moves = grid.Moves;
        int gx = Goal % w, gz = Goal / w;
        int goal = (gz - MinZ) * bw + gx - MinX;
        dist[goal] = 0;
        Insert(goal, 0);
        int pending = 1;
        for (int level = 0; pending > 0 && left > 0; level++)
        {
            int r = level % Ring;
            while (_head[r] >= 0)
            {
                int c = _head[r];
                Remove(c, r);
                pending--;
                settled[c] = true;
                if (needed[c] && --left == 0) break;
                int dc = dist[c];
                int x = c % bw, z = c / bw;
                int gridCell = (z + MinZ) * w + x + MinX;
                // Neighbours inside the box that may step into c (a step and its reverse can differ
                // where heights change: the diagonal's side cells are measured from either end).
                int mask = 0xFF;
                if (x == 0) mask &= ~(1 << 1 | 1 << 5 | 1 << 7);
                if (x == bw - 1) mask &= ~(1 << 0 | 1 << 4 | 1 << 6);
                if (z == 0) mask &= ~(1 << 3 | 1 << 6 | 1 << 7);
                if (z == MaxZ - MinZ) mask &= ~(1 << 2 | 1 << 4 | 1 << 5);
                while (mask != 0)
                {
                    int k = System.Numerics.BitOperations.TrailingZeroCount(mask);
                    mask &= mask - 1;
                    int m = c + _neighbour[k];
                    if (settled[m] || (moves[gridCell + _gridNeighbour[k]] & (1 << Reverse[k])) == 0) continue;
                    int dm = dc + (k < 4 ? StraightCost : DiagonalCost);
                    int old = dist[m];
                    if (dm >= old) continue;
                    dist[m] = dm;
                    if (old == Unreached)
                    {
                        pending++;
                        Insert(m, dm);
                    }
                    // Moved to a nearer bucket; a cell nearer within its bucket stays where it is.
                    else if (old / StraightCost != dm / StraightCost)
                    {
                        Remove(m, old / StraightCost % Ring);
                        Insert(m, dm);
                    }
                }
            }
        }
    }

    /// <summary>
    /// Writes the route from a settled grid cell down to the goal into <paramref name="chain"/> (grid
    /// cells, start first) and returns its length: at each cell the step down the field nearest the
    /// straight line from the start to the goal, so that the smoothing finds long straight sights
    /// (the first in move order on a tie). Returns 0 when the start is not settled.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public int Descend(NavGrid grid, int start, int[] chain)
    {
        int w = grid.Width, bw = _boxWidth;
        int x = start % w - MinX, z = start / w - MinZ;
        if (x < 0 || x > MaxX - MinX || z < 0 || z > MaxZ - MinZ) return 0;
        int c = z * bw + x;
        if (!_settled[c]) return 0;
        int goal = (Goal / w - MinZ) * bw + Goal % w - MinX;
        int lineX = Goal % w - MinX - x, lineZ = Goal / w - MinZ - z, x0 = x, z0 = z;
        var moves = grid.Moves;
        var dist = _dist;
        var settled = _settled;
        int count = 0, gridCell = start;
        chain[count++] = gridCell;
        int lastX = MaxX - MinX, lastZ = MaxZ - MinZ;
        while (c != goal)
        {
            int dc = dist[c];
            int mask = moves[gridCell], next = -1, nextK = 0;
            if (x == 0) mask &= ~(1 << 1 | 1 << 5 | 1 << 7);
            if (x == lastX) mask &= ~(1 << 0 | 1 << 4 | 1 << 6);
            if (z == 0) mask &= ~(1 << 3 | 1 << 6 | 1 << 7);
            if (z == lastZ) mask &= ~(1 << 2 | 1 << 4 | 1 << 5);
            long bestOff = long.MaxValue;
            while (mask != 0)
            {
                int k = System.Numerics.BitOperations.TrailingZeroCount(mask);
                mask &= mask - 1;
                int m = c + _neighbour[k];
                if (!settled[m] || dist[m] + (k < 4 ? StraightCost : DiagonalCost) != dc) continue;
                long off = Math.Abs((long)(x + NavGrid.MoveX[k] - x0) * lineZ - (long)(z + NavGrid.MoveZ[k] - z0) * lineX);
                if (off < bestOff)
                {
                    bestOff = off;
                    next = m;
                    nextK = k;
                }
            }
            // Every settled cell but the goal has a settled neighbour one step nearer.
            if (next < 0) return 0;
            c = next;
            x += NavGrid.MoveX[nextK];
            z += NavGrid.MoveZ[nextK];
            gridCell += _gridNeighbour[nextK];
            chain[count++] = gridCell;
        }
        return count;
    }

    private void Insert(int cell, int d)
    {
        int r = d / StraightCost % Ring;
        int head = _head[r];
        _next[cell] = head;
        _prev[cell] = -1;
        if (head >= 0) _prev[head] = cell;
        _head[r] = cell;
    }

    private void Remove(int cell, int r)
    {
        int p = _prev[cell], n = _next[cell];
        if (p >= 0) _next[p] = n;
        else _head[r] = n;
        if (n >= 0) _prev[n] = p;
    }
}
