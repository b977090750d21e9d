/*
 * Checks how application and scene contexts build, initialise, inject, tick and dispose what is
 * bound in them. Services write a line to one shared static journal as things happen to them, so a
 * test can compare the exact order of events across containers. A typical test builds the
 * application context, adds a scene context with a delegate as its installer, runs it directly or
 * through a scene load, steps frames and compares the journal, clearing it between phases. A
 * second class measures allocations with a service that keeps no journal.
 */
using Inkguard.Engine.Composition;
using Inkguard.Engine.Core;
using Inkguard.Engine.Logging;

namespace Inkguard.Engine.Tests.Composition;

public class ContextLifecycleTests : IDisposable
{
    /// <summary>
    /// Static because containers construct the services, which hold no reference to the test. xUnit
    /// makes a new test object for each test and runs the tests of one class in turn, so clearing
    /// it in the constructor is enough.
    /// </summary>
    private static readonly List<string> s_journal = new();
    private readonly Runtime _rt = new(new Log(console: false));
    private readonly CodeSceneSource _scenes = new();

    public ContextLifecycleTests()
    {
        s_journal.Clear();
        _rt.Scenes.AddSource(_scenes);
    }

    /// <summary>
    /// xUnit calls this after each test. One test has already disposed the runtime by then, so a
    /// second Dispose must do no harm.
    /// </summary>
    public void Dispose() => _rt.Dispose();

    private ContextHost Host => _rt.Module<ContextHost>();

    // ---- services that write what happens to them ----

    public interface IService { }

    public abstract class Journaled : IInitializable, ITickable, IDisposable, IService
    {
        /// <summary>
        /// GetType gives the runtime type even inside a base constructor, so making a First writes
        /// "new First".
        /// </summary>
        protected Journaled() => s_journal.Add($"new {Tag}");
        public virtual string Tag => GetType().Name;
        public void Initialize() => s_journal.Add($"init {Tag}");
        public void Tick() => s_journal.Add($"tick {Tag}");
        public void Dispose() => s_journal.Add($"dispose {Tag}");
    }

    public sealed class First : Journaled { }
    public sealed class A : Journaled { }
    public sealed class B : Journaled { }
    public sealed class Late : Journaled { }
    public sealed class AppService : Journaled { }

    /// <summary>
    /// Has no Initialize or Tick, so it can appear in the journal only when made and when disposed.
    /// </summary>
    public sealed class Eager : IDisposable
    {
        public Eager() => s_journal.Add("new Eager");
        public void Dispose() => s_journal.Add("dispose Eager");
    }

    /// <summary>
    /// Writes on construction so that an unwanted early creation would show up as an extra journal
    /// line.
    /// </summary>
    public sealed class Lazy
    {
        public Lazy() => s_journal.Add("new Lazy");
    }

    public sealed class Configured(string key, int level, AppService app)
    {
        public string Key { get; } = key;
        public int Level { get; } = level;
        public AppService App { get; } = app;
    }

    private sealed class Installer(Action<DiContainer> install) : IInstaller
    {
        public void InstallBindings(DiContainer container) => install(container);
    }

    /// <summary>
    /// The object's name matters: FindSceneContext looks contexts up by it. With runOnLoad false
    /// nothing is built until the caller calls Run.
    /// </summary>
    private SceneContext AddSceneContext(Scene scene, string name, bool runOnLoad, Action<DiContainer> install)
    {
        var go = scene.CreateObject(name);
        var context = go.AddComponent<SceneContext>();
        context.RunOnLoad = runOnLoad;
        context.AddInstaller(new Installer(install));
        return context;
    }

