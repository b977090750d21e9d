using System.Diagnostics;
using System.Numerics;
using Inkguard.Bench.Harness;
using Inkguard.Ecs;
using Inkguard.Engine.Animation;
using Inkguard.Engine.Composition;
using Inkguard.Engine.Core;
using Inkguard.Engine.Logging;
using Inkguard.Engine.Navigation;
using Inkguard.Engine.Physics;
using Inkguard.Engine.Raylib.Hosting;
using Inkguard.Engine.Rendering;
using Inkguard.Engine.Scenes;
using Inkguard.Engine.Storage;
using Inkguard.Game.App;
using Inkguard.Game.Drawing;
using Inkguard.Game.Enemies;
using Inkguard.Game.Flow;
using Inkguard.Game.Level;
using Inkguard.Game.Persistence;
using Inkguard.Game.Player;
using Inkguard.Game.Windows;
using Inkguard.Game.World;

namespace Inkguard.Bench.Suites;

/// <summary>
/// What a stroke costs a frame: a level with its whole schedule, physics, 30 standing enemies and a few
/// obstacles already on the road, then strokes of 60 elements laid one a frame with the real ink
/// template, dropped, and watched falling. Each stroke frame is set against the level's usual frame.
/// </summary>
public sealed class DrawSuite : IBenchSuite
{
    public string Name => "draw";

    private const float Dt = 1f / 60f;
    private const int Elements = 60;

    /// <summary>The outside services a level reports to, doing nothing.</summary>
    private sealed class Quiet : IAnalyticsService, IPublisherAnalytics, ILevel
    {
        public void SetLogging(bool enabled) { }
        public void Initialize(string apiKey) { }
        public void LogEvent(string name, IReadOnlyDictionary<string, object> properties) { }
        public void SetUserProperty(string name, object value) { }
        public void ProgressionEvent(EProgressionStatus status, string progression) { }
        public ILevel GetLevel(int index) => this;
        public void ProgressionStart() { }
        public void ProgressionComplete() { }
        public void ProgressionFailed() { }
        public void Reset() { }
    }

    private sealed class StandingEnemy : LinkableView, IDeathView
    {
        public override void Link(EcsEntity entity)
        {
            base.Link(entity);
            World!.Add<EnemyComponent>(entity);
        }

        public void OnDeath()
        {
        }
    }

