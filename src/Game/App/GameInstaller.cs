using Inkguard.Engine.Composition;
using Inkguard.Game.Player;
using Inkguard.Game.Screens;

namespace Inkguard.Game.App;

/// <summary>The level's windows and its initializer.</summary>
public sealed class GameInstaller : SceneInstaller
{
    public override void InstallBindings(DiContainer container)
    {
        container.BindInterfacesAndSelfTo<GameHudWindow>().AsSingle();
        container.BindInterfacesAndSelfTo<RunnerMainMenuWindow>().AsSingle();
        container.BindInterfacesAndSelfTo<GameInitializer>().AsSingle();
    }
}
