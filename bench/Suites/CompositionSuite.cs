/*
 * Measures three costs of the composition layer on one runtime: a scene context's life from
 * creation to removal, a frame with tickables in it, and firing a signal. Run builds the
 * application context first, because it holds the Dependency that the scene's services take in
 * their constructors, and its container supplies the signal bus for the last part. The nested
 * types are minimal payloads, so the figures reflect the container, the tick loop and the bus
 * rather than work done in the services.
 */
using Inkguard.Bench.Harness;
using Inkguard.Engine.Composition;
using Inkguard.Engine.Core;
using Inkguard.Engine.Logging;

namespace Inkguard.Bench.Suites;

/// <summary>
/// What a level's context costs: building, initializing and tearing down a scene context of 60
/// single services, ticking 25 tickables per frame, and firing a signal to three subscribers.
/// </summary>
public sealed class CompositionSuite : IBenchSuite
{
    public string Name => "composition";

    public interface IService { }

    public sealed class Dependency { }

    public sealed class Service(Dependency dependency, SignalBus bus) : IService, IInitializable, IDisposable
    {
        public Dependency Dependency { get; } = dependency;
        public SignalBus Bus { get; } = bus;
        public int Initialized;
        public void Initialize() => Initialized++;
        public void Dispose() { }
    }

    public sealed class Ticker : ITickable
    {
        public long Ticks;
        public void Tick() => Ticks++;
    }

    public sealed record Ping(int Value);

    private enum Layer { Local }

    public void Run(BenchReport report)
    {
        using var runtime = new Runtime(new Log(console: false));
        var host = runtime.Module<ContextHost>();
        var app = host.BuildApplicationContext(new DelegateInstaller(c => c.Bind<Dependency>().AsSingle()));
        var scene = runtime.Scenes.CreateScene("Level");
        int built = 0;

        // One sample is a full cycle that removes its own context and object, so contexts do not
        // pile up in the scene and make later samples dearer.
        void BuildAndTearDown()
        {
            var go = scene.CreateObject($"[GAME CONTEXT] {built++}");
            var context = go.AddComponent<SceneContext>();
            // The context is started by the explicit Run below, once its installer has been added,
            // so the start falls at a known point inside the sample.
            context.RunOnLoad = false;
            context.AddInstaller(new DelegateInstaller(c =>
            {
                for (int i = 0; i < 60; i++) c.BindInterfacesAndSelfTo<Service>().AsSingle();
            }));
            context.Run();
            context.Dispose();
            runtime.DestroyImmediate(go);
        }

        var cycle = BenchReport.Measure(BuildAndTearDown, warmup: report.Quick ? 5 : 20, samples: report.Quick ? 15 : 60);
        // The 60 is written out again here and does not follow the loop in the installer; change
        // both together. The same holds for the 25 tickables below.
        report.Figure("scene_context.services", 60, "services");
        report.Figure("scene_context.cycle.median", cycle.Median, "ms");
        report.Figure("scene_context.cycle.alloc", cycle.BytesPerRun / 1024, "KiB");

        var tickScene = runtime.Scenes.CreateScene("Ticking");
        var ticking = tickScene.CreateObject("[TICKING]").AddComponent<SceneContext>();
        ticking.AddInstaller(new DelegateInstaller(c =>
        {
            for (int i = 0; i < 25; i++) c.BindInterfacesAndSelfTo<Ticker>().AsSingle();
        }));
        // This context is not torn down, since its tickers have to be live in each frame measured
        // next.
        ticking.Run();
        var frame = BenchReport.Measure(() => runtime.Frame(1f / 60f), warmup: 200, samples: report.Quick ? 1000 : 5000);
        report.Figure("tick.tickables", 25, "tickables");
        report.Figure("tick.frame.median", frame.Median * 1000, "us/frame");
        report.Figure("tick.alloc", frame.BytesPerRun, "B/frame");

        var bus = app.Container.SignalBus;
        // One instance serves all the fires, so creating the signal does not count in the bytes
        // per fire.
        var signal = new Ping(1);
        long heard = 0;
        bus.Declare<Ping>();
        bus.Declare<Ping>(Layer.Local);
        for (int i = 0; i < 3; i++)
        {
            bus.Subscribe<Ping>(p => heard += p.Value);
            bus.Subscribe<Ping>(p => heard += p.Value, Layer.Local);
        }
        const int fires = 10_000;
        // One fire is too short to time alone, so a sample holds 10,000 and the result is divided
        // back: a 2 ms median gives 200 ns.
        var plain = BenchReport.Measure(() => { for (int i = 0; i < fires; i++) bus.Fire(signal); }, warmup: 20, samples: report.Quick ? 50 : 200);
        var withId = BenchReport.Measure(() => { for (int i = 0; i < fires; i++) bus.Fire(signal, Layer.Local); }, warmup: 20, samples: report.Quick ? 50 : 200);
        report.Figure("signal.fire.median", plain.Median * 1e6 / fires, "ns");
        report.Figure("signal.fire.alloc", plain.BytesPerRun / fires, "B/fire");
        report.Figure("signal.fire_with_id.median", withId.Median * 1e6 / fires, "ns");
        report.Figure("signal.fire_with_id.alloc", withId.BytesPerRun / fires, "B/fire");
        GC.KeepAlive(heard);
    }
}
