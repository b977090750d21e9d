using System.Runtime.CompilerServices;
using System.Numerics;

namespace Inkguard.Engine.Navigation;

/// <summary>
/// The walkable surface sampled on a square grid over the XZ plane: per cell a height, whether
/// there is ground, whether an agent may stand there (ground far enough from edges and walls),
/// and how many carving obstacles cover it. A cell is open when it is walkable and uncovered.
/// </summary>
public sealed class NavGrid
{
    private const byte HasGroundFlag = 1;
    private const byte WalkableFlag = 2;

    private readonly float[] _height;
    private readonly byte[] _flags;
    private readonly ushort[] _carved;
    // 1 where an agent may be: walkable and not carved. Kept in step with the two above.
    private readonly byte[] _open;
    // Per cell, bit k set when an agent may step from it in direction k (see MoveX/MoveZ): the
    // neighbour is open and within a step's height, and a diagonal passes two such cells.
    private readonly byte[] _moves;

    internal NavGrid(float originX, float originZ, float cellSize, int width, int depth, float stepHeight, float agentHeight)
    {
        OriginX = originX;
        OriginZ = originZ;
        CellSize = cellSize;
        Width = width;
        Depth = depth;
        StepHeight = stepHeight;
        AgentHeight = agentHeight;
        int n = width * depth;
        _height = new float[n];
        _flags = new byte[n];
        _carved = new ushort[n];
        _open = new byte[n];
        _moves = new byte[n];
    }

    /// <summary>An empty grid (no ground anywhere).</summary>
    internal static NavGrid Empty => new(0, 0, 1, 1, 1, 0.4f, 2f);

    /// <summary>World X and Z of the corner of cell (0, 0).</summary>
    public float OriginX { get; }
    public float OriginZ { get; }
    public float CellSize { get; }
    /// <summary>Cells along X.</summary>
    public int Width { get; }
    /// <summary>Cells along Z.</summary>
    public int Depth { get; }
    public int CellCount => _open.Length;
    public float StepHeight { get; }
    public float AgentHeight { get; }

    /// <summary>Bumped whenever any cell opens or closes.</summary>
    public int Version { get; private set; }

    /// <summary>Directions of the eight steps: four straight, then four diagonal.</summary>
    internal static readonly int[] MoveX = { 1, -1, 0, 0, 1, -1, 1, -1 };
    internal static readonly int[] MoveZ = { 0, 0, 1, -1, 1, 1, -1, -1 };

    internal ReadOnlySpan<byte> OpenCells => _open;
    internal ReadOnlySpan<byte> Moves => _moves;

    public int Index(int x, int z) => z * Width + x;
    public bool InBounds(int x, int z) => (uint)x < (uint)Width && (uint)z < (uint)Depth;

    public bool HasGround(int x, int z) => InBounds(x, z) && (_flags[Index(x, z)] & HasGroundFlag) != 0;
    public bool IsWalkable(int x, int z) => InBounds(x, z) && (_flags[Index(x, z)] & WalkableFlag) != 0;
    public bool IsCarved(int x, int z) => InBounds(x, z) && _carved[Index(x, z)] > 0;
    public bool IsOpen(int x, int z) => InBounds(x, z) && _open[Index(x, z)] != 0;
    public float HeightAt(int x, int z) => _height[Index(x, z)];

    internal bool IsOpen(int index) => _open[index] != 0;
    internal bool HasGround(int index) => (_flags[index] & HasGroundFlag) != 0;
    internal float Height(int index) => _height[index];

    /// <summary>The cell a world point is over (may be out of bounds).</summary>
    public void CellOf(float x, float z, out int cx, out int cz)
    {
        cx = (int)MathF.Floor((x - OriginX) / CellSize);
        cz = (int)MathF.Floor((z - OriginZ) / CellSize);
    }

    public Vector3 CellCenter(int x, int z) =>
        new(OriginX + (x + 0.5f) * CellSize, _height[Index(x, z)], OriginZ + (z + 0.5f) * CellSize);

    internal Vector3 CellCenter(int index) => CellCenter(index % Width, index / Width);

