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
using Inkguard.Game.Level;
using Inkguard.Game.Persistence;
using Inkguard.Game.Player;
using Inkguard.Game.Windows;
using Inkguard.Game.World;

namespace Inkguard.Bench.Suites;

/// <summary>
/// Whole frames of a level in play, headless, with the level's real schedule and the real enemy and
/// character templates: physics, navigation, animation and every system. The enemies chase the
/// character from behind as it walks to the finish; the speed curve holds them a few metres back,
/// so the chase stays steady (no spawn, stroke or scene load inside the measured frames).
/// - level30: 30 chasing enemies (median, p99, bytes per frame);
/// - replan30, replan300: the frame in which 30 (a usual level's group) or 300 enemies all serve
///   their route requests, as 0.5 s after a stroke drops (the worst of several; beside it the same
///   searches one after another), its frames at 60 a second as the game's pacer gives them;
/// - stress: 300 enemies among 100 dropped obstacles;
/// - scale10/100/1000: the level with 10, 100 and 1,000 enemies, and the cost per enemy.
/// </summary>
public sealed class GameSuite : IBenchSuite
{
    public string Name => "game";

    private const float Dt = 1f / 60f;

    public void Run(BenchReport report)
    {
        int frames = report.Quick ? 240 : 900;
        if (report.Runs("level30"))
        using (var level = new BenchLevel(enemies: 30, obstacles: 0))
        {
            level.Warm(180);
            var m = level.Measure(frames);
            report.Figure("level30.median", m.Median, "ms");
            report.Figure("level30.p99", m.Percentile(0.99), "ms");
            report.Figure("level30.alloc", m.BytesPerRun, "B/frame");
            report.Figure("level30.living", level.LivingCount, "enemies");
        }

        if (report.Runs("replan30")) Replan(report, 30);
        if (report.Runs("replan300")) Replan(report, 300);

        if (report.Runs("stress"))
        using (var level = new BenchLevel(enemies: 300, obstacles: 100))
        {
            // A level in play has had strokes: one round of every enemy's route requests before measuring
            // (the first large batch starts the search threads and makes their buffers).
            level.Warm(60);
            level.RequestAll();
            level.Warm(120);
            var m = level.Measure(frames);
            report.Figure("stress.median", m.Median, "ms");
            report.Figure("stress.p99", m.Percentile(0.99), "ms");
            report.Figure("stress.alloc", m.BytesPerRun, "B/frame");
        }

        var perEnemy = new Dictionary<int, double>();
        foreach (int n in new[] { 10, 100, 1000 })
        {
            if (!report.Runs($"scale{n}") && !report.Runs("scale")) continue;
            using var level = new BenchLevel(enemies: n, obstacles: 0);
            level.Warm(180);
            var m = level.Measure(report.Quick ? 180 : 600);
            report.Figure($"scale{n}.median", m.Median, "ms");
            // The same frames on the thread's own clock, for reading the work itself on a busy machine.
            report.Figure($"scale{n}.cpu.median", level.LastCpuMedian, ThreadClock.IsThreadTime ? "ms cpu" : "ms");
            perEnemy[n] = m.Median / n;
            report.Figure($"scale{n}.per_enemy", 1000 * m.Median / n, "us");
        }
        if (perEnemy.ContainsKey(1000) && perEnemy.ContainsKey(100))
            report.Figure("scale.per_enemy_ratio_1000_to_100", perEnemy[1000] / perEnemy[100], "x");
    }