    [Fact]
    public void Initialization_follows_the_explicit_order_then_binding_order_and_ticks_follow_it_every_frame()
    {
        Host.BuildApplicationContext(new Installer(c => c.BindInterfacesAndSelfTo<AppService>().AsSingle()));
        Assert.Equal(["new AppService", "init AppService"], s_journal);
        s_journal.Clear();

        var scene = _rt.Scenes.CreateScene("Level");
        // Bound out of order on purpose. Sorting by order gives First (-1000), then A, B and Eager
        // at the default in binding order, then Late (10).
        AddSceneContext(scene, "[GAME CONTEXT]", runOnLoad: false, c =>
        {
            c.BindInterfacesTo<A>().AsSingle();
            c.BindInterfacesAndSelfTo<Late>().AsSingle().WithOrder(10);
            c.Bind<Lazy>().AsSingle();
            c.BindInterfacesAndSelfTo<B>().AsSingle();
            c.Bind<Eager>().AsSingle().NonLazy();
            c.BindInterfacesTo<First>().AsSingle().WithOrder(-1000);
        }).Run();

        // Everything is constructed before anything is initialised, so an Initialize can count on
        // its neighbours existing. Lazy is missing because nothing asked for it, while NonLazy
        // brings Eager in without an init line.
        Assert.Equal(
            ["new First", "new A", "new B", "new Eager", "new Late", "init First", "init A", "init B", "init Late"],
            s_journal);
        s_journal.Clear();

        _rt.Frame(0.02f);
        _rt.Frame(0.02f);
        // The application's services tick before the scene's, and the scene's keep their
        // initialisation order.
        string[] oneFrame = ["tick AppService", "tick First", "tick A", "tick B", "tick Late"];
        Assert.Equal([.. oneFrame, .. oneFrame], s_journal);
    }

    public sealed class TickProbe : Component
    {
        protected internal override void Update() => s_journal.Add("component update");
        protected internal override void LateUpdate() => s_journal.Add("component late");
    }

    [Fact]
    public void Tickables_run_between_the_components_update_and_late_update()
    {
        _rt.Scenes.CreateScene("S").CreateObject("probe").AddComponent<TickProbe>();
        Host.BuildApplicationContext(new Installer(c => c.BindInterfacesTo<A>().AsSingle()));
        _rt.Frame(0.02f);
        // Skips "new A" and "init A", written while the context was built.
        Assert.Equal(["component update", "tick A", "component late"], s_journal.Skip(2));
    }

    [Fact]
    public void A_scene_context_is_disposed_with_its_scene_newest_first_and_the_application_outlives_it()
    {
        var app = Host.BuildApplicationContext(new Installer(c => c.BindInterfacesAndSelfTo<AppService>().AsSingle()));
        // Made by the test rather than by a container, to show that ownership stays with whoever
        // made it.
        var outside = new Eager();
        _scenes.Add("Splash", scene => AddSceneContext(scene, "SplashContext", runOnLoad: true, c =>
        {
            c.BindInterfacesTo<A>().AsSingle();
            c.BindInterfacesTo<B>().AsSingle();
            c.BindInstance(outside);
        }));
        _rt.Scenes.LoadSceneAsync("Splash");
        // The asynchronous load completes within this frame, which also builds the context because
        // it runs on load.
        _rt.Frame(0.02f);
        Assert.Contains("init B", s_journal);
        s_journal.Clear();

        _rt.Frame(0.02f);
        Assert.Equal(["tick AppService", "tick A", "tick B"], s_journal);
        s_journal.Clear();

        _rt.Scenes.UnloadSceneAsync("Splash");
        _rt.Frame(0.02f);   // the unload runs at the end of this frame
        // The services get one last tick before the unload, then go in reverse order of creation.
        // There is no "dispose Eager", as the context did not make that instance.
        Assert.Equal(["tick AppService", "tick A", "tick B", "dispose B", "dispose A"], s_journal);
        s_journal.Clear();

        _rt.Frame(0.02f);
        Assert.Equal(["tick AppService"], s_journal);
        // The application container still resolves after the scene's container has gone.
        Assert.Same(app.Container.Resolve<AppService>(), app.Container.Resolve<AppService>());
        s_journal.Clear();

        _rt.Dispose();
        Assert.Equal(["dispose AppService"], s_journal);   // the instance binding was not the context's to dispose
    }

