/*
 * Compares the entity world's speed with plain arrays and prices its structural changes. Run fills
 * one world and two matching arrays with 100,000 items, then times three versions of the same
 * movement in turns through Interleaved. The later measurements reuse that world through
 * BenchReport.Measure: adding and removing a marker, changing filters during a walk, and a frame
 * of two systems. Each add and remove round leaves the entities as it found them, which the next
 * measurement relies on. The order matters too, because filters created partway through add to the
 * cost of what follows.
 */
using Inkguard.Bench.Harness;
using Inkguard.Ecs;

namespace Inkguard.Bench.Suites;

/// <summary>The entity world: walking a filter against a plain array loop, adding and removing components, filter churn, bytes per frame.</summary>
public sealed class EcsSuite : IBenchSuite
{
    private const int Entities = 100_000;
    private const float Dt = 1f / 60f;

    public string Name => "ecs";

    private struct Position { public float X, Y, Z; }
    private struct Velocity { public float X, Y, Z; }
    private struct Dead { }
    private struct Hit { }

    private sealed class MoveSystem : IEcsRunSystem
    {
        /// <summary>
        /// Nothing here assigns the filter; the null! stands for a value that EcsSystems has to
        /// supply before Run is called.
        /// </summary>
        private readonly EcsFilter<Position, Velocity>.Exclude<Dead> _moving = null!;

        public void Run() => Move(_moving);
    }

    /// <summary>Adds a per-frame marker to a few entities, as input and hit events do; the list removes it at the end.</summary>
    private sealed class HitSystem : IEcsRunSystem
    {
        private readonly EcsWorld _world = null!;
        private readonly EcsFilter<Position, Velocity>.Exclude<Dead> _moving = null!;
        private int _frame;

        public void Run()
        {
            _frame++;
            // The start moves by one each frame and wraps at 97, so successive frames mark
            // different entities. With 100,000 in the filter, frame 1 marks 1, 998, 1995 and so
            // on, 101 in all. Hit is no part of this filter's conditions, so adding it leaves the
            // indices alone.
            for (int i = _frame % 97; i < _moving.Count; i += 997) _world.Add<Hit>(_moving.GetEntity(i));
        }
    }

    private static void Move(EcsFilter<Position, Velocity> filter)
    {
        foreach (var i in filter)
        {
            ref var p = ref filter.Get1(i);
            ref readonly var v = ref filter.Get2(i);
            p.X += v.X * Dt;
            p.Y += v.Y * Dt;
            p.Z += v.Z * Dt;
        }
    }

    /// <summary>
    /// Being a struct, it gives the generic ForEach its own compiled version, in which the JIT can
    /// inline Invoke instead of calling through a delegate.
    /// </summary>
    private struct MoveEach : IEcsEach<Position, Velocity>
    {
        public void Invoke(in EcsEntity entity, ref Position p, ref Velocity v)
        {
            p.X += v.X * Dt;
            p.Y += v.Y * Dt;
            p.Z += v.Z * Dt;
        }
    }

    private static void MoveEachWay(EcsFilter<Position, Velocity> filter)
    {
        var each = new MoveEach();
        filter.ForEach(ref each);
    }

    /// <summary>
    /// The baseline for the ratios. Its arithmetic must stay the same as in Move and MoveEach, or
    /// the ratios would compare different work.
    /// </summary>
    private static void MoveArrays(Position[] positions, Velocity[] velocities, int count)
    {
        for (int i = 0; i < count; i++)
        {
            ref var p = ref positions[i];
            ref readonly var v = ref velocities[i];
            p.X += v.X * Dt;
            p.Y += v.Y * Dt;
            p.Z += v.Z * Dt;
        }
    }

    private static void WarmUp(Action action)
    {
        // The clock is read only between runs, so the last run may end past 400 ms.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.ElapsedMilliseconds < 400) action();
    }

    /// <summary>Medians in milliseconds of each action, timed in turns; also the bytes allocated per run of all of them.</summary>
    private static double[] Interleaved(Action[] actions, int rounds, out double bytesPerRound)
    {
        var times = actions.Select(_ => new double[rounds]).ToArray();
        // Read after the result arrays exist, so their memory is not charged to the actions.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int round = 0; round < rounds; round++)
        {
            for (int a = 0; a < actions.Length; a++)
            {
                long start = System.Diagnostics.Stopwatch.GetTimestamp();
                actions[a]();
                times[a][round] = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            }
        }
        bytesPerRound = (double)(GC.GetAllocatedBytesForCurrentThread() - before) / rounds;
        return times.Select(t =>
        {
            Array.Sort(t);
            // The upper middle value for an even count: with 120 rounds, index 60. There must be
            // at least one round, or this index is out of range.
            return t[t.Length / 2];
        }).ToArray();
    }