    /// <summary>
    /// The frame in which every enemy of a group coming at the character serves the route request a
    /// stroke's release gave it, over rewound rounds (the worst and the median), beside a frame of
    /// the same level without requests and the same searches alone.
    /// </summary>
    private static void Replan(BenchReport report, int enemies)
    {
        string name = $"replan{enemies}";
        using var level = new BenchLevel(enemies: enemies, obstacles: 0, ahead: true);
        // Frames come at 60 a second, as in play: between them the runtime compiles the hot code's
        // final tier in the background. Run back to back, the physics' pair loop was still at its
        // first tier when its loop count called for a replacement compiled on the main thread
        // (one physics step of 13 to 20 ms, in whichever round it fell), which play does not wait for.
        level.Pace(60);
        // Enemies come at the character along the road, with strokes just dropped in their way.
        level.Warm(30);
        level.RequestAll();
        level.Warm(30);   // the search threads start and size their buffers
        // A few rounds unmeasured, as a level in play has had strokes: the code the first rounds run
        // for the first time (the frame's other systems included) is compiled in full by then.
        for (int round = 0; round < 4; round++)
        {
            level.Rewind();
            level.Warm(12);
            level.RequestAll();
            level.Warm(1);
        }
        double worst = 0, worstSearch = 0, worstSerial = 0, worstSingle = 0, worstSingleCpu = 0;
        int rounds = report.Quick ? 6 : 20, living = int.MaxValue;
        var plain = new List<double>();
        var singleCpu = new List<double>();
        var replans = new List<double>();
        for (int round = 0; round < rounds; round++)
        {
            level.Rewind();
            level.Warm(12);
            plain.Add(level.Measure(1).Median);
            worstSearch = Math.Max(worstSearch, level.TimeSearches(parallel: true));
            worstSerial = Math.Max(worstSerial, level.TimeSearches(parallel: false));
            var nav = level.Runtime.Module<NavSurface>();
            int threads = nav.MaxSearchThreads;
            nav.MaxSearchThreads = 1;
            worstSingle = Math.Max(worstSingle, level.TimeSearches(parallel: true));
            double cpu = ThreadClock.NowMilliseconds();
            level.TimeSearches(parallel: true);
            singleCpu.Add(ThreadClock.NowMilliseconds() - cpu);
            worstSingleCpu = Math.Max(worstSingleCpu, singleCpu[^1]);
            nav.MaxSearchThreads = threads;
            level.RequestAll();
            living = Math.Min(living, level.LivingCount);
            long start = Stopwatch.GetTimestamp();
            level.Runtime.Frame(Dt);
            replans.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            level.AwaitNextFrame();
            worst = Math.Max(worst, replans[^1]);
        }
        plain.Sort();
        report.Figure(name + ".max", worst, "ms");
        replans.Sort();
        report.Figure(name + ".median", replans[replans.Count / 2], "ms");
        report.Figure(name + ".frame_without_requests.median", plain[plain.Count / 2], "ms");
        report.Figure(name + ".search.max", worstSearch, "ms");
        report.Figure(name + ".search_batch_one_thread.max", worstSingle, "ms");
        report.Figure(name + ".search_one_by_one.max", worstSerial, "ms");
        // The same on the thread's own clock: the work itself, without the waits for a core on a busy machine.
        singleCpu.Sort();
        string cpuUnit = ThreadClock.IsThreadTime ? "ms cpu" : "ms";
        report.Figure(name + ".search_batch_one_thread.cpu.median", singleCpu[singleCpu.Count / 2], cpuUnit);
        report.Figure(name + ".search_batch_one_thread.cpu.max", worstSingleCpu, cpuUnit);
        report.Figure(name + ".threads", level.Runtime.Module<NavSurface>().SearchWorkers + 1, "threads");
        report.Figure(name + ".living", living, "enemies");
    }

    /// <summary>Tuning as Level_0 has it, with the speed curve that holds a chasing group a few metres behind.</summary>
    private sealed class BenchConfig : IGameConfig
    {
        public GlobalConfig GlobalConfig => new() { SpawnerActivationDistance = 12, SpawnerDeactivationDistance = 40, MaxDrawSumDistance = 10, CleanupDistance = 400 };

        public EnemyConfig EnemyConfig { get; } = new()
        {
            DistancePlayerToEnemySpeedMultiplier = new FloatCurve(new Vector2(0, 0.5f), new Vector2(5, 0.55f), new Vector2(9, 1f), new Vector2(30, 1.2f)),
        };
    }

    private sealed class SilentAnalytics : IAnalyticsService
    {
        public void SetLogging(bool enabled)
        {
        }

        public void Initialize(string apiKey)
        {
        }

        public void LogEvent(string name, IReadOnlyDictionary<string, object> properties)
        {
        }

        public void SetUserProperty(string name, object value)
        {
        }

        public void ProgressionEvent(EProgressionStatus status, string progression)
        {
        }
    }

    private sealed class SilentPublisher : IPublisherAnalytics, ILevel
    {
        public ILevel GetLevel(int index) => this;

        public void ProgressionStart()
        {
        }

        public void ProgressionComplete()
        {
        }

        public void ProgressionFailed()
        {
        }

        public void Reset()
        {
        }
    }

    private sealed class BenchLevel : IDisposable
    {
        private const string SceneName = "Level_Bench";
        private const float RoadWidth = 12f, RoadStart = -200f, RoadEnd = 320f;
        private readonly string _data = Path.Combine(Path.GetTempPath(), "inkguard-bench-" + Guid.NewGuid().ToString("N"));
        private readonly EcsWorld _world;
        private readonly List<EnemyView> _enemies = new();
        private readonly EcsFilter<MonoLinkComponent<EnemyView>>.Exclude<DeathComponent> _living;

        private readonly List<Vector3> _starts = new();
        private PlayerView _player = null!;

