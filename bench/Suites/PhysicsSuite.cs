/*
 * Times a crowded physics step through the engine and again on bare Jitter, then reports both and
 * their ratios. Run makes an unreported engine pass, an engine pass with the bodies among the
 * walkers, one with them 60 m aside, and a raw pass. Every pass builds its own world and carries
 * one clock through the falling phase, an untimed gap and the settled phase. The builders share
 * the counts, the step length and the position formulas but repeat masses and box sizes, so a
 * change to one scene must be made in the other or the ratios compare different work.
 */
using System.Numerics;
using Inkguard.Bench.Harness;
using Inkguard.Engine.Core;
using Inkguard.Engine.Logging;
using Inkguard.Engine.Physics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Inkguard.Bench.Suites;

/// <summary>
/// One fixed step of a busy level: 300 kinematic capsules walking in circles (moved through their
/// transforms, as navigation moves them) and 100 dynamic bodies of 10 boxes each dropped among them
/// on a ground. Timed while the bodies fall and once they have settled; the same scene built on bare
/// Jitter (velocities set by hand, no events) is the baseline.
/// </summary>
public sealed class PhysicsSuite : IBenchSuite
{
    private const int Walkers = 300;
    private const int Bodies = 100;
    private const int BoxesPerBody = 10;
    private const float Dt = 0.02f;

    public string Name => "physics";

    public void Run(BenchReport report)
    {
        int falling = report.Quick ? 150 : 300;
        // Steps run untimed between the two measured phases. In a full run 2 + 300 + 300 steps of
        // 0.02 s, about 12 s of simulated time, pass before the settled samples begin.
        int settleGap = report.Quick ? 150 : 300;
        int settled = report.Quick ? 150 : 300;

        // A first run warms the JIT up so the figures are not start-up costs.
        RunEngine(falling, 0, 0, warm: true, apart: false);
        var (fall, rest, alloc, narrow, pairs) = RunEngine(falling, settleGap, settled, warm: false, apart: false);
        var (_, apartRest, apartAlloc, _, _) = RunEngine(falling, settleGap, settled, warm: false, apart: true);
        var (rawFall, rawRest, rawAlloc, rawAwake) = RunRaw(falling, settleGap, settled);

        report.Figure("walkers", Walkers, "kinematic capsules");
        report.Figure("bodies", Bodies, $"dynamic bodies of {BoxesPerBody} boxes");
        report.Figure("step.falling.median", fall.Median, "ms/step");
        report.Figure("step.falling.p90", fall.Percentile(0.9), "ms/step");
        report.Figure("step.settled.median", rest.Median, "ms/step");
        report.Figure("step.settled.p90", rest.Percentile(0.9), "ms/step");
        report.Figure("step.alloc", alloc, "B/step");
        // Jitter's own contact generation, the bulk of a busy step.
        report.Figure("step.settled.narrowphase", narrow, "ms/step");
        report.Figure("step.settled.touching", pairs, "collider pairs");
        // The same walkers, with the bodies dropped beside their area instead of among them: the bodies go to sleep.
        report.Figure("apart.settled.median", apartRest.Median, "ms/step");
        report.Figure("apart.alloc", apartAlloc, "B/step");
        report.Figure("raw.falling.median", rawFall.Median, "ms/step");
        report.Figure("raw.settled.median", rawRest.Median, "ms/step");
        report.Figure("raw.alloc", rawAlloc, "B/step");
        report.Figure("raw.awake", rawAwake, "of the dropped bodies awake at the end");
        // Engine time over bare Jitter time: 1.5 ms against 1.0 ms reads as 1.5, so the part above
        // 1 is the engine's overhead.
        report.Figure("falling.ratio", fall.Median / rawFall.Median, "x raw");
        report.Figure("settled.ratio", rest.Median / rawRest.Median, "x raw");
        report.Note("target: under 2 ms per step on one thread, 0 B per step once settled");
    }

