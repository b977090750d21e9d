/*
 * Checks that an application's window manager and a scene's window manager work side by side and
 * end separately. The one test builds the application context with its own window, loads a scene
 * made in code and runs its context, then signals the project layer from the scene's container.
 * After that it unloads the scene and shows that the application's manager still answers.
 */
using Inkguard.Engine.Composition;
using Inkguard.Engine.Core;
using Inkguard.Engine.Logging;
using Inkguard.Game.Windows;

namespace Inkguard.Game.Tests.Windows;

public class WindowLayersTests
{
    public sealed class Fade : WindowBase, IPopUp
    {
        public override string Name => "Fade";
        protected override void AddControllers() { }
    }

    private sealed class Installer(Action<DiContainer> install) : IInstaller
    {
        public void InstallBindings(DiContainer container) => install(container);
    }

    [Fact]
    public void A_scene_reaches_the_application_layer_and_its_own_manager_goes_with_its_scene()
    {
        using var rt = new Runtime(new Log(console: false));
        var host = rt.Module<ContextHost>();
        var app = host.BuildApplicationContext(
            new VitrineInstaller { WindowLayer = EWindowLayer.Project },
            new Installer(c => c.BindInterfacesAndSelfTo<Fade>().AsSingle()));
        var projectManager = app.Container.Resolve<WindowsController>();

        var scenes = new CodeSceneSource().Add("Level_0", scene =>
        {
            var go = scene.CreateObject("[GAME CONTEXT]");
            // No layer is set here, so the check for Local below also covers the installer's
            // default.
            go.AddComponent<VitrineInstaller>();
            // Loading must not run the context, because the test finds it and runs it by hand.
            go.AddComponent<SceneContext>().RunOnLoad = false;
        });
        rt.Scenes.AddSource(scenes);
        rt.Scenes.LoadSceneNow("Level_0");
        var level = host.FindSceneContext("[GAME CONTEXT]")!;
        level.Run();
        var localManager = level.Container!.Resolve<WindowsController>();
        Assert.NotSame(projectManager, localManager);
        Assert.Equal(EWindowLayer.Local, localManager.Layer);
        Assert.Contains(app.Container.Resolve<Fade>(), localManager.Windows);   // a scene sees the application's windows

        // The signal is sent on the scene's bus, yet it is the application's manager that opens
        // the window.
        level.Container.SignalBus.OpenWindow<Fade>(EWindowLayer.Project);
        Assert.Equal(["Fade"], projectManager.Stack.Select(w => w.Name));
        Assert.Empty(localManager.Stack);

        rt.Scenes.UnloadSceneAsync("Level_0");
        // The unload is asynchronous, so frames have to pass before the scene's container is gone.
        rt.Frame(0.02f);
        rt.Frame(0.02f);
        Assert.Throws<ObjectDisposedException>(() => level.Container.SignalBus.BackWindow(EWindowLayer.Local));
        app.Container.SignalBus.BackWindow(EWindowLayer.Project);
        Assert.Empty(projectManager.Stack);
    }
}
