/*
 * Builds one obstacle-strewn road and takes three groups of figures on it in a fixed order: path
 * queries, carving, walking agents. The groups share the runtime, the surface and, for queries and
 * agents, one seeded Random, so an extra draw or a changed order gives later steps different
 * inputs. Queries and Carving remove the obstacles they add and run a frame before returning,
 * which keeps them out of the next group's ground. OpenPoint supplies starts and goals on open
 * cells, and GridPathfinderBaseline gives the time that the speedup figure divides.
 */
using System.Diagnostics;
using System.Numerics;
using Inkguard.Bench.Harness;
using Inkguard.Engine.Core;
using Inkguard.Engine.Logging;
using Inkguard.Engine.Navigation;
using Inkguard.Engine.Timing;

namespace Inkguard.Bench.Suites;

/// <summary>
/// Navigation on a level-sized road, 20 m × 300 m with 100 scattered obstacles: path queries of
/// chase length (an enemy to the character, 5–60 m), end-to-end queries, queries whose goal is
/// walled off, carving one obstacle in, moving it and taking it out, and a frame of 300 walking
/// agents. The baseline for queries is the same search with no heuristic (Dijkstra).
/// </summary>
public sealed class NavSuite : IBenchSuite
{
    public string Name => "nav";

    private const float RoadWidth = 20f, RoadLength = 300f;

    public void Run(BenchReport report)
    {
        using var rt = new Runtime(new Log(console: false));
        var random = new Random(2024);
        var road = rt.CreateObject("Road");
        // Centred at half its length, the road runs from z = 0 to 300, the range OpenPoint draws
        // from.
        road.Transform.Position = new Vector3(0, -0.5f, RoadLength / 2);
        road.Transform.LocalScale = new Vector3(RoadWidth, 1, RoadLength);
        road.AddComponent<NavSurfaceSource>();
        for (int i = 0; i < 100; i++)
        {
            var o = rt.CreateObject($"Obstacle {i}");
            // Centres stay within x -9 to 9 and z 10 to 290. The largest footprint, 3 by 1.5 m,
            // reaches under 1.7 m from its centre, so the first and last 8 m hold no obstacle for
            // the end-to-end points.
            o.Transform.Position = new Vector3(random.NextSingle() * 18 - 9, 0.5f, 10 + random.NextSingle() * 280);
            o.Transform.LocalScale = new Vector3(0.5f + random.NextSingle() * 2.5f, 1, 0.3f + random.NextSingle() * 1.2f);
            o.Transform.Rotation = MathEx.Euler(0, random.NextSingle() * 180, 0);
            o.AddComponent<NavObstacle>();
        }
        var nav = rt.Module<NavSurface>();
        nav.Build();   // once cold, then timed
        var build = Stopwatch.StartNew();
        nav.Build();
        report.Figure("surface.build", build.Elapsed.TotalMilliseconds, "ms");
        report.Figure("surface.cells", nav.Grid.CellCount, "cells");

        Queries(report, rt, nav, random);
        Carving(report, rt, nav);
        Agents(report, rt, nav, random);
    }

