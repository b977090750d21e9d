using Inkguard.Engine.Composition;

namespace Inkguard.Game.App;

/// <summary>The splash scene's context: the start-up warm-up, then the initializer that picks and loads the first level.</summary>
public sealed class SplashInstaller : SceneInstaller
{
    public override void InstallBindings(DiContainer container)
    {
        container.BindInterfacesAndSelfTo<StartUpWarmUp>().AsSingle();
        container.BindInterfacesAndSelfTo<SplashLoadGameInitializer>().AsSingle();
    }
}