    /// <summary>Height of the ground under (x, z), smoothed between connected neighbouring cells.</summary>
    public bool TrySampleHeight(float x, float z, out float height)
    {
        CellOf(x, z, out int cx, out int cz);
        if (!HasGround(cx, cz)) { height = 0; return false; }
        float h0 = _height[Index(cx, cz)];
        // Bilinear between the four cell centres around the point, where they are connected to this cell.
        float fx = (x - OriginX) / CellSize - 0.5f, fz = (z - OriginZ) / CellSize - 0.5f;
        int x0 = (int)MathF.Floor(fx), z0 = (int)MathF.Floor(fz);
        float tx = fx - x0, tz = fz - z0;
        float a = Corner(x0, z0, h0), b = Corner(x0 + 1, z0, h0), c = Corner(x0, z0 + 1, h0), d = Corner(x0 + 1, z0 + 1, h0);
        height = (a * (1 - tx) + b * tx) * (1 - tz) + (c * (1 - tx) + d * tx) * tz;
        return true;
    }

    private float Corner(int x, int z, float fallback)
    {
        if (!HasGround(x, z)) return fallback;
        float h = _height[Index(x, z)];
        return MathF.Abs(h - fallback) <= StepHeight ? h : fallback;
    }

    /// <summary>Whether an agent can walk straight from a to b: every cell the segment crosses is open and connected.</summary>
    public bool IsSegmentOpen(Vector3 a, Vector3 b) => WalkSegment(a.X, a.Z, b.X, b.Z, requireOpen: true);

    /// <summary>
    /// Walks the cells under the segment in order (corner crossings check both side cells). Each
    /// must be open (or, without <paramref name="requireOpen"/>, have ground), and no two in a row
    /// may differ in height by more than a step.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal bool WalkSegment(float ax, float az, float bx, float bz, bool requireOpen)
    {
        float cs = CellSize;
        float fx = (ax - OriginX) / cs, fz = (az - OriginZ) / cs;
        float gx = (bx - OriginX) / cs, gz = (bz - OriginZ) / cs;
        int x = (int)MathF.Floor(fx), z = (int)MathF.Floor(fz);
        if (!Passable(x, z, requireOpen)) return false;
        float prevH = _height[Index(x, z)];
        float dx = gx - fx, dz = gz - fz;
        int stepX = dx > 0 ? 1 : -1, stepZ = dz > 0 ? 1 : -1;
        // On open ground a cell's steps say it all: the neighbour is open and within a step's
        // height of it, and a diagonal step also passes both side cells.
        int index = Index(x, z), rowStep = stepZ * Width;
        int moveX = stepX > 0 ? 1 << 0 : 1 << 1, moveZ = stepZ > 0 ? 1 << 2 : 1 << 3;
        int moveDiagonal = stepZ > 0 ? (stepX > 0 ? 1 << 4 : 1 << 5) : (stepX > 0 ? 1 << 6 : 1 << 7);
        var moves = _moves;
        // Segment parameter (0 at a, 1 at b) at which the walk crosses the next column / row line.
        float tDeltaX = dx != 0 ? MathF.Abs(1f / dx) : float.MaxValue;
        float tDeltaZ = dz != 0 ? MathF.Abs(1f / dz) : float.MaxValue;
        float tMaxX = dx != 0 ? (dx > 0 ? (x + 1 - fx) : (fx - x)) * tDeltaX : float.MaxValue;
        float tMaxZ = dz != 0 ? (dz > 0 ? (z + 1 - fz) : (fz - z)) * tDeltaZ : float.MaxValue;
        while (MathF.Min(tMaxX, tMaxZ) <= 1f)
        {
            float diff = tMaxX - tMaxZ;
            int move, delta;
            if (MathF.Abs(diff) < 1e-5f)
            {
                // Through a cell corner: both side cells must be passable, then go diagonally.
                if (!requireOpen && (!Passable(x + stepX, z, false) || !Passable(x, z + stepZ, false)
                    || !Connected(prevH, x + stepX, z) || !Connected(prevH, x, z + stepZ))) return false;
                x += stepX;
                z += stepZ;
                tMaxX += tDeltaX;
                tMaxZ += tDeltaZ;
                move = moveDiagonal;
                delta = stepX + rowStep;
            }
            else if (diff < 0)
            {
                x += stepX;
                tMaxX += tDeltaX;
                move = moveX;
                delta = stepX;
            }
            else
            {
                z += stepZ;
                tMaxZ += tDeltaZ;
                move = moveZ;
                delta = rowStep;
            }
            if (requireOpen)
            {
                if ((moves[index] & move) == 0) return false;
                index += delta;
                continue;
            }
            if (!Passable(x, z, false) || !Connected(prevH, x, z)) return false;
            prevH = _height[Index(x, z)];
        }
        return true;
    }