    /// <summary>
    /// Places walkers on a grid of 20 columns and 15 rows, 2 m apart and centred on the origin,
    /// then adds a circle whose phase is i radians, so neighbours are out of step. Walker 25 has
    /// column 5 and row 1, so its home is x = -9, z = -12.
    /// </summary>
    private static Vector3 WalkerPosition(int i, float time)
    {
        var home = new Vector3((i % 20 - 9.5f) * 2f, 0, (i / 20 - 7f) * 2f);
        float angle = time * 1.5f + i;   // 1 m circles at 1.5 m/s
        return home + new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle));
    }

    /// <summary>
    /// Drops bodies in ten layers of ten, each layer 1.2 m above the last. Rows repeat every five
    /// layers, so layers 0 and 5 share their z, 6 m apart in height. Body 57 lands at x = 9, y = 9,
    /// z = -8.7. With apart set, x runs from 43.8 to 76.2, clear of the walkers yet still over the
    /// 200 m wide ground.
    /// </summary>
    private static Vector3 BodyPosition(int i, bool apart) =>
        new((i % 10 - 4.5f) * 3.6f + (apart ? 60f : 0f), 3f + i / 10 * 1.2f, (i / 10 % 5 - 2f) * 5f + (i % 2) * 1.3f);

    private static (Measurement Falling, Measurement Settled, double Alloc, double NarrowPhase, double Pairs) RunEngine(int falling, int gap, int settled, bool warm, bool apart)
    {
        using var runtime = new Runtime(new Log(console: false));
        var world = runtime.Module<PhysicsWorld>();
        var ground = runtime.CreateObject("Ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(200, 1, 120);

        var walkers = new Transform[Walkers];
        for (int i = 0; i < Walkers; i++)
        {
            var go = runtime.CreateObject($"Walker{i}");
            go.Transform.Position = WalkerPosition(i, 0);
            var capsule = go.AddComponent<CapsuleCollider>();
            capsule.Radius = 0.35f;
            capsule.Height = 1.8f;
            capsule.Center = new Vector3(0, 0.9f, 0);
            go.AddComponent<Rigidbody>().IsKinematic = true;
            walkers[i] = go.Transform;
        }
        var random = new Random(7);
        // Each body is a row of boxes whose centres run from -1.35 to 1.35. Boxes are 0.4 wide at
        // a spacing of 0.3, so neighbours overlap and leave no gaps.
        for (int i = 0; i < Bodies; i++)
        {
            var root = runtime.CreateObject($"Obstacle{i}");
            root.Transform.Position = BodyPosition(i, apart);
            root.AddComponent<Rigidbody>().Mass = 5;
            for (int k = 0; k < BoxesPerBody; k++)
            {
                var part = runtime.CreateObject("DrawnElement", root.Transform);
                part.Transform.LocalPosition = new Vector3(-1.35f + k * 0.3f, (float)random.NextDouble() * 0.1f, 0);
                part.Transform.LocalRotation = MathEx.Euler(new Vector3(0, (float)random.NextDouble() * 30 - 15, 0));
                part.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 0.3f, 0.3f);
            }
        }

        float time = 0;
        void Step()
        {
            time += Dt;
            for (int i = 0; i < walkers.Length; i++) walkers[i].Position = WalkerPosition(i, time);
            world.Simulate(Dt);
        }

        var fall = BenchReport.Measure(Step, warmup: warm ? 20 : 2, samples: falling);
        // The warm-up pass stops here with placeholder figures; its settled count is 0, which
        // would otherwise be the divisor of the averages below.
        if (warm) return (fall, fall, 0, 0, 0);
        for (int i = 0; i < gap; i++) Step();
        double narrow = 0;
        long pairs = 0;
        // Both sums grow inside the measured action, so the warm-up must stay 0: extra steps would
        // be added to the sums but not to the divisor, settled.
        var rest = BenchReport.Measure(() => { Step(); narrow += world.LastNarrowPhaseMilliseconds; pairs += world.ContactPairCount; }, warmup: 0, samples: settled);
        return (fall, rest, rest.BytesPerRun, narrow / settled, (double)pairs / settled);
    }

    private static (Measurement Falling, Measurement Settled, double Alloc, int Awake) RunRaw(int falling, int gap, int settled)
    {
        var world = new World();
        var ground = world.CreateRigidBody();
        ground.AddShape(new BoxShape(200, 1, 120));
        ground.Position = new JVector(0, -0.5f, 0);
        ground.MotionType = MotionType.Static;

        var walkers = new RigidBody[Walkers];
        for (int i = 0; i < Walkers; i++)
        {
            var body = world.CreateRigidBody();
            // Jitter's capsule length leaves out the round caps: 1.8 - 2 * 0.35 = 1.1 gives the
            // height of the engine's capsule.
            body.AddShape(new CapsuleShape(0.35f, 1.1f));
            body.MotionType = MotionType.Kinematic;
            body.Position = WalkerPosition(i, 0) + new Vector3(0, 0.9f, 0);
            walkers[i] = body;
        }
        var random = new Random(7);
        for (int i = 0; i < Bodies; i++)
        {
            var body = world.CreateRigidBody();
            var parts = new List<RigidBodyShape>();
            for (int k = 0; k < BoxesPerBody; k++)
            {
                var turn = MathEx.Euler(new Vector3(0, (float)random.NextDouble() * 30 - 15, 0));
                parts.Add(new TransformedShape(new BoxShape(0.4f, 0.3f, 0.3f),
                    new JVector(-1.35f + k * 0.3f, (float)random.NextDouble() * 0.1f, 0), JMatrix.CreateFromQuaternion(turn)));
            }
            body.AddShapes(parts);
            // Set after the shapes are attached, because Jitter works out the inertia for this
            // mass from them.
            body.SetMassInertia(5);
            body.Position = BodyPosition(i, apart: false);
        }

        float time = 0;
        void Step()
        {
            time += Dt;
            for (int i = 0; i < walkers.Length; i++)
            {
                var target = WalkerPosition(i, time) + new Vector3(0, 0.9f, 0);
                // The velocity that covers the remaining distance in exactly one step, so errors
                // don't build up. A walker at 1.5 m/s moves about 0.03 m in 0.02 s.
                walkers[i].Velocity = (target - (Vector3)walkers[i].Position) / Dt;
            }
            world.Step(Dt, multiThread: false);
        }

        var fall = BenchReport.Measure(Step, warmup: 2, samples: falling);
        for (int i = 0; i < gap; i++) Step();
        var rest = BenchReport.Measure(Step, warmup: 0, samples: settled);
        // Has to be counted before the world is disposed; the static ground and the kinematic
        // walkers are left out.
        int awake = world.RigidBodies.Count(b => b.MotionType == MotionType.Dynamic && b.IsActive);
        world.Dispose();
        return (fall, rest, rest.BytesPerRun, awake);
    }
}