    [Fact]
    public void A_context_that_does_not_run_on_load_is_built_when_run_by_its_objects_name()
    {
        _scenes.Add("Level_0", scene => AddSceneContext(scene, "[GAME CONTEXT]", runOnLoad: false, c => c.BindInterfacesTo<A>().AsSingle()));
        _rt.Scenes.LoadSceneNow("Level_0");
        // Loading alone must not even construct the services.
        Assert.Empty(s_journal);
        Assert.Null(Host.FindSceneContext("[LEVEL CONTEXT]"));

        var context = Host.FindSceneContext("[GAME CONTEXT]")!;
        context.Run();
        Assert.Equal(["new A", "init A"], s_journal);
        Assert.True(context.IsRunning);
        // A running context refuses a second Run, which would otherwise build a second set of
        // services.
        Assert.Throws<InvalidOperationException>(context.Run);
    }

    [Fact]
    public void Bindings_to_self_and_interfaces_share_one_instance_lists_keep_binding_order_and_arguments_reach_constructors()
    {
        var app = Host.BuildApplicationContext(new Installer(c =>
        {
            c.BindInterfacesAndSelfTo<AppService>().AsSingle();
            c.Bind<IService>().To<A>().AsSingle();
        }));
        var scene = _rt.Scenes.CreateScene("S");
        var context = AddSceneContext(scene, "Ctx", runOnLoad: false, c =>
        {
            c.Bind<IService>().To<B>().AsSingle();
            // Transient, so each resolve, including one through a list, makes a new Late.
            c.Bind<IService>().To<Late>().AsTransient();
            // The arguments come in the opposite order to the constructor's string and int, so
            // they must be matched by type. The AppService that is not given comes from the parent
            // container.
            c.Bind<Configured>().AsTransient().WithArguments(3, "k-123");
        });
        context.Run();
        var container = context.Container!;

        Assert.Same(container.Resolve<AppService>(), container.Resolve<IInitializable>() as AppService ?? container.Resolve<AppService>());
        Assert.Same(app.Container.Resolve<AppService>(), container.Resolve<AppService>());
        var all = container.ResolveAll<IService>();
        // The parent's bindings come first, then the scene's own, each group in binding order.
        Assert.Equal([typeof(AppService), typeof(A), typeof(B), typeof(Late)], all.Select(s => s.GetType()));
        // Index 2 is the single B, the same object in both lists; index 3 is the transient Late,
        // made anew for each.
        Assert.Same(all[2], container.ResolveAll<IService>()[2]);
        Assert.NotSame(all[3], container.ResolveAll<IService>()[3]);
        // Lookup goes from child to parent only, so the application sees its own two and not the
        // scene's.
        Assert.Equal(2, app.Container.ResolveAll<IService>().Count);

        var configured = container.Resolve<Configured>();
        Assert.Equal(("k-123", 3), (configured.Key, configured.Level));
        Assert.Same(app.Container.Resolve<AppService>(), configured.App);
        Assert.NotSame(configured, container.Resolve<Configured>());
    }

    [Fact]
    public void Bad_bindings_are_reported_when_the_context_is_built()
    {
        Host.BuildApplicationContext();
        var scene = _rt.Scenes.CreateScene("S");
        // With no To, the service type itself would have to be constructed, which an interface
        // cannot be.
        var abstractOne = AddSceneContext(scene, "One", false, c => c.Bind<IService>().AsSingle());
        Assert.Contains("IService cannot be made", Assert.Throws<CompositionException>(abstractOne.Run).Message);
        // This compiles, because To does not constrain its type argument, so the mismatch can only
        // be found when the context is built.
        var wrongType = AddSceneContext(scene, "Two", false, c => c.Bind<IService>().To<Eager>().AsSingle());
        Assert.Contains("Eager is not a IService", Assert.Throws<CompositionException>(wrongType.Run).Message);
        // A context that failed to build must not be left listed as running, where it could still
        // be ticked or found.
        Assert.DoesNotContain(Host.RunningContexts, c => c.Scene == scene);
    }