    /// <summary>
    /// How far along from → to an agent may go: all the way if the way is open, else sliding along
    /// X or Z alone, else nowhere. An agent caught in a blocked cell (an obstacle came down beside it)
    /// may move over any ground until it is out.
    /// </summary>
    internal Vector3 Constrain(Vector3 from, Vector3 to)
    {
        CellOf(from.X, from.Z, out int fx, out int fz);
        bool free = InBounds(fx, fz) && _open[Index(fx, fz)] != 0;
        if (MayMove(from, to, free)) return to;
        var alongX = new Vector3(to.X, to.Y, from.Z);
        if (MayMove(from, alongX, free)) return alongX;
        var alongZ = new Vector3(from.X, to.Y, to.Z);
        if (MayMove(from, alongZ, free)) return alongZ;
        return from;
    }

    private bool MayMove(Vector3 from, Vector3 to, bool fromOpen)
    {
        if (fromOpen) return WalkSegment(from.X, from.Z, to.X, to.Z, requireOpen: true);
        CellOf(to.X, to.Z, out int tx, out int tz);
        return HasGround(tx, tz);
    }

    private bool Passable(int x, int z, bool requireOpen) =>
        InBounds(x, z) && (requireOpen ? _open[Index(x, z)] != 0 : (_flags[Index(x, z)] & HasGroundFlag) != 0);

    private bool Connected(float fromHeight, int x, int z) => MathF.Abs(_height[Index(x, z)] - fromHeight) <= StepHeight;

    // ---- building ----

    internal void SetGround(int index, float height)
    {
        _height[index] = height;
        _flags[index] = HasGroundFlag | WalkableFlag;
    }

    internal void ClearWalkable(int index) => _flags[index] = (byte)(_flags[index] & ~WalkableFlag);

