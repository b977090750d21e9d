/*
 * Supplies small windows for the tests and a fixture that runs them in a real scene context. A
 * request goes from the fixture through the signal bus to the manager, which drives the windows'
 * controllers. Controller hooks and the fixture's signal handlers append to the same journal, so
 * one list shows how hooks and signals follow one another. The windows differ in just what the
 * tests need: plain, popup, or with several controllers.
 */
using Inkguard.Engine.Composition;
using Inkguard.Engine.Core;
using Inkguard.Engine.Logging;
using Inkguard.Game.Windows;

namespace Inkguard.Game.Tests.Windows;

/// <summary>What the windows of a test did, in order.</summary>
public sealed class Journal : List<string>;

/// <summary>
/// Views have a type of their own per controller, because the fixture looks a view up in the
/// container by its type.
/// </summary>
public abstract class NamedView : UiView;
public sealed class W1View : NamedView;
public sealed class W2View : NamedView;
public sealed class P1View : NamedView;
public sealed class P2View : NamedView;
public sealed class AView : NamedView;
public sealed class BView : NamedView;
public sealed class CView : NamedView;

/// <summary>Writes "NAME.show", "NAME.hide", "NAME.focus" and "NAME.unfocus" to the journal.</summary>
public abstract class JournalController<TView>(Journal journal, string name) : UiController<TView> where TView : IUiView
{
    protected override void OnShow() => journal.Add($"{name}.show");
    protected override void OnHide() => journal.Add($"{name}.hide");
    protected override void OnHasFocus(bool inFocus) => journal.Add($"{name}.{(inFocus ? "focus" : "unfocus")}");
}

/// <summary>
/// The container passes in the journal bound by the fixture, so these controllers write to the list
/// the tests read.
/// </summary>
public sealed class W1Controller(Journal j) : JournalController<W1View>(j, "W1");
public sealed class W2Controller(Journal j) : JournalController<W2View>(j, "W2");
public sealed class P1Controller(Journal j) : JournalController<P1View>(j, "P1");
public sealed class P2Controller(Journal j) : JournalController<P2View>(j, "P2");
public sealed class AController(Journal j) : JournalController<AView>(j, "A");
public sealed class BController(Journal j) : JournalController<BView>(j, "B");
public sealed class CController(Journal j) : JournalController<CView>(j, "C");

public sealed class W1 : WindowBase
{
    public override string Name => "W1";
    protected override void AddControllers() => AddController<W1Controller>();
}

public sealed class W2 : WindowBase
{
    public override string Name => "W2";
    protected override void AddControllers() => AddController<W2Controller>();
}

/// <summary>
/// The popup mark is what sets this window apart from W1 and W2; with it the window below stays
/// visible.
/// </summary>
public sealed class P1 : WindowBase, IPopUp
{
    public override string Name => "P1";
    protected override void AddControllers() => AddController<P1Controller>();
}

public sealed class P2 : WindowBase, IPopUp
{
    public override string Name => "P2";
    protected override void AddControllers() => AddController<P2Controller>();
}

public sealed class Trio : WindowBase
{
    public override string Name => "Trio";

    protected override void AddControllers()
    {
        // The order is part of what is tested: the controller added first is drawn on top, and its
        // hooks run first.
        AddController<AController>();
        AddController<BController>();
        AddController<CController>();
    }
}

/// <summary>
/// A level scene with a canvas, a scene context holding a window installer for the local layer,
/// and the test windows with their views made under the canvas; the journal records the hooks and
/// the active, focus and close signals.
/// </summary>
public sealed class WindowsFixture : IDisposable
{
    /// <summary>
    /// Wraps a method as an installer, so the fixture can bind with its own instance members.
    /// </summary>
    private sealed class Installer(Action<DiContainer> install) : IInstaller
    {
        public void InstallBindings(DiContainer container) => install(container);
    }

