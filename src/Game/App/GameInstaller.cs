/*
 * Registers the level's windows, initializer, pause, settings and feedback with the scene's
 * container, one instance of each. PauseService and GameFeedback are also NonLazy, so they are
 * made without waiting for something to ask for them; GameFeedback, for one, does its work through
 * a cue subscription.
 */
using Inkguard.Engine.Composition;
using Inkguard.Game.Flow;
using Inkguard.Game.Player;
using Inkguard.Game.Screens;

namespace Inkguard.Game.App;

/// <summary>The level's windows and its initializer, its pause and settings, and how its moments feel.</summary>
public sealed class GameInstaller : SceneInstaller
{
    public override void InstallBindings(DiContainer container)
    {
        container.BindInterfacesAndSelfTo<GameHudWindow>().AsSingle();
        container.BindInterfacesAndSelfTo<RunnerMainMenuWindow>().AsSingle();
        container.BindInterfacesAndSelfTo<PauseMenuWindow>().AsSingle();
        container.BindInterfacesAndSelfTo<SettingsWindow>().AsSingle();
        container.BindInterfacesAndSelfTo<GameInitializer>().AsSingle();
        container.BindInterfacesAndSelfTo<PauseService>().AsSingle().NonLazy();
        container.BindInterfacesAndSelfTo<GameSettings>().AsSingle();
        container.BindInterfacesAndSelfTo<GameFeedback>().AsSingle().NonLazy();
    }
}