    /// <summary>Recomputes every cell's open state from its flags and carve count (after building).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void RefreshOpen()
    {
        for (int i = 0; i < _open.Length; i++)
            _open[i] = (byte)((_flags[i] & WalkableFlag) != 0 && _carved[i] == 0 ? 1 : 0);
        for (int z = 0; z < Depth; z++)
            for (int x = 0; x < Width; x++)
                _moves[Index(x, z)] = ComputeMoves(x, z);
        Version++;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private byte ComputeMoves(int x, int z)
    {
        int i = Index(x, z);
        if (_open[i] == 0) return 0;
        float h = _height[i];
        int mask = 0;
        for (int k = 0; k < 4; k++)
            if (StepOk(x + MoveX[k], z + MoveZ[k], h)) mask |= 1 << k;
        // A diagonal also needs both straight steps beside it: +x is bit 0, -x 1, +z 2, -z 3.
        if ((mask & 0b0101) == 0b0101 && StepOk(x + 1, z + 1, h)) mask |= 1 << 4;
        if ((mask & 0b0110) == 0b0110 && StepOk(x - 1, z + 1, h)) mask |= 1 << 5;
        if ((mask & 0b1001) == 0b1001 && StepOk(x + 1, z - 1, h)) mask |= 1 << 6;
        if ((mask & 0b1010) == 0b1010 && StepOk(x - 1, z - 1, h)) mask |= 1 << 7;
        return (byte)mask;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool StepOk(int x, int z, float fromHeight) =>
        InBounds(x, z) && _open[Index(x, z)] != 0 && MathF.Abs(_height[Index(x, z)] - fromHeight) <= StepHeight;

    /// <summary>A cell opened or closed: the steps of it and its eight neighbours change.</summary>
    private void OpenChanged(int index)
    {
        Version++;
        int cx = index % Width, cz = index / Width;
        for (int z = Math.Max(0, cz - 1); z <= Math.Min(Depth - 1, cz + 1); z++)
            for (int x = Math.Max(0, cx - 1); x <= Math.Min(Width - 1, cx + 1); x++)
                _moves[Index(x, z)] = ComputeMoves(x, z);
    }

    // ---- regions ----

    private int[] _region = Array.Empty<int>();
    private int[] _floodQueue = Array.Empty<int>();
    private int _regionVersion = -1;

    /// <summary>
    /// Which connected piece of open ground a cell belongs to (0: not open). Two cells with one
    /// region number are joined by open ground; recounted after cells open or close.
    /// </summary>
    /// <summary>Whether the regions are counted for the ground as it is now.</summary>
    internal bool RegionsCounted => _regionVersion == Version;

    public int RegionAt(int x, int z) => IsOpen(x, z) ? Region(Index(x, z)) : 0;

    /// <summary>Counts the regions now if the ground changed since they were last counted.</summary>
    internal void EnsureRegions()
    {
        if (_regionVersion != Version) CountRegions();
    }

    internal int Region(int index)
    {
        if (_regionVersion != Version) CountRegions();
        return _region[index];
    }

    /// <summary>The region of a cell as last counted, without counting again (0 before the first count).</summary>
    internal int CountedRegion(int index)
    {
        var region = _region;
        return (uint)index < (uint)region.Length ? region[index] : 0;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void CountRegions()
    {
        int n = _open.Length;
        if (_region.Length != n)
        {
            _region = new int[n];
            _floodQueue = new int[n];
        }
        else Array.Clear(_region);
        int next = 0;
        int w = Width;
        for (int seed = 0; seed < n; seed++)
        {
            if (_open[seed] == 0 || _region[seed] != 0) continue;
            int label = ++next;
            int head = 0, tail = 0;
            _region[seed] = label;
            _floodQueue[tail++] = seed;
            while (head < tail)
            {
                int c = _floodQueue[head++];
                int m = _moves[c];
                // Straight steps are enough: a diagonal step needs both straight ones beside it.
                if ((m & 1) != 0 && _region[c + 1] == 0) { _region[c + 1] = label; _floodQueue[tail++] = c + 1; }
                if ((m & 2) != 0 && _region[c - 1] == 0) { _region[c - 1] = label; _floodQueue[tail++] = c - 1; }
                if ((m & 4) != 0 && _region[c + w] == 0) { _region[c + w] = label; _floodQueue[tail++] = c + w; }
                if ((m & 8) != 0 && _region[c - w] == 0) { _region[c - w] = label; _floodQueue[tail++] = c - w; }
            }
        }
        _regionVersion = Version;
    }

    // ---- carving ----

    internal void AddCarve(int index)
    {
        if (_carved[index]++ == 0 && _open[index] != 0)
        {
            _open[index] = 0;
            OpenChanged(index);
        }
    }

    internal void RemoveCarve(int index)
    {
        if (_carved[index] == 0) return;
        if (--_carved[index] == 0 && (_flags[index] & WalkableFlag) != 0)
        {
            _open[index] = 1;
            OpenChanged(index);
        }
    }

    /// <summary>
    /// Adds to <paramref name="cells"/> every cell with ground whose centre the footprint covers and
    /// whose surface lies within the shape's height range (down to the ground, up to an agent's height).
    /// </summary>
    internal void CollectCovered(in Footprint footprint, List<int> cells, bool groundOnly = true)
    {
        CellOf(footprint.BoundsMin.X, footprint.BoundsMin.Y, out int x0, out int z0);
        CellOf(footprint.BoundsMax.X, footprint.BoundsMax.Y, out int x1, out int z1);
        x0 = Math.Max(x0, 0); z0 = Math.Max(z0, 0);
        x1 = Math.Min(x1, Width - 1); z1 = Math.Min(z1, Depth - 1);
        for (int z = z0; z <= z1; z++)
        {
            float cz = OriginZ + (z + 0.5f) * CellSize;
            for (int x = x0; x <= x1; x++)
            {
                int i = z * Width + x;
                if (groundOnly && (_flags[i] & HasGroundFlag) == 0) continue;
                float h = _height[i];
                if (footprint.MaxY <= h + 0.02f || footprint.MinY >= h + AgentHeight) continue;
                if (footprint.Covers(OriginX + (x + 0.5f) * CellSize, cz)) cells.Add(i);
            }
        }
    }
}
