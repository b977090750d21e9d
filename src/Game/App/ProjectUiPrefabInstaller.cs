/*
 * Instantiates the run's canvas, keeps it across scene changes, then binds the black screen's
 * controller and view beneath it.
 */
using Inkguard.Engine.Composition;
using Inkguard.Engine.Scenes;
using Inkguard.Game.Screens;
using Inkguard.Game.Windows;

namespace Inkguard.Game.App;

/// <summary>The canvas of the whole run, drawn above every level's, and the black screen in it.</summary>
public sealed class ProjectUiPrefabInstaller : SceneInstaller
{
    public Template? Canvas;
    public Template? BlackScreen;

    public override void InstallBindings(DiContainer container)
    {
        // Both templates are checked before anything is instantiated, so a missing one throws
        // without leaving a stray canvas behind.
        var canvasTemplate = Canvas ?? throw new InvalidOperationException($"{nameof(ProjectUiPrefabInstaller)} needs {nameof(Canvas)}.");
        var blackScreen = BlackScreen ?? throw new InvalidOperationException($"{nameof(ProjectUiPrefabInstaller)} needs {nameof(BlackScreen)}.");
        var canvas = container.Runtime.Module<ContentLibrary>().Instantiate(canvasTemplate);
        // Scene changes unload the old scene while the black screen covers it, so the canvas must
        // outlive that scene.
        container.Runtime.Scenes.DontDestroyOnLoad(canvas);
        container.BindUiView<BlackScreenViewController, BlackScreenView>(blackScreen, canvas.Transform);
    }
}
