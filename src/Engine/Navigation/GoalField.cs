using System.Numerics;
using System.Runtime.CompilerServices;

namespace Inkguard.Engine.Navigation;

/// <summary>
/// Exact walking distances to one goal cell from the cells of a box of the grid, moving only inside
/// the box with the searches' own moves and step costs. Every query of a batch that ends in this
/// cell reads its shortest route off the field by stepping downhill from its start, instead of
/// searching on its own. The flood runs from the goal outward and stops once every start it was
/// asked for is settled; the box is the union of the windows those queries would search, so a
/// route read off the field is never longer than the one a search of its own would find.
/// A field's buffers are made with it, for the largest box; a build allocates nothing. Once built,
/// a field is only read, so the routes of its queries may be read off it on any threads at once.
/// </summary>
internal sealed class GoalField
{
    public const int Unreached = int.MaxValue / 4;
    private const int StraightCost = 1000;
    private const int DiagonalCost = 1414;
    // Every step costs at least StraightCost, so the cells of one StraightCost-wide bucket cannot
    // shorten each other's way and are final when the bucket is taken, in any order; a step from a
    // bucket reaches only the next two, so a ring of three holds every pending distance.
    private const int Ring = 3;

    /// <summary>
    /// Most cells a box may have with its one-cell border (a road 12 m wide and 160 m long, at a
    /// quarter of a metre a cell): every field is made that large at once, so that no batch grows
    /// one (about 400 KB each).
    /// </summary>
    public const int MaxCells = 1 << 15;

    // The box with a border of one cell on every side that nothing steps into, so that no step needs
    // a bounds check: per cell its distance, the steps out of it (copied from the grid, none on the
    // border) and whether a start asked for it; and the buckets of pending cells. A cell whose
    // distance drops into a nearer bucket is added there again and its old entry skipped when met.
    private readonly int[] _dist = new int[MaxCells];
    private readonly byte[] _moves = new byte[MaxCells];
    private readonly bool[] _needed = new bool[MaxCells];
    // Per reached cell, its steps that lead one step down the field (to a neighbour as many steps
    // nearer the goal as the step costs), set as the flood goes.
    private readonly byte[] _down = new byte[MaxCells];
    private readonly ushort[] _bucket = new ushort[Ring * MaxCells];
    private readonly int[] _bucketCount = new int[Ring];
    private readonly int[] _neighbour = new int[8];
    private readonly int[] _gridNeighbour = new int[8];
    // The flood stopped in the bucket from this distance: cells nearer are final, and so is each
    // start it was asked for that it reached (all are, when it stopped for running dry).
    private int _finalBelow;

    public int MinX, MaxX, MinZ, MaxZ;
    private int _paddedWidth;

    /// <summary>The grid cell the distances lead to.</summary>
    public int Goal { get; private set; } = -1;

    /// <summary>Whether a box of these inclusive cell bounds fits in a field.</summary>
    public static bool Fits(int minX, int maxX, int minZ, int maxZ) => (long)(maxX - minX + 3) * (maxZ - minZ + 3) <= MaxCells;

    /// <summary>Sets the box (inclusive cell bounds; see <see cref="Fits"/>) before <see cref="Build"/>.</summary>
    public void Prepare(int goal, int minX, int maxX, int minZ, int maxZ)
    {
        if (!Fits(minX, maxX, minZ, maxZ)) throw new ArgumentOutOfRangeException(nameof(maxZ), "The box is larger than a field holds.");
        Goal = goal;
        MinX = minX; MaxX = maxX; MinZ = minZ; MaxZ = maxZ;
        _paddedWidth = maxX - minX + 3;
    }

    /// <summary>The field's cell of a grid cell (-1 outside the box).</summary>
    private int Local(int gridCell, int gridWidth)
    {
        int x = gridCell % gridWidth, z = gridCell / gridWidth;
        if (x < MinX || x > MaxX || z < MinZ || z > MaxZ) return -1;
        return (z - MinZ + 1) * _paddedWidth + x - MinX + 1;
    }