    public void Run(BenchReport report)
    {
        int warmup = report.Quick ? 20 : 100;
        int samples = report.Quick ? 60 : 400;

        var world = new EcsWorld();
        var moving = world.GetFilter<EcsFilter<Position, Velocity>.Exclude<Dead>>();
        var hits = world.GetFilter<EcsFilter<Hit>>();
        var entities = new EcsEntity[Entities];
        var positions = new Position[Entities];
        var velocities = new Velocity[Entities];
        for (int i = 0; i < Entities; i++)
        {
            var e = entities[i] = world.NewEntity();
            // Add returns a reference to the stored component, so the assignment writes straight
            // into the world. The arrays get the same values below.
            world.Add<Position>(e).X = i;
            world.Add<Velocity>(e) = new Velocity { X = 1, Y = 2, Z = 3 };
            positions[i].X = i;
            velocities[i] = new Velocity { X = 1, Y = 2, Z = 3 };
        }

        // Warm up by time, so that the loops are measured after the JIT's final tier, then take turns, so
        // that the load of a shared machine falls on all three alike.
        Action[] loops = [() => MoveArrays(positions, velocities, Entities), () => MoveEachWay(moving), () => Move(moving)];
        foreach (var loop in loops) WarmUp(loop);
        var medians = Interleaved(loops, samples * 2, out double walkBytes);
        // Milliseconds per walk to nanoseconds per entity: 0.1 ms over 100,000 entities is 1 ns.
        double plainNs = medians[0] * 1e6 / Entities;
        double eachNs = medians[1] * 1e6 / Entities;
        double walkNs = medians[2] * 1e6 / Entities;
        report.Figure("iterate.entities", Entities, "entities");
        report.Figure("iterate.array_baseline", plainNs, "ns/entity");
        report.Figure("iterate.for_each", eachNs, "ns/entity");
        report.Figure("iterate.for_each.ratio", eachNs / plainNs, "x array (target <= 2)");
        report.Figure("iterate.indexed", walkNs, "ns/entity");
        report.Figure("iterate.indexed.ratio", walkNs / plainNs, "x array");
        report.Figure("iterate.alloc", walkBytes, "B/walk");

        // Dead is excluded by the moving filter, so an add takes the entity out and the remove
        // puts it back. That is two operations per entity, hence the division by 2 * Entities.
        var addRemove = BenchReport.Measure(() =>
        {
            for (int i = 0; i < Entities; i++) world.Add<Dead>(entities[i]);
            for (int i = 0; i < Entities; i++) world.Remove<Dead>(entities[i]);
        }, warmup / 4 + 1, samples / 4 + 1);
        report.Figure("add_remove", addRemove.Median * 1e6 / (2 * Entities), "ns/op (Dead, leaves and re-enters one filter)");

        var addRemoveUnfiltered = BenchReport.Measure(() =>
        {
            for (int i = 0; i < Entities; i++) world.Add<Hit>(entities[i]);
            for (int i = 0; i < Entities; i++) world.Remove<Hit>(entities[i]);
        }, warmup / 4 + 1, samples / 4 + 1);
        report.Figure("add_remove.one_filter", addRemoveUnfiltered.Median * 1e6 / (2 * Entities), "ns/op (Hit, enters and leaves one filter)");

        // Filter churn: every entity leaves and re-enters three filters while one of them is being walked.
        var dead = world.GetFilter<EcsFilter<Dead>>();
        // Never walked; it is here to give each change one more filter to update.
        var deadMoving = world.GetFilter<EcsFilter<Position, Dead>>();
        var churn = BenchReport.Measure(() =>
        {
            // The walk goes on while its own entities leave the filter, which works because
            // changes are held back until the walk ends. The second walk then finds all the
            // entities in dead and revives them.
            foreach (var i in moving) world.Add<Dead>(moving.GetEntity(i));
            foreach (var i in dead) world.Remove<Dead>(dead.GetEntity(i));
        }, warmup / 4 + 1, samples / 4 + 1);
        report.Figure("filter_update", churn.Median * 1e6 / (2 * Entities), "ns/change (3 filters, deferred during walks)");
        report.Figure("filter_update.alloc", churn.BytesPerRun, "B/round");
        GC.KeepAlive(deadMoving);

        // OneFrame comes last, so a Hit lasts until the end of the frame that added it and the
        // next frame starts without markers.
        var systems = new EcsSystems(world).Add(new MoveSystem()).Add(new HitSystem()).OneFrame<Hit>();
        systems.Init();
        var frame = BenchReport.Measure(systems.Run, warmup, samples);
        report.Figure("frame.median", frame.Median, "ms/frame (100,000 moved, ~100 one-frame markers)");
        report.Figure("frame.alloc", frame.BytesPerRun, "B/frame");
        GC.KeepAlive(hits);
    }
}
