using Inkguard.Engine.Composition;
using Inkguard.Engine.Scenes;
using Inkguard.Engine.UI;
using Inkguard.Game.Player;
using Inkguard.Game.Screens;
using Inkguard.Game.Windows;

namespace Inkguard.Game.App;

/// <summary>
/// The level's canvas and its screens: the tap menu, the touch pad and the level HUD in it, the stick
/// tutorial beside it.
/// </summary>
public sealed class GameUiPrefabInstaller : SceneInstaller
{
    public Template? GameUICanvas;
    public Template? RunnerMainMenuView;
    public Template? TouchpadView;
    public Template? StickInput;

    /// <summary>The level's number and progress bar; without one set, the template "LevelHudView".</summary>
    public Template? LevelHudView;

    /// <summary>The template the level HUD comes from when the level names none.</summary>
    public const string DefaultLevelHudView = "LevelHudView";

    /// <summary>The pause menu and the settings; without them set, the templates "PauseMenuView" and "SettingsView".</summary>
    public Template? PauseMenuView;
    public Template? SettingsView;

    public const string DefaultPauseMenuView = "PauseMenuView";
    public const string DefaultSettingsView = "SettingsView";

    public override void InstallBindings(DiContainer container)
    {
        var canvasCopy = container.Runtime.Module<ContentLibrary>().Instantiate(Required(GameUICanvas, nameof(GameUICanvas)));
        var canvas = canvasCopy.GetComponent<Canvas>()
            ?? throw new InvalidOperationException($"The level canvas template \"{GameUICanvas!.Name}\" has no {nameof(Canvas)}.");
        container.Bind<Canvas>().FromInstance(canvas).NonLazy();
        container.BindUiView<RunnerMainMenuViewController, RunnerMainMenuView>(Required(RunnerMainMenuView, nameof(RunnerMainMenuView)), canvas.Transform);
        container.BindUiView<TouchpadViewController, TouchpadView>(Required(TouchpadView, nameof(TouchpadView)), canvas.Transform);
        var hud = LevelHudView ?? container.Runtime.Module<ContentLibrary>().GetTemplate(DefaultLevelHudView);
        container.BindUiView<LevelHudViewController, LevelHudView>(hud, canvas.Transform);
        var content = container.Runtime.Module<ContentLibrary>();
        container.BindUiView<PauseMenuViewController, PauseMenuView>(PauseMenuView ?? content.GetTemplate(DefaultPauseMenuView), canvas.Transform);
        container.BindUiView<SettingsViewController, SettingsView>(SettingsView ?? content.GetTemplate(DefaultSettingsView), canvas.Transform);
        container.BindUiView<StickInputViewController, StickInputView>(Required(StickInput, nameof(StickInput)), null, nonLazy: true);
    }

    private Template Required(Template? template, string field) =>
        template ?? throw new InvalidOperationException($"{nameof(GameUiPrefabInstaller)} on \"{Name}\" needs {field}.");
}
