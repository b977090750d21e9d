using System.Runtime.CompilerServices;
using System.Numerics;
using Inkguard.Engine.Core;

namespace Inkguard.Engine.Navigation;

/// <summary>What the surface is built for, read from the scene's <see cref="NavSettings"/> (or defaults).</summary>
internal readonly record struct SurfaceParams(float AgentRadius, float AgentHeight, float CellSize, float MaxSlope, float StepHeight)
{
    public static SurfaceParams From(NavSettings? s)
    {
        var d = s ?? new NavSettings();
        return new SurfaceParams(
            MathF.Max(0f, d.AgentRadius),
            MathF.Max(0.1f, d.AgentHeight),
            Math.Clamp(d.CellSize, 0.05f, 5f),
            Math.Clamp(d.MaxSlope, 0f, 89.9f),
            MathF.Max(0f, d.StepHeight));
    }
}

/// <summary>Samples the walkable sources onto a grid, then keeps agents an agent radius away from edges and walls.</summary>
internal static class SurfaceBuilder
{
    /// <summary>Grids larger than this get coarser cells rather than eat the memory.</summary>
    public const int MaxCells = 4_000_000;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static NavGrid Build(IReadOnlyList<NavSurfaceSource> sources, SurfaceParams p, Logging.ILog? log = null)
    {
        var walkable = new List<OrientedBox>();
        var blocking = new List<OrientedBox>();
        foreach (var s in sources) (s.Walkable ? walkable : blocking).Add(s.WorldBox());
        if (walkable.Count == 0) return NavGrid.Empty;

        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var boxMins = new Vector3[walkable.Count];
        var boxMaxs = new Vector3[walkable.Count];
        for (int i = 0; i < walkable.Count; i++)
        {
            walkable[i].Bounds(out boxMins[i], out boxMaxs[i]);
            min = Vector3.Min(min, boxMins[i]);
            max = Vector3.Max(max, boxMaxs[i]);
        }

        float cs = p.CellSize;
        // One empty cell of margin all round, so every ground cell has neighbours inside the grid.
        int width, depth;
        while (true)
        {
            width = (int)MathF.Ceiling((max.X - min.X) / cs) + 2;
            depth = (int)MathF.Ceiling((max.Z - min.Z) / cs) + 2;
            if ((long)width * depth <= MaxCells) break;
            cs *= 1.5f;
        }
        if (cs != p.CellSize) log?.Warning($"Navigation: the walkable area is too large for {p.CellSize} m cells; using {cs:0.###} m.");
        var grid = new NavGrid(min.X - cs, min.Z - cs, cs, width, depth, p.StepHeight, p.AgentHeight);

        float minUp = MathF.Cos(p.MaxSlope * MathEx.Deg2Rad) - 1e-4f;
        float fromY = max.Y + 1f;
        for (int z = 0; z < depth; z++)
        {
            float wz = grid.OriginZ + (z + 0.5f) * cs;
            for (int x = 0; x < width; x++)
            {
                float wx = grid.OriginX + (x + 0.5f) * cs;
                float best = float.MinValue;
                bool bestWalkable = false;
                for (int b = 0; b < walkable.Count; b++)
                {
                    if (wx < boxMins[b].X || wx > boxMaxs[b].X || wz < boxMins[b].Z || wz > boxMaxs[b].Z) continue;
                    if (!walkable[b].TopAt(wx, wz, fromY, out float h, out float up) || h <= best) continue;
                    best = h;
                    bestWalkable = up >= minUp;
                }
                if (best == float.MinValue) continue;
                int index = grid.Index(x, z);
                grid.SetGround(index, best);
                if (!bestWalkable) grid.ClearWalkable(index);
            }
        }

        Erode(grid, p.AgentRadius);

        // Walls and other blocking boxes take their footprint, grown by the radius, out of the ground.
        var cells = new List<int>();
        foreach (var box in blocking)
        {
            cells.Clear();
            grid.CollectCovered(Footprint.FromBox(box, p.AgentRadius), cells);
            foreach (int i in cells) grid.ClearWalkable(i);
        }
        grid.RefreshOpen();
        return grid;
    }

    /// <summary>
    /// Takes out every cell whose centre is within the agent radius of the surface's edge: a cell
    /// without ground, a steep cell, or a step between neighbours higher than an agent can climb.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Erode(NavGrid grid, float radius)
    {
        float cs = grid.CellSize;
        int w = grid.Width, d = grid.Depth;
        var blocked = new bool[grid.CellCount];
        for (int z = 0; z < d; z++)
            for (int x = 0; x < w; x++)
                blocked[grid.Index(x, z)] = !grid.IsWalkable(x, z);

        // Edge points: centres of blocked cells next to walkable ones (the edge is half a cell
        // further in), and the midpoints of steps between walkable cells.
        var stamps = new List<(float X, float Z, float R)>();
        for (int z = 0; z < d; z++)
        {
            for (int x = 0; x < w; x++)
            {
                int i = grid.Index(x, z);
                for (int n = 0; n < 4; n++)
                {
                    int nx = x + (n == 0 ? 1 : n == 1 ? -1 : 0), nz = z + (n == 2 ? 1 : n == 3 ? -1 : 0);
                    if (!grid.InBounds(nx, nz)) continue;
                    int j = grid.Index(nx, nz);
                    if (blocked[i] && !blocked[j])
                    {
                        stamps.Add((x + 0.5f, z + 0.5f, radius / cs + 0.5f));
                        break;
                    }
                    if (!blocked[i] && !blocked[j] && j > i && MathF.Abs(grid.Height(i) - grid.Height(j)) > grid.StepHeight)
                        stamps.Add(((x + nx) * 0.5f + 0.5f, (z + nz) * 0.5f + 0.5f, MathF.Max(radius / cs, 0.5f)));
                }
            }
        }

        foreach (var (sx, sz, r) in stamps)
        {
            int x0 = Math.Max(0, (int)MathF.Floor(sx - r)), x1 = Math.Min(w - 1, (int)MathF.Ceiling(sx + r));
            int z0 = Math.Max(0, (int)MathF.Floor(sz - r)), z1 = Math.Min(d - 1, (int)MathF.Ceiling(sz + r));
            float rr = r * r - 1e-4f;
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++)
                {
                    float ddx = x + 0.5f - sx, ddz = z + 0.5f - sz;
                    if (ddx * ddx + ddz * ddz < rr) grid.ClearWalkable(grid.Index(x, z));
                }
        }
    }
}