    public interface ISources { }
    public sealed class Sources : ISources { }
    public sealed class Audio(ISources sources)
    {
        public ISources Sources { get; } = sources;
    }
    /// <summary>
    /// The default value makes the dependency optional: with no binding that applies, the
    /// constructor gets null instead of the resolve failing.
    /// </summary>
    public sealed class Other(ISources? sources = null)
    {
        public ISources? Sources { get; } = sources;
    }

    public sealed class DebugRenderer : Component
    {
        [Inject] public AppService? App;
    }

    [Fact]
    public void A_binding_for_one_consumer_reaches_only_it_and_components_can_be_made_on_new_objects()
    {
        var sources = new Sources();
        var app = Host.BuildApplicationContext(new DelegateInstaller(c =>
        {
            c.BindInterfacesAndSelfTo<AppService>().AsSingle();
            // The condition is judged against the type being built, so Audio matches and Other
            // does not.
            c.Bind<ISources>().FromInstance(sources).WhenInjectedInto<Audio>();
            c.Bind<Audio>().AsSingle();
            c.Bind<Other>().AsSingle();
            c.Bind<DebugRenderer>().FromNewComponentOnNewGameObject("[Debug]").AsSingle().NonLazy();
        })).Container;

        Assert.Same(sources, app.Resolve<Audio>().Sources);
        Assert.Null(app.Resolve<Other>().Sources);
        // A direct resolve has no consumer, so the conditional binding does not apply.
        Assert.False(app.TryResolve<ISources>(out _));

        var renderer = app.Resolve<DebugRenderer>();
        Assert.Equal("[Debug]", renderer.Name);
        Assert.Same(_rt.Scenes.Persistent, renderer.GameObject.Scene);   // the application's objects survive scene loads
        Assert.Same(app.Resolve<AppService>(), renderer.App);
    }

    // ---- scene components ----

    public sealed class Hud : Component
    {
        [Inject] public AppService? App;
        [Inject] private IService? _service = null;
        /// <summary>
        /// Lazy is never bound in the test that uses this; without Optional the injection would
        /// fail.
        /// </summary>
        [Inject(Optional = true)] public Lazy? NotBound;
        public SignalBus? Bus { get; private set; }
        /// <summary>
        /// A list rather than a flag, so that a second injection would show as a second entry.
        /// </summary>
        public List<string> Calls = new();

        public IService? Service => _service;

        /// <summary>
        /// Records whether the private field was already filled, which proves that fields are
        /// injected before methods, and names the container that did it.
        /// </summary>
        [Inject]
        private void Construct(SignalBus bus, DiContainer container)
        {
            Bus = bus;
            Calls.Add($"construct in {container.Name}, service set: {_service is not null}");
        }
    }

    public sealed class NeedsMissing : Component
    {
        [Inject] public Lazy? Missing;
    }