    public void Run(BenchReport report)
    {
        int strokes = report.Quick ? 3 : 9;
        var data = Path.Combine(Path.GetTempPath(), "inkguard-bench-draw-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            using var runtime = new Runtime(new Log(console: false));
            runtime.Log.AddSink(line =>
            {
                if (line.Level == LogLevel.Error) report.Note($"{line.Level}: {line.Message}");
            });
            runtime.Module<StorageModule>().Open(data);
            var quiet = new Quiet();
            runtime.Module<ContextHost>().BuildApplicationContext(new DelegateInstaller(c =>
            {
                CommonGameDataInstaller.InstallServices(c);
                c.BindInterfacesAndSelfTo<VibrationService>().AsSingle();
                c.Bind<IGameConfig>().FromInstance(new GameConfig(
                    new GlobalConfig { MapsCount = 0, MaxDrawSumDistance = 1000, CleanupDistance = 1000, SpawnerActivationDistance = 12, SpawnerDeactivationDistance = 40 },
                    new EnemyConfig { DistancePlayerToEnemySpeedMultiplier = FloatCurve.Constant(1) }));
                c.Bind<ISceneLoadingManager>().To<SceneLoadingManager>().AsSingle();
                c.BindInstance<IAnalyticsService>(quiet);
                c.BindInstance<IPublisherAnalytics>(quiet);
            }));
            var library = ContentLibrary.UseContent(runtime);
            Camera camera = null!;
            DrawPlaneView plane = null!;
            runtime.Scenes.AddSource(new CodeSceneSource().Add("Level_Bench", scene => camera = BuildLevel(scene, library, out plane)));
            runtime.Scenes.LoadSceneNow("Level_Bench");
            var context = runtime.Module<ContextHost>().FindSceneContext("[GAME CONTEXT]")!;
            var world = context.Container!.Resolve<EcsWorld>();
            // The level's start linked the placed views; the stand-in enemies are linked here.
            foreach (var view in runtime.FindObjectsOfType<StandingEnemy>()) world.CreateMonoLinkEntity(view);
            context.Container.Resolve<GameInitializeSystem>().ScheduledStart?.Dispose();
            context.Container.Resolve<IGameStageService>().ChangeStage(EGameStage.Play, 0);
            runtime.Random.Reseed(11);

            var input = runtime.Input;
            Vector2 Screen(float x, float z)
            {
                var p = camera.WorldToScreenPoint(new Vector3(x, 3f, z));
                return new Vector2(p.X, p.Y);
            }
            // Each frame's time on the main thread's core (see ThreadClock): the machine's other work is not counted.
            // Frames come at 60 a second, as the game's pacer gives them: between them the runtime compiles the
            // hot code's final tier in the background, and each frame starts with the caches a player's starts
            // with. Run back to back, the first strokes ran on code still at its first tier (stalls of 10 to
            // 20 ms for the compiler) and later frames looked several times cheaper than a player's.
            var pacer = new FramePacer(60);
            double Frame()
            {
                double start = ThreadClock.NowMilliseconds();
                runtime.Frame(Dt);
                double ms = ThreadClock.NowMilliseconds() - start;
                pacer.Wait();
                return ms;
            }

            // Warm up, so that first-use costs (JIT, pools, the template's file) are not counted: two strokes
            // at the far end of the plane, left lying there as a level leaves them, then whole strokes (laid,
            // dropped, landed and removed) as a player's first strokes are.
            input.SetPointer(Screen(0, 24), false);
            Frame();
            for (int s = 0; s < 2; s++) Stroke(24, record: null, keep: true);
            for (int s = 0; s < (report.Quick ? 3 : 6); s++) Stroke(6 + (s % 3) * 6, record: null, keep: false);
            for (int i = 0; i < 120; i++) Frame();

            var usual = new List<double>();
            var lay = new List<double>();
            var release = new List<double>();
            var settle = new List<double>();
            var fall = new List<double>();
            for (int s = 0; s < strokes; s++)
            {
                for (int i = 0; i < 120; i++) usual.Add(Frame());
                Stroke(6 + (s % 3) * 6, keep: false, record: (phase, ms) => (phase switch { 0 => lay, 1 => release, 2 => settle, _ => fall }).Add(ms));
            }

            double median = Median(usual);
            report.Note(ThreadClock.IsThreadTime ? "frame times are the main thread's time on a core" : "frame times are wall times");
            report.Figure("level.median", median, "ms/frame");
            report.Figure("level.p99", Percentile(usual, 0.99), "ms/frame");
            report.Figure("stroke60.lay.median", Median(lay), "ms/frame");
            report.Figure("stroke60.lay.max", lay.Max(), "ms/frame");
            report.Figure("stroke60.release.max", release.Max(), "ms/frame");
            report.Figure("stroke60.settle.max", settle.Max(), "ms/frame");
            report.Figure("stroke60.landing.max", fall.Max(), "ms/frame");
            // The target: no frame of a stroke's life (laying, the drop, the carving 0.15 s on, the fall, the
            // landing on the road and the frames after it) above the level's usual frame by more than 1 ms.
            // Taken per stroke (its worst frame), then the median over the strokes, so that one stall of the
            // machine does not decide it; the worst stroke is shown too.
            report.Figure("stroke60.worst_extra", Median(_worstPerStroke) - median, "ms");
            report.Figure("stroke60.worst_extra.max", _worstPerStroke.Max() - median, "ms");
            report.Note("worst frame of each stroke (frame of its life: 0-60 laying, 61 the drop, then after it): "
                + string.Join(", ", _worstFrameOf.Select((f, i) => $"{f}:{_worstPerStroke[i]:0.00}ms")));
            // Not a target, but what a player's first strokes of a session cost, while the runtime still
            // compiles the hot code's final tier.
            report.Note("worst frame of each warm-up stroke (the first strokes of the run): "
                + string.Join(", ", _warmUpWorst.Select(ms => $"{ms:0.00}ms")));
            report.Figure("stroke60.lay.alloc", _layBytes.Average() / (Elements + 1), "B/element");
            report.Figure("stroke60.life.alloc", _lifeBytes.Average(), "B/stroke");
            report.Figure("stroke60.removal.max", _removal.Max(), "ms/frame");
            report.Figure("strokes", strokes, "strokes");

            void Stroke(float z0, Action<int, double>? record, bool keep)
            {
                // A zig-zag across the road, 0.75 a frame: faster than the spacing, so one element every frame.
                double worst = 0;
                int worstFrame = 0, frame = 0;
                void Count(int phase, double ms)
                {
                    record?.Invoke(phase, ms);
                    if (ms > worst) (worst, worstFrame) = (ms, frame);
                    frame++;
                }
                long allocated = GC.GetAllocatedBytesForCurrentThread();
                for (int i = 0; i <= Elements; i++)
                {
                    var (x, z) = ZigZag(i * 0.75f, z0);
                    input.SetPointer(Screen(x, z), true);
                    Count(0, Frame());
                }
                if (record is not null) _layBytes.Add(GC.GetAllocatedBytesForCurrentThread() - allocated);
                input.SetPointer(input.PointerPosition, false);
                Count(1, Frame());
                // The quarter second after the drop (the blocks join the body, they start carving 0.15 s on),
                // then the fall, the landing on the road and the rest on it.
                for (int i = 0; i < 90; i++) Count(i < 15 ? 2 : 3, Frame());
                if (keep) return;
                if (record is null) _warmUpWorst.Add(worst);
                else
                {
                    _lifeBytes.Add(GC.GetAllocatedBytesForCurrentThread() - allocated);
                    _worstPerStroke.Add(worst);
                    _worstFrameOf.Add(worstFrame);
                }
                var obstacles = world.GetFilter<EcsFilter<MonoLinkComponent<DrawnObstacleView>>>();
                var last = obstacles.Get1(obstacles.Count - 1).View;
                if (_worstPerStroke.Count == 1 && record is not null) report.Note($"a stroke lays {last.Elements.Count} elements");
                if (!last.Landed) report.Note("a stroke had not landed after 90 frames");
                // A measured obstacle goes once it has landed (as the level's cleanup takes obstacles left
                // behind), so the next one lands on the road too; that frame is shown on its own.
                world.GetOrAdd<DelayedDestroyComponent>(obstacles.GetEntity(obstacles.Count - 1));
                double removal = Frame();
                if (record is not null) _removal.Add(removal);
            }
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }

    private readonly List<double> _worstPerStroke = new();
    private readonly List<int> _worstFrameOf = new();
    private readonly List<double> _warmUpWorst = new();
    private readonly List<long> _layBytes = new();
    private readonly List<long> _lifeBytes = new();
    private readonly List<double> _removal = new();

    private static Camera BuildLevel(Scene scene, ContentLibrary library, out DrawPlaneView plane)
    {
        LevelContext.GameContext(scene);

        var group = scene.CreateObject("Camera Group");
        group.Transform.SetPositionAndRotation(new Vector3(0, 10, -9), MathEx.Euler(42, 0, 0));
        var camera = group.AddComponent<Camera>();
        camera.FieldOfView = 55;
        group.AddComponent<MainCameraGroup>().Camera = camera;

        var spawner = scene.CreateObject("Spawner").AddComponent<EnemySpawnerView>();
        spawner.MaxSpawned = 1;
        spawner.Transform.Position = new Vector3(0, 0, 500);

        var road = scene.CreateObject("Road");
        road.Layer = GameLayers.Ground;
        road.Transform.Position = new Vector3(0, -0.5f, 30);
        road.Transform.LocalScale = new Vector3(16, 1, 80);
        road.AddComponent<BoxCollider>();
        road.AddComponent<NavSurfaceSource>();
        scene.CreateObject("Navigation").AddComponent<NavSettings>();

        for (int i = 0; i < 30; i++)
        {
            var enemy = scene.CreateObject($"Enemy {i}");
            enemy.Layer = GameLayers.Enemy;
            enemy.Transform.Position = new Vector3(-6 + (i % 6) * 2.4f, 0, 36 + (i / 6) * 2.5f);
            var capsule = enemy.AddComponent<CapsuleCollider>();
            capsule.Center = new Vector3(0, 1, 0);
            capsule.Radius = 0.4f;
            capsule.Height = 2;
            enemy.AddComponent<Rigidbody>().IsKinematic = true;
            enemy.AddComponent<StandingEnemy>();
        }

        var planeObject = scene.CreateObject(DrawPlaneView.PlaneObjectName);
        planeObject.Layer = GameLayers.DrawPlane;
        planeObject.Transform.Position = new Vector3(0, 3, 17);
        var collider = planeObject.AddComponent<BoxCollider>();
        collider.Size = new Vector3(16, 0.02f, 26);
        collider.IsTrigger = true;
        plane = planeObject.AddComponent<DrawPlaneView>();
        plane.IgnoreRaycast = 1 << GameLayers.DrawPlane;
        plane.DrawnElementPrefabs.Add(library.GetTemplate("InkBlock"));
        return camera;
    }

    /// <summary>A point <paramref name="along"/> a path that runs 14 m across, steps 1.2 m down the road, and comes back.</summary>
    private static (float X, float Z) ZigZag(float along, float z0)
    {
        const float row = 14f, step = 1.2f, leg = row + step;
        int legs = (int)(along / leg);
        float rest = along - legs * leg;
        float z = z0 + legs * step;
        bool right = legs % 2 == 0;
        if (rest < row) return (right ? -7 + rest : 7 - rest, z);
        return (right ? 7 : -7, z + (rest - row));
    }

    private static double Median(List<double> values) => Percentile(values, 0.5);

    private static double Percentile(List<double> values, double p)
    {
        var sorted = values.OrderBy(v => v).ToList();
        return sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Count) - 1, 0, sorted.Count - 1)];
    }
}