        public BenchLevel(int enemies, int obstacles, bool ahead = false)
        {
            Runtime = new Runtime(new Log(console: false));
            Runtime.Random.Reseed(2024);
            Directory.CreateDirectory(_data);
            var config = new BenchConfig();
            Runtime.Module<StorageModule>().Open(_data);
            ContentLibrary.UseContent(Runtime);
            Runtime.Module<ContextHost>().BuildApplicationContext(new DelegateInstaller(container =>
            {
                CommonGameDataInstaller.InstallServices(container);
                container.BindInterfacesAndSelfTo<VibrationService>().AsSingle();
                container.BindInstance<IAnalyticsService>(new SilentAnalytics());
                container.Bind<ISceneLoadingManager>().To<SceneLoadingManager>().AsSingle();
                container.BindInstance<IPublisherAnalytics>(new SilentPublisher());
                container.Bind<IGameConfig>().FromInstance(config);
            }));
            Runtime.Scenes.AddSource(new CodeSceneSource().Add(SceneName, scene =>
            {
                LevelContext.GameContext(scene, c => c.Bind<IGameConfig>().FromInstance(config));
                scene.CreateObject("Navigation").AddComponent<NavSettings>();
                var road = scene.CreateObject("Road");
                road.Layer = GameLayers.Ground;
                road.Transform.Position = new Vector3(0, -0.5f, (RoadStart + RoadEnd) / 2);
                road.Transform.LocalScale = new Vector3(RoadWidth, 1, RoadEnd - RoadStart);
                road.AddComponent<NavSurfaceSource>();
                road.AddComponent<BoxCollider>();
            }));
            Runtime.Scenes.LoadSceneNow(SceneName);
            var host = Runtime.Module<ContextHost>().FindSceneContext("[GAME CONTEXT]")!;
            _world = host.Container!.Resolve<EcsWorld>();
            var stages = host.Container.Resolve<IGameStageService>();
            var library = Runtime.Module<ContentLibrary>();

            var character = library.Instantiate(library.GetTemplate("Player"));
            character.Transform.Position = Vector3.Zero;
            var player = character.GetComponent<PlayerView>()!;
            player.StartHP = 1_000_000;
            _player = player;
            _world.CreateMonoLinkEntity(player);
            var finish = library.Instantiate(library.GetTemplate("FinishLine"));
            finish.Transform.Position = new Vector3(0, 0, RoadEnd - 10);
            _world.CreateMonoLinkEntity(finish.GetComponent<FinishView>()!);

            var random = new Random(7);
            if (ahead)
            {
                // Four strokes across the road between the character and the coming group, with gaps.
                DroppedObstacle(new Vector3(-3.8f, 0, 14), 0);
                DroppedObstacle(new Vector3(-0.9f, 0, 14.4f), 10);
                DroppedObstacle(new Vector3(2.2f, 0, 17.5f), -8);
                DroppedObstacle(new Vector3(4.6f, 0, 17), 0);
            }
            for (int i = 0; i < obstacles; i++)
            {
                float z = RoadStart + 20 + random.NextSingle() * (RoadEnd - RoadStart - 40);
                float x = (i % 2 == 0 ? -1 : 1) * (1 + random.NextSingle() * 2.5f);
                DroppedObstacle(new Vector3(x, 0, z), random.NextSingle() * 40 - 20);
            }

            int perRow = (int)((RoadWidth - 2) / 1.05f);
            for (int i = 0; i < enemies; i++)
            {
                int row = i / perRow, column = i % perRow;
                var go = library.Instantiate(library.GetTemplate("Enemy"));
                float z = ahead ? 25 + row * 1.1f : -7 - row * 1.1f;
                go.Transform.Position = new Vector3(-RoadWidth / 2 + 1.2f + column * 1.05f + (row % 2) * 0.4f, 0, z);
                _starts.Add(go.Transform.Position);
                var view = go.GetComponent<EnemyView>()!;
                view.NavMeshAgent.Enabled = false;
                view.NavMeshAgent.Enabled = true;
                _world.CreateMonoLinkEntity(view);
                _enemies.Add(view);
            }
            _living = _world.GetFilter<EcsFilter<MonoLinkComponent<EnemyView>>.Exclude<DeathComponent>>();
            Runtime.Frame(Dt);
            stages.ChangeStage(EGameStage.GameStart, 0);
            stages.ChangeStage(EGameStage.Play, 0);
        }

        public Runtime Runtime { get; }

        public int LivingCount => _living.Count;