    public WindowsFixture()
    {
        Runtime = new Runtime(new Log(console: false));
        // Capturing starts before the scene is built, so messages logged during the setup are kept
        // too.
        Log = Runtime.Log.Capture();
        var scene = Runtime.Scenes.CreateScene("Level_0");
        var canvas = scene.CreateObject("Canvas");
        canvas.AddComponent<Engine.UI.Canvas>();
        // This must be set before the context runs, because the bindings pass it on as the parent
        // of the views.
        Canvas = canvas.Transform;
        var contextObject = scene.CreateObject("[GAME CONTEXT]");
        contextObject.AddComponent<VitrineInstaller>().WindowLayer = EWindowLayer.Local;
        var context = contextObject.AddComponent<SceneContext>();
        context.AddInstaller(new Installer(Install));
        // The container is taken from the context after this call, so the installers have to be in
        // place before it.
        context.Run();
        Container = context.Container!;
        Bus = Container.SignalBus;
        Manager = Container.Resolve<WindowsController>();
        // The handlers are added after the context has run, so they record what the tests cause
        // and not the setup.
        Bus.Subscribe<SignalActiveWindow>(s => Journal.Add($"active {s.Window.Name}"), EWindowLayer.Local);
        Bus.Subscribe<SignalFocusWindow>(s => Journal.Add($"focus {s.Window.Name}"), EWindowLayer.Local);
        Bus.Subscribe<SignalCloseWindow>(s => Journal.Add($"close {s.Window.Name}"), EWindowLayer.Local);
    }

    public Runtime Runtime { get; }
    public LogCapture Log { get; }
    public Transform Canvas { get; }
    public DiContainer Container { get; }
    public SignalBus Bus { get; }
    public WindowsController Manager { get; }
    /// <summary>
    /// Created by its initializer, ahead of the constructor's body, so it is ready when the
    /// bindings need it.
    /// </summary>
    public Journal Journal { get; } = new();

    private void Install(DiContainer c)
    {
        // The list itself is bound, so controllers and signal handlers share one instance.
        c.BindInstance(Journal);
        BindWindow<W1>(c);
        BindWindow<W2>(c);
        BindWindow<P1>(c);
        BindWindow<P2>(c);
        BindWindow<Trio>(c);
        BindView<W1Controller, W1View>(c);
        BindView<W2Controller, W2View>(c);
        BindView<P1Controller, P1View>(c);
        BindView<P2Controller, P2View>(c);
        BindView<AController, AView>(c);
        BindView<BController, BView>(c);
        BindView<CController, CView>(c);
    }

    /// <summary>
    /// A single instance per window lets a test resolve the very object the manager holds and
    /// compare the two by reference.
    /// </summary>
    private static void BindWindow<T>(DiContainer c) where T : WindowBase => c.BindInterfacesAndSelfTo<T>().AsSingle();

    /// <summary>
    /// Binds a controller together with a view made in code in place of a prefab. The object is
    /// named after the view's type and is created under the parent handed to the factory, here the
    /// canvas.
    /// </summary>
    private void BindView<T, TU>(DiContainer c) where T : class, IUiController where TU : UiView, new() =>
        c.BindUiView<T, TU>(parent =>
        {
            var go = Runtime.CreateObject(typeof(TU).Name, parent);
            go.AddComponent<TU>();
            return go;
        }, Canvas);

    public void Open<TWindow>() where TWindow : IWindow => Bus.OpenWindow<TWindow>(EWindowLayer.Local);
    public void Back() => Bus.BackWindow(EWindowLayer.Local);

    public T Window<T>() where T : IWindow => Container.Resolve<T>();
    /// <summary>
    /// Reads the view's own active flag and does not look at its parents.
    /// </summary>
    public bool Shown<TView>() where TView : UiView => Container.Resolve<TView>().GameObject.ActiveSelf;
    public T Controller<T>() where T : IUiController => Container.Resolve<T>();

    /// <summary>The journal since the last call.</summary>
    public string[] Take()
    {
        // The lines are copied before the list is cleared; handing out the list itself would give
        // the caller an empty one.
        var lines = Journal.ToArray();
        Journal.Clear();
        return lines;
    }

    /// <summary>
    /// Names run from the top of the stack down: after W1 and then W2 are opened, the result is W2,
    /// W1.
    /// </summary>
    public string[] StackNames() => Manager.Stack.Select(w => w.Name).ToArray();

    public void Dispose()
    {
        // The capture listens to the runtime's log, so it is released before the runtime.
        Log.Dispose();
        Runtime.Dispose();
    }
}
