using Inkguard.Engine.Composition;
using Inkguard.Engine.Scenes;
using Inkguard.Engine.UI;
using Inkguard.Game.Player;
using Inkguard.Game.Screens;
using Inkguard.Game.Windows;

namespace Inkguard.Game.App;

/// <summary>The level's canvas and its screens: the tap menu and the touch pad in it, the stick tutorial beside it.</summary>
public sealed class GameUiPrefabInstaller : SceneInstaller
{
    public Template? GameUICanvas;
    public Template? RunnerMainMenuView;
    public Template? TouchpadView;
    public Template? StickInput;

    public override void InstallBindings(DiContainer container)
    {
        var canvasCopy = container.Runtime.Module<ContentLibrary>().Instantiate(Required(GameUICanvas, nameof(GameUICanvas)));
        var canvas = canvasCopy.GetComponent<Canvas>()
            ?? throw new InvalidOperationException($"The level canvas template \"{GameUICanvas!.Name}\" has no {nameof(Canvas)}.");
        container.Bind<Canvas>().FromInstance(canvas).NonLazy();
        container.BindUiView<RunnerMainMenuViewController, RunnerMainMenuView>(Required(RunnerMainMenuView, nameof(RunnerMainMenuView)), canvas.Transform);
        container.BindUiView<TouchpadViewController, TouchpadView>(Required(TouchpadView, nameof(TouchpadView)), canvas.Transform);
        container.BindUiView<StickInputViewController, StickInputView>(Required(StickInput, nameof(StickInput)), null, nonLazy: true);
    }

    private Template Required(Template? template, string field) =>
        template ?? throw new InvalidOperationException($"{nameof(GameUiPrefabInstaller)} on \"{Name}\" needs {field}.");
}