    private static void Queries(BenchReport report, Runtime rt, NavSurface nav, Random random)
    {
        // The length must stay a power of two, because the queries wrap their index with & (length
        // - 1): 512 & 511 is 0, which starts the list again.
        var chase = new (Vector3 From, Vector3 To)[512];
        for (int i = 0; i < chase.Length; i++)
        {
            var from = OpenPoint(nav, random, 5, RoadLength - 70);
            // The start lies at z 230 at most, so a goal up to 60 m further on still falls on the
            // road. Swapping about half of the pairs makes the searches run both ways along it.
            var to = OpenPoint(nav, random, from.Z + 5, from.Z + 60);
            chase[i] = random.Next(2) == 0 ? (from, to) : (to, from);
        }
        // One path object serves all the queries here, so the bytes per query do not include a new
        // NavPath each time.
        var path = new NavPath();
        int next = 0;
        int samples = report.Quick ? 5000 : 50000;
        var m = BenchReport.Measure(() =>
        {
            var (from, to) = chase[next++ & (chase.Length - 1)];
            nav.CalculatePath(from, to, path);
        }, warmup: 1000, samples: samples);
        report.Figure("query.median", m.Median, "ms");
        report.Figure("query.p99", m.Percentile(0.99), "ms");
        report.Figure("query.alloc", m.BytesPerRun, "B/query");

        // An untimed pass over each pair once: reading the counters here keeps them out of the
        // timings, and every pair weighs the same in the averages.
        int complete = 0;
        long expanded = 0;
        foreach (var (from, to) in chase)
        {
            if (nav.CalculatePath(from, to, path) == NavPathStatus.Complete) complete++;
            expanded += nav.LastQueryExpanded;
        }
        report.Figure("query.complete", 100.0 * complete / chase.Length, "%");
        report.Figure("query.expanded", (double)expanded / chase.Length, "cells/query");

        // End to end along the whole road.
        var ends = new (Vector3, Vector3)[64];
        // Starts at z 1 to 6 and goals at 294 to 299 leave 288 to 298 m of road between them.
        for (int i = 0; i < ends.Length; i++) ends[i] = (OpenPoint(nav, random, 1, 6), OpenPoint(nav, random, RoadLength - 6, RoadLength - 1));
        next = 0;
        var whole = BenchReport.Measure(() =>
        {
            var (from, to) = ends[next++ & (ends.Length - 1)];
            nav.CalculatePath(from, to, path);
        }, warmup: 50, samples: report.Quick ? 300 : 3000);
        report.Figure("query300m.median", whole.Median, "ms");
        report.Figure("query300m.p99", whole.Percentile(0.99), "ms");
        expanded = 0;
        int corners = 0;
        foreach (var (from, to) in ends)
        {
            nav.CalculatePath(from, to, path);
            expanded += nav.LastQueryExpanded;
            corners += path.CornerCount;
        }
        report.Figure("query300m.expanded", (double)expanded / ends.Length, "cells/query");
        report.Figure("query300m.corners", (double)corners / ends.Length, "corners");

        // Walled in: a row of blocks across the road between start and goal (partial paths).
        var wall = new List<NavObstacle>();
        // x takes the ten values -9, -7 ... 9, and blocks 2 m wide meet edge to edge from -10 to
        // 10, leaving no gap to pass through.
        for (float x = -RoadWidth / 2 + 1; x < RoadWidth / 2; x += 2)
        {
            var block = rt.CreateObject("Wall block");
            block.Transform.Position = new Vector3(x, 0.5f, 150);
            block.Transform.LocalScale = new Vector3(2, 1, 0.5f);
            wall.Add(block.AddComponent<NavObstacle>());
        }
        var walled = new (Vector3, Vector3)[64];
        // Both bands keep at least 4.7 m from the wall at z = 150, with starts on one side and
        // goals on the other.
        for (int i = 0; i < walled.Length; i++) walled[i] = (OpenPoint(nav, random, 100, 145), OpenPoint(nav, random, 155, 200));
        next = 0;
        var blocked = BenchReport.Measure(() =>
        {
            var (from, to) = walled[next++ & (walled.Length - 1)];
            nav.CalculatePath(from, to, path);
        }, warmup: 50, samples: report.Quick ? 1000 : 10000);
        report.Figure("query.walled.median", blocked.Median, "ms");
        report.Figure("query.walled.p99", blocked.Percentile(0.99), "ms");
        report.Figure("query.walled.partial", nav.CalculatePath(walled[0].Item1, walled[0].Item2, path) == NavPathStatus.Partial ? 1 : 0, "yes");
        // The wall has to go before the baseline runs: that search reads the same grid, and its
        // times are compared with chase queries measured on the unwalled road.
        foreach (var block in wall)
        {
            block.Enabled = false;
            block.GameObject.Destroy();
        }
        rt.Frame(1f / 60f);

        // The same chase queries without the heuristic, for scale.
        next = 0;
        var finder = new GridPathfinderBaseline(nav);
        var baseline = BenchReport.Measure(() =>
        {
            var (from, to) = chase[next++ & (chase.Length - 1)];
            finder.Dijkstra(from, to);
        }, warmup: 100, samples: report.Quick ? 1000 : 10000);
        report.Figure("query.baseline.median", baseline.Median, "ms");
        // Above 1 the surface's search is the faster: medians of 2 ms and 0.1 ms would give 20.
        // The baseline only spreads distances and builds no path, while CalculatePath also fills
        // one.
        report.Figure("query.speedup", baseline.Median / m.Median, "x");
    }

