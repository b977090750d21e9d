/*
 * Turns the current navigation state into coloured line segments, keeping nothing between calls
 * but the surface it was given. DrawDebug takes the grid once, passes it to DrawGrid and
 * DrawCells, then draws the agents on top. Reading that grid rebuilds a surface marked dirty, so
 * drawing can trigger a build; otherwise obstacles appear as they were last carved.
 */
using System.Numerics;
using Inkguard.Engine.Core;
using Inkguard.Engine.Rendering;

namespace Inkguard.Engine.Navigation;

/// <summary>
/// The navigation's part of the debug view: a metre grid over the open ground, the outline of
/// where agents may stand (green at edges, red at carving), hatching on carved cells, and each
/// agent's radius and the rest of its path.
/// </summary>
internal sealed class NavDebugView : IDebugDrawSource
{
    /// <summary>
    /// Metres above the surface, so lines don't coincide with the ground; agents use twice this to
    /// stay above the cell lines.
    /// </summary>
    private const float Lift = 0.03f;
    private static readonly Color GridColor = new(0.55f, 0.8f, 0.55f, 0.35f);
    private static readonly Color EdgeColor = new(0.2f, 0.95f, 0.3f);
    private static readonly Color CarvedEdgeColor = new(1f, 0.25f, 0.2f);
    private static readonly Color HatchColor = new(1f, 0.3f, 0.25f, 0.6f);
    private static readonly Color PathColor = new(1f, 0.9f, 0.1f);
    private static readonly Color AgentColor = new(0.3f, 0.85f, 1f);

    private readonly NavSurface _surface;

    public NavDebugView(NavSurface surface) => _surface = surface;

    public void DrawDebug(IDebugLines lines)
    {
        var grid = _surface.Grid;
        DrawGrid(grid, lines);
        DrawCells(grid, lines);
        foreach (var agent in _surface.Agents) DrawAgent(agent, lines);
    }

    /// <summary>Lines every metre along rows and columns of open cells, broken where the ground changes height.</summary>
    private static void DrawGrid(NavGrid grid, IDebugLines lines)
    {
        // Cells per metre: 0.25 m cells give 4, while 3 m cells round to 0 and are raised to 1,
        // since a zero step would loop forever.
        int every = Math.Max(1, (int)MathF.Round(1f / grid.CellSize));
        for (int z = 0; z < grid.Depth; z += every)
            Runs(grid, lines, z, alongX: true);
        for (int x = 0; x < grid.Width; x += every)
            Runs(grid, lines, x, alongX: false);
    }

    private static void Runs(NavGrid grid, IDebugLines lines, int line, bool alongX)
    {
        int length = alongX ? grid.Width : grid.Depth;
        int runStart = -1;
        float runHeight = 0;
        // Goes one past the last cell, where open is false without reading the grid, so a run
        // reaching the border is still drawn.
        for (int i = 0; i <= length; i++)
        {
            int x = alongX ? i : line, z = alongX ? line : i;
            bool open = i < length && grid.IsOpen(x, z);
            float h = open ? grid.HeightAt(x, z) : 0;
            // Compares with the height where the run began, not the previous cell, so slow drift
            // also breaks it: heights 0, 0.006, 0.012 break at the third cell.
            if (runStart >= 0 && (!open || MathF.Abs(h - runHeight) > 0.01f))
            {
                var a = alongX ? grid.CellCenter(runStart, line) : grid.CellCenter(line, runStart);
                var b = alongX ? grid.CellCenter(i - 1, line) : grid.CellCenter(line, i - 1);
                lines.Line(a + new Vector3(0, Lift, 0), b + new Vector3(0, Lift, 0), GridColor);
                runStart = -1;
            }
            // Not an else: a cell that ended a run by its height starts the next one here.
            if (open && runStart < 0)
            {
                runStart = i;
                runHeight = h;
            }
        }
    }

    private static void DrawCells(NavGrid grid, IDebugLines lines)
    {
        float cs = grid.CellSize;
        for (int z = 0; z < grid.Depth; z++)
            for (int x = 0; x < grid.Width; x++)
            {
                if (!grid.HasGround(x, z)) continue;
                float y = grid.HeightAt(x, z) + Lift;
                float x0 = grid.OriginX + x * cs, z0 = grid.OriginZ + z * cs;
                // Must precede the open test, which would skip carved cells because they are never
                // open.
                if (grid.IsCarved(x, z))
                {
                    lines.Line(new Vector3(x0, y, z0), new Vector3(x0 + cs, y, z0 + cs), HatchColor);
                    continue;
                }
                // Only open cells draw sides, so a boundary is drawn once. Neighbours outside the
                // grid count as neither open nor carved, giving the border the plain edge colour.
                if (!grid.IsOpen(x, z)) continue;
                // Sides toward cells an agent may not enter.
                if (!grid.IsOpen(x + 1, z)) lines.Line(new(x0 + cs, y, z0), new(x0 + cs, y, z0 + cs), grid.IsCarved(x + 1, z) ? CarvedEdgeColor : EdgeColor);
                if (!grid.IsOpen(x - 1, z)) lines.Line(new(x0, y, z0), new(x0, y, z0 + cs), grid.IsCarved(x - 1, z) ? CarvedEdgeColor : EdgeColor);
                if (!grid.IsOpen(x, z + 1)) lines.Line(new(x0, y, z0 + cs), new(x0 + cs, y, z0 + cs), grid.IsCarved(x, z + 1) ? CarvedEdgeColor : EdgeColor);
                if (!grid.IsOpen(x, z - 1)) lines.Line(new(x0, y, z0), new(x0 + cs, y, z0), grid.IsCarved(x, z - 1) ? CarvedEdgeColor : EdgeColor);
            }
    }

    private static void DrawAgent(NavAgent agent, IDebugLines lines)
    {
        var lift = new Vector3(0, Lift * 2, 0);
        var position = agent.Transform.Position;
        lines.Circle(position + lift, Vector3.UnitY, MathF.Max(agent.Radius, 0.05f), AgentColor, 16);
        if (!agent.HasPath) return;
        var previous = position;
        // Corners already passed are left out; the first segment starts at the agent itself.
        for (int i = agent.NextCornerIndex; i < agent.CornerCount; i++)
        {
            var corner = agent.GetCorner(i);
            lines.Line(previous + lift, corner + lift, PathColor);
            previous = corner;
        }
        // Upright marker at the path's last corner, where the loop left previous.
        lines.Line(previous, previous + new Vector3(0, 0.6f, 0), PathColor);
    }
}