    /// <summary>
    /// Floods from the goal over the box until every open cell of <paramref name="starts"/> (grid
    /// indices) in the box is settled, or nothing more can be reached.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Build(NavGrid grid, ReadOnlySpan<int> starts)
    {
        int w = grid.Width, pw = _paddedWidth, bw = MaxX - MinX + 1, rows = MaxZ - MinZ + 1;
        int cells = pw * (rows + 2);
        var dist = _dist;
        var moves = _moves;
        var needed = _needed;
        Array.Fill(dist, Unreached, 0, cells);
        Array.Clear(needed, 0, cells);
        // The box's steps, row by row, inside a border without any.
        var gridMoves = grid.Moves;
        Array.Clear(moves, 0, pw);
        for (int z = 0; z < rows; z++)
        {
            int row = (z + 1) * pw;
            moves[row] = 0;
            gridMoves.Slice((z + MinZ) * w + MinX, bw).CopyTo(moves.AsSpan(row + 1, bw));
            moves[row + bw + 1] = 0;
        }
        Array.Clear(moves, (rows + 1) * pw, pw);
        int left = 0;
        foreach (int c in starts)
        {
            int l = Local(c, w);
            if (l < 0 || !grid.IsOpen(c)) continue;
            if (needed[l]) continue;
            needed[l] = true;
            left++;
        }
        for (int k = 0; k < 8; k++)
        {
            _neighbour[k] = NavGrid.MoveZ[k] * pw + NavGrid.MoveX[k];
            _gridNeighbour[k] = NavGrid.MoveZ[k] * w + NavGrid.MoveX[k];
        }
        var bucket = _bucket;
        var counts = _bucketCount;
        for (int r = 0; r < Ring; r++) counts[r] = 0;
        int goal = Local(Goal, w);
        dist[goal] = 0;
        bucket[0] = (ushort)goal;
        counts[0] = 1;
        int level = 0, lo = 0;
        _finalBelow = Unreached;
        while (true)
        {
            int r = level % Ring;
            int count = counts[r];
            // Steps from this bucket land in the next (below nearTop) or the one after.
            int nearTop = lo + 2 * StraightCost;
            int r1 = (level + 1) % Ring, r2 = (level + 2) % Ring;
            int n1 = counts[r1], n2 = counts[r2];
            int b1 = r1 * MaxCells, b2 = r2 * MaxCells, b0 = r * MaxCells;
            for (int e = 0; e < count; e++)
            {
                int c = bucket[b0 + e];
                int dc = dist[c];
                // Already taken from a nearer bucket.
                if (dc < lo) continue;
                if (needed[c] && --left == 0)
                {
                    counts[r1] = n1;
                    counts[r2] = n2;
                    _finalBelow = lo;
                    return;
                }
                // Neighbours that may step into c (a step and its reverse can differ where heights
                // change: the diagonal's side cells are measured from either end). A settled
                // neighbour is never nearer by way of c, since every step costs a whole bucket.
                Relax(c + 1, dc + StraightCost, 1 << 1, nearTop, b1, ref n1, b2, ref n2);
                Relax(c - 1, dc + StraightCost, 1 << 0, nearTop, b1, ref n1, b2, ref n2);
                Relax(c + pw, dc + StraightCost, 1 << 3, nearTop, b1, ref n1, b2, ref n2);
                Relax(c - pw, dc + StraightCost, 1 << 2, nearTop, b1, ref n1, b2, ref n2);
                Relax(c + pw + 1, dc + DiagonalCost, 1 << 7, nearTop, b1, ref n1, b2, ref n2);
                Relax(c + pw - 1, dc + DiagonalCost, 1 << 6, nearTop, b1, ref n1, b2, ref n2);
                Relax(c - pw + 1, dc + DiagonalCost, 1 << 5, nearTop, b1, ref n1, b2, ref n2);
                Relax(c - pw - 1, dc + DiagonalCost, 1 << 4, nearTop, b1, ref n1, b2, ref n2);
            }
            counts[r] = 0;
            counts[r1] = n1;
            counts[r2] = n2;
            if (n1 == 0 && n2 == 0) return;
            level++;
            lo += StraightCost;
        }
    }

    /// <summary>
    /// Offers <paramref name="m"/> the distance <paramref name="dm"/> by way of a neighbour it steps
    /// into with <paramref name="move"/>, and keeps the steps that lead down the field from it (those
    /// of its shortest distance). A cell whose distance drops is added to the bucket it now belongs
    /// in, unless it is there already: pending cells are in the next two buckets, the near one below
    /// <paramref name="nearTop"/>.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Relax(int m, int dm, int move, int nearTop, int near, ref int nearCount, int far, ref int farCount)
    {
        var dist = _dist;
        int old = dist[m];
        if ((_moves[m] & move) == 0 || dm > old) return;
        if (dm == old)
        {
            _down[m] |= (byte)move;
            return;
        }
        dist[m] = dm;
        _down[m] = (byte)move;
        if (dm < nearTop)
        {
            if (old >= nearTop) _bucket[near + nearCount++] = (ushort)m;
        }
        else if (old == Unreached) _bucket[far + farCount++] = (ushort)m;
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
        int w = grid.Width, pw = _paddedWidth;
        int c = Local(start, w);
        if (c < 0) return 0;
        var dist = _dist;
        int dc = dist[c];
        if (dc >= _finalBelow && !(_needed[c] && dc < Unreached)) return 0;
        int goal = Local(Goal, w);
        int x = start % w, z = start / w;
        int lineX = Goal % w - x, lineZ = Goal / w - z, x0 = x, z0 = z;
        var down = _down;
        var neighbour = _neighbour;
        var gridNeighbour = _gridNeighbour;
        int count = 0, gridCell = start;
        chain[count++] = gridCell;
        while (c != goal)
        {
            int mask = down[c], k;
            // Every settled cell but the goal has a step down.
            if (mask == 0) return 0;
            if ((mask & (mask - 1)) == 0) k = BitOperations.TrailingZeroCount(mask);
            else
            {
                k = 0;
                long bestOff = long.MaxValue;
                while (mask != 0)
                {
                    int j = BitOperations.TrailingZeroCount(mask);
                    mask &= mask - 1;
                    long off = Math.Abs((long)(x + NavGrid.MoveX[j] - x0) * lineZ - (long)(z + NavGrid.MoveZ[j] - z0) * lineX);
                    if (off < bestOff)
                    {
                        bestOff = off;
                        k = j;
                    }
                }
            }
            c += neighbour[k];
            x += NavGrid.MoveX[k];
            z += NavGrid.MoveZ[k];
            gridCell += gridNeighbour[k];
            chain[count++] = gridCell;
        }
        return count;
    }
}