        private void DroppedObstacle(Vector3 at, float yaw)
        {
            var root = Runtime.CreateObject("Drawn Obstacle");
            var body = root.AddComponent<Rigidbody>();
            body.Constraints = RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotation;
            var view = root.AddComponent<DrawnObstacleView>();
            var direction = Vector3.Transform(Vector3.UnitX, MathEx.Euler(0, yaw, 0));
            for (int k = 0; k < 5; k++)
            {
                var element = Runtime.CreateObject("DrawnElement", root.Transform);
                element.Layer = GameLayers.Drawn;
                element.Transform.Position = at + direction * ((k - 2) * 0.5f) + new Vector3(0, 0.41f, 0);
                element.Transform.Rotation = MathEx.Euler(0, yaw, 0);
                var box = element.AddComponent<BoxCollider>();
                box.Size = new Vector3(0.5f, 0.8f, 0.5f);
                var carve = element.AddComponent<NavObstacle>();
                carve.Size = new Vector3(0.5f, 0.8f, 0.5f);
                var renderer = element.AddComponent<MeshRenderer>();
                renderer.Size = new Vector3(0.5f, 0.8f, 0.5f);
                var elementView = element.AddComponent<DrawnObstacleElementView>();
                elementView.Collider = box;
                elementView.NavMeshObstacle = carve;
                view.Elements.Add(elementView);
            }
            _world.CreateMonoLinkEntity(view);
        }

        /// <summary>Every enemy and the character back where they started, without a route (between measurements).</summary>
        public void Rewind()
        {
            for (int i = 0; i < _enemies.Count; i++)
            {
                var enemy = _enemies[i];
                if (enemy.NavMeshAgent.Enabled) enemy.NavMeshAgent.Warp(_starts[i]);
                // Each with its own lateral shift, as a while of chasing leaves them.
                if (_world.IsAlive(enemy.Entity)) _world.Get<EnemyComponent>(enemy.Entity).CurrentShiftX = Runtime.Random.Range(enemy.RandomShiftXRange);
            }
            _player.NavMeshAgent.Warp(Vector3.Zero);
        }

        private FramePacer? _pacer;

        /// <summary>From now on each frame waits for its beat, <paramref name="fps"/> a second, as the game's pacer has it.</summary>
        public void Pace(int fps) => _pacer = new FramePacer(fps);

        /// <summary>Waits for the next frame's beat when the frames are paced.</summary>
        public void AwaitNextFrame() => _pacer?.Wait();

        public void Warm(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                Runtime.Frame(Dt);
                AwaitNextFrame();
            }
        }

        /// <summary>The median thread time of a frame in the last <see cref="Measure"/>.</summary>
        public double LastCpuMedian { get; private set; }

        public Measurement Measure(int frames)
        {
            var times = new double[frames];
            var cpu = new double[frames];
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < frames; i++)
            {
                double cpuStart = ThreadClock.NowMilliseconds();
                long start = Stopwatch.GetTimestamp();
                Runtime.Frame(Dt);
                times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                cpu[i] = ThreadClock.NowMilliseconds() - cpuStart;
                AwaitNextFrame();
            }
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Array.Sort(times);
            Array.Sort(cpu);
            LastCpuMedian = cpu[frames / 2];
            return new Measurement(times, (double)allocated / frames);
        }

        /// <summary>What a stroke's release asks of every living enemy, due in the next frame.</summary>
        public void RequestAll()
        {
            foreach (var i in _living)
            {
                var entity = _living.GetEntity(i);
                _world.GetOrAdd<UpdatePathRequestComponent>(entity).Timer = Dt / 2;
                _world.Get<EnemyComponent>(entity).TimeSinceLastPathUpdate = 0;
            }
        }

        private Vector3[] _from = Array.Empty<Vector3>(), _to = Array.Empty<Vector3>();
        private NavPath[] _paths = Array.Empty<NavPath>();

        /// <summary>The searches the next round of requests makes, alone: as one batch, or one after another.</summary>
        public double TimeSearches(bool parallel)
        {
            int n = _living.Count;
            if (_from.Length < n)
            {
                _from = new Vector3[n];
                _to = new Vector3[n];
                _paths = Enumerable.Range(0, n).Select(_ => new NavPath()).ToArray();
            }
            var character = _world.GetFilter<EcsFilter<MonoLinkComponent<PlayerView>>>().Get1(0).View.Transform.Position;
            int k = 0;
            foreach (var i in _living)
            {
                _from[k] = _living.Get1(i).View.Transform.Position;
                _to[k] = character + new Vector3(_world.Get<EnemyComponent>(_living.GetEntity(i)).CurrentShiftX, 0, 0);
                k++;
            }
            var nav = Runtime.Module<NavSurface>();
            long start = Stopwatch.GetTimestamp();
            if (parallel) nav.CalculatePaths(_from, _to, _paths, n);
            else
                for (int i = 0; i < n; i++) nav.CalculatePath(_from[i], _to[i], _paths[i]);
            return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }

        public void Dispose()
        {
            Runtime.Dispose();
            try { Directory.Delete(_data, recursive: true); } catch (IOException) { }
        }
    }
}