    /// <summary>
    /// Takes its own timestamps, since each round yields three separate times: add, move and
    /// remove.
    /// </summary>
    private static void Carving(BenchReport report, Runtime rt, NavSurface nav)
    {
        var go = rt.CreateObject("Dropped");
        go.Transform.Position = new Vector3(2, 0.5f, 150);
        go.Transform.LocalScale = new Vector3(3, 1, 0.4f);
        var obstacle = go.AddComponent<NavObstacle>();
        nav.UpdateObstacles();
        int rounds = report.Quick ? 2000 : 20000;
        var add = new double[rounds];
        var move = new double[rounds];
        var remove = new double[rounds];
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        // The first 200 rounds are warm-up: k is negative for them and nothing is stored.
        for (int i = 0; i < rounds + 200; i++)
        {
            int k = i - 200;
            // Taken out before the clock starts, so the first interval covers only enabling the
            // obstacle and carving it in.
            obstacle.Enabled = false;
            long t0 = Stopwatch.GetTimestamp();
            obstacle.Enabled = true;
            nav.UpdateObstacles();
            long t1 = Stopwatch.GetTimestamp();
            // Each round goes to the other of two places, (2, 150) for even i and (2.5, 150.3) for
            // odd, so every recorded move is a real one.
            go.Transform.Position = new Vector3(2 + (i & 1) * 0.5f, 0.5f, 150 + (i & 1) * 0.3f);
            nav.UpdateObstacles();
            long t2 = Stopwatch.GetTimestamp();
            // This interval holds the disabling alone, whereas add and move each include an
            // UpdateObstacles call.
            obstacle.Enabled = false;
            long t3 = Stopwatch.GetTimestamp();
            obstacle.Enabled = true;
            if (k == 0) bytes = GC.GetAllocatedBytesForCurrentThread();
            if (k < 0) continue;
            add[k] = Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds;
            move[k] = Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds;
            remove[k] = Stopwatch.GetElapsedTime(t2, t3).TotalMilliseconds;
        }
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;

        // The first query after a change recounts the connected regions of the ground once.
        var recount = new double[report.Quick ? 50 : 500];
        for (int i = 0; i < recount.Length; i++)
        {
            // The last carving round had an odd i, so even the first position here is a change.
            // Without a change there would be no recount to time; the carving itself stays outside
            // the clock.
            go.Transform.Position = new Vector3(2 + (i & 1) * 0.5f, 0.5f, 150);
            nav.UpdateObstacles();
            long t0 = Stopwatch.GetTimestamp();
            // Called for the recount it sets off; the region it returns is not used.
            nav.Grid.RegionAt(nav.Grid.Width / 2, 4);
            recount[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        report.Figure("regions.recount.median", Median(recount), "ms");
        report.Figure("carve.cells", obstacle.CarvedCellCount, "cells");
        report.Figure("carve.add.median", Median(add), "ms");
        report.Figure("carve.move.median", Median(move), "ms");
        report.Figure("carve.remove.median", Median(remove), "ms");
        report.Figure("carve.alloc", (double)bytes / rounds, "B/round");
        go.Destroy();
        rt.Frame(1f / 60f);
    }

    /// <summary>
    /// Goals lie at least 220 m from the starts, about 49 s of walking at the top speed of 4.5 m/s.
    /// </summary>
    private static void Agents(BenchReport report, Runtime rt, NavSurface nav, Random random)
    {
        const int count = 300;
        var agents = new NavAgent[count];
        for (int i = 0; i < count; i++)
        {
            var go = rt.CreateObject($"Agent {i}");
            go.Transform.Position = OpenPoint(nav, random, 5, 60);
            agents[i] = go.AddComponent<NavAgent>();
            agents[i].Speed = 2.5f + random.NextSingle() * 2;
            agents[i].SetDestination(OpenPoint(nav, random, RoadLength - 20, RoadLength - 2));
        }
        rt.Frame(1f / 60f);
        // Runs the navigation's motion phase by itself, so the figure leaves out the rest of a
        // frame.
        var m = BenchReport.Measure(() => nav.Run(FramePhase.Motion), warmup: 60, samples: report.Quick ? 600 : 3000);
        // The threshold is a squared speed: 0.01 means faster than 0.1 m/s.
        int walking = agents.Count(a => a.HasPath && a.Velocity.LengthSquared() > 0.01f);
        report.Figure("agents", count, "agents");
        report.Figure("agents.walking", walking, "agents");
        report.Figure("agents.frame.median", m.Median, "ms");
        report.Figure("agents.frame.p99", m.Percentile(0.99), "ms");
        report.Figure("agents.alloc", m.BytesPerRun, "B/frame");
    }

    /// <summary>
    /// Draws points across the road's full width until one falls on an open cell. The band must
    /// contain such a cell, as nothing else ends the loop. The number of draws used depends on the
    /// obstacles in the way.
    /// </summary>
    private static Vector3 OpenPoint(NavSurface nav, Random random, float minZ, float maxZ)
    {
        var grid = nav.Grid;
        while (true)
        {
            var p = new Vector3(random.NextSingle() * RoadWidth - RoadWidth / 2, 0, minZ + random.NextSingle() * (Math.Min(maxZ, RoadLength) - minZ));
            grid.CellOf(p.X, p.Z, out int x, out int z);
            if (grid.IsOpen(x, z)) return p;
        }
    }

    /// <summary>
    /// Sorts the caller's array in place, so its order by round is lost. An even length gives the
    /// upper of the two middle values (index 25 of 50); an empty array throws.
    /// </summary>
    private static double Median(double[] values)
    {
        Array.Sort(values);
        return values[values.Length / 2];
    }

    /// <summary>The plain way: Dijkstra with the runtime's priority queue over the same open cells.</summary>
    private sealed class GridPathfinderBaseline
    {
        private readonly NavGrid _grid;
        /// <summary>
        /// Best distance found so far for each cell, in world units. Sized once from the grid, so a
        /// grid with more cells needs a new instance.
        /// </summary>
        private readonly float[] _dist;
        private readonly PriorityQueue<int, float> _queue = new();

        public GridPathfinderBaseline(NavSurface nav)
        {
            _grid = nav.Grid;
            _dist = new float[_grid.CellCount];
        }

        /// <summary>
        /// Leaves the goal's distance in _dist and returns nothing, as only the time matters.
        /// Refilling the whole array is part of each timed call. If the goal cannot be reached, the
        /// search ends once the queue is empty.
        /// </summary>
        public void Dijkstra(Vector3 from, Vector3 to)
        {
            var g = _grid;
            Array.Fill(_dist, float.MaxValue);
            _queue.Clear();
            g.CellOf(from.X, from.Z, out int sx, out int sz);
            g.CellOf(to.X, to.Z, out int tx, out int tz);
            int start = g.Index(sx, sz), goal = g.Index(tx, tz);
            _dist[start] = 0;
            _queue.Enqueue(start, 0);
            while (_queue.TryDequeue(out int n, out float d))
            {
                // Steps cost more than zero, so a cell's distance is final when it first leaves
                // the queue.
                if (n == goal) return;
                // The queue cannot lower a priority, so an improved cell is queued again. One
                // queued at 3 and then at 2.4 is expanded at 2.4, and the entry at 3 is dropped
                // here.
                if (d > _dist[n]) continue;
                // Undoes Index, which must number cells row by row: at width 100, cell 250 is x
                // 50, z 2.
                int x = n % g.Width, z = n / g.Width;
                for (int dz = -1; dz <= 1; dz++)
                    for (int dx = -1; dx <= 1; dx++)
                    {
                        // At the border x + dx can be -1 or Width, so this relies on IsOpen
                        // answering false outside the grid.
                        if (dx == 0 && dz == 0 || !g.IsOpen(x + dx, z + dz)) continue;
                        // A diagonal step needs both cells beside it open, so paths do not cut
                        // corners: (5,5) to (6,6) requires (6,5) and (5,6).
                        if (dx != 0 && dz != 0 && (!g.IsOpen(x + dx, z) || !g.IsOpen(x, z + dz))) continue;
                        float nd = d + (dx != 0 && dz != 0 ? 1.41421356f : 1f) * g.CellSize;
                        int m = g.Index(x + dx, z + dz);
                        // Only a strictly shorter way is queued, so ties add no entries.
                        if (nd < _dist[m]) { _dist[m] = nd; _queue.Enqueue(m, nd); }
                    }
            }
        }
    }
}
