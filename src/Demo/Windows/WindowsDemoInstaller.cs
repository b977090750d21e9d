/*
 * Registers the windows demo in the scene's container: each window as a single instance, each
 * controller with its view's template and the shared parent, then the initializer that opens the
 * start-up list. A template left unset stops the installation with an exception naming the field
 * and this object.
 */
using Inkguard.Engine.Composition;
using Inkguard.Engine.Core;
using Inkguard.Engine.Scenes;
using Inkguard.Game.Windows;

namespace Inkguard.Demo.Windows;

/// <summary>The demo's two windows and its popup, their views made under <see cref="Windows"/>.</summary>
public sealed class WindowsDemoInstaller : SceneInstaller
{
    public Transform? Windows;
    public Template? FirstView;
    public Template? SecondView;
    public Template? PopUpView;
    /// <summary>Windows opened at start, by name ("First", "Second", "PopUp").</summary>
    public List<string> OpenAtStart = ["First"];

    public override void InstallBindings(DiContainer container)
    {
        container.BindInterfacesAndSelfTo<FirstDemoWindow>().AsSingle();
        container.BindInterfacesAndSelfTo<SecondDemoWindow>().AsSingle();
        container.BindInterfacesAndSelfTo<PopUpDemoWindow>().AsSingle();
        container.BindUiView<FirstDemoController, FirstDemoView>(Required(FirstView, nameof(FirstView)), Windows);
        container.BindUiView<SecondDemoController, SecondDemoView>(Required(SecondView, nameof(SecondView)), Windows);
        container.BindUiView<PopUpDemoController, PopUpDemoView>(Required(PopUpView, nameof(PopUpView)), Windows);
        // The names are not checked here: an unknown one throws from WindowsDemoKeys.Open when the
        // initializer runs.
        container.BindInterfacesTo<WindowsDemoInitializer>().AsSingle().WithArguments(OpenAtStart);
    }

    private Template Required(Template? template, string field) =>
        template ?? throw new InvalidOperationException($"{nameof(WindowsDemoInstaller)} on \"{Name}\" needs {field}.");
}