    [Fact]
    public void Scene_components_from_the_scene_and_from_template_copies_are_injected()
    {
        Host.BuildApplicationContext(new Installer(c => c.BindInterfacesAndSelfTo<AppService>().AsSingle()));
        Transform? canvas = null;
        _scenes.Add("Level", scene =>
        {
            var ui = scene.CreateObject("UI");
            canvas = ui.Transform;
            // Inactive from the start, so injection has to reach objects that an ordinary search
            // would pass over.
            var inactive = scene.CreateObject("Hidden", ui.Transform);
            inactive.SetActive(false);
            inactive.AddComponent<Hud>();
            AddSceneContext(scene, "[GAME CONTEXT]", runOnLoad: true, c =>
            {
                c.Bind<IService>().To<A>().AsSingle();
                // The component sits on a child of the copy, not on its root, so the search must
                // go down the hierarchy. The callback then switches the root off, which shows that
                // it gets the finished component already in place.
                c.Bind<Hud>().FromComponentInNewCopy(parent =>
                    {
                        var go = _rt.CreateObject("HudCopy", parent);
                        _rt.CreateObject("Inner", go.Transform).AddComponent<Hud>();
                        return go;
                    }, canvas)
                    .AsSingle()
                    .OnInstantiated((_, view) => ((Hud)view).GameObject.Transform.Parent!.GameObject.SetActive(false));
                // Throws if it is ever called, so a load that succeeds proves the copy is not made
                // until someone resolves it.
                c.Bind<TickProbe>().FromComponentInNewCopy(_ => throw new InvalidOperationException("never made")).AsSingle();
            });
        });
        var loaded = _rt.Scenes.LoadSceneNow("Level");

        // No copy exists yet, so the only Hud to find is the one on the hidden object.
        var fromScene = _rt.FindObjectOfType<Hud>(includeInactive: true)!;
        Assert.IsType<AppService>(fromScene.App);
        Assert.IsType<A>(fromScene.Service);
        Assert.Null(fromScene.NotBound);
        Assert.NotNull(fromScene.Bus);
        Assert.Equal(["construct in [GAME CONTEXT], service set: True"], fromScene.Calls);

        var container = Host.FindSceneContext("[GAME CONTEXT]")!.Container!;
        // The one child is "Hidden".
        Assert.Equal(1, canvas!.ChildCount);   // the copy is lazy
        var copy = container.Resolve<Hud>();
        Assert.Same(copy, container.Resolve<Hud>());
        Assert.Equal("Inner", copy.Name);
        Assert.Equal("HudCopy", copy.Transform.Parent!.Name);
        Assert.Same(canvas, copy.Transform.Parent.Parent);
        Assert.False(copy.Transform.Parent.GameObject.ActiveSelf);
        Assert.Equal(["construct in [GAME CONTEXT], service set: True"], copy.Calls);
        Assert.Same(container.SignalBus, copy.Bus);

        // With no parent given, the copy must land in the context's own scene.
        var plain = container.InstantiateTemplate(_ => _rt.CreateObject("Loose"));
        Assert.Same(loaded, plain.Scene);

        var failing = AddSceneContext(loaded, "Broken", false, _ => { });
        // Added once the first context has run, so it is the Run of "Broken" that meets the
        // unbound field. The error has to name both the component and the field.
        failing.GameObject.AddComponent<NeedsMissing>();
        var error = Assert.ThrowsAny<Exception>(failing.Run);
        Assert.Contains("NeedsMissing.Missing", error.Message);
    }
}

/// <summary>
/// Kept apart from the journal, whose strings would themselves allocate on each tick.
/// </summary>
public class ContextTickAllocationTests
{
    private sealed class Counter : ITickable
    {
        public int Ticks;
        public void Tick() => Ticks++;
    }

    private sealed class Installer(Action<DiContainer> install) : IInstaller
    {
        public void InstallBindings(DiContainer container) => install(container);
    }

    [Fact]
    public void Ticking_contexts_allocates_nothing_once_warm()
    {
        using var rt = new Runtime(new Log(console: false));
        var app = rt.Module<ContextHost>().BuildApplicationContext(new Installer(c => c.BindInterfacesAndSelfTo<Counter>().AsSingle()));
        // Warm-up frames let one-time work, such as compiling methods and growing buffers, happen
        // before the measurement.
        for (int i = 0; i < 10; i++) rt.Frame(0.016f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++) rt.Frame(0.016f);
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        // 10 warm-up and 200 measured frames, one tick each, so the zero allocation was not
        // reached by skipping ticks.
        Assert.Equal(210, app.Container.Resolve<Counter>().Ticks);
    }
}
