using Inkguard.Engine.Composition;
using Inkguard.Engine.Reactive;
using Inkguard.Engine.Storage;
using Inkguard.Game.Persistence;
using Inkguard.Game.Screens;
using Inkguard.Game.World;

namespace Inkguard.Game.App;

/// <summary>The services that live for the whole run: the record, the scene loader, preferences, sound switches, the black screen.</summary>
public sealed class ProjectInstaller : SceneInstaller
{
    public override void InstallBindings(DiContainer container)
    {
        // Timers and next-frame steps run on the frame loop from here on.
        container.Runtime.Reactive();
        // Each context has its own signal bus already (the application's is the parent of the scenes').
        CommonGameDataInstaller.InstallServices(container);
        container.Bind<ISceneLoadingManager>().To<SceneLoadingManager>().AsSingle();
        container.Bind<IPlayerPrefsManager>()
            .FromMethod(c => new PersistancePlayerPrefsManager(c.Runtime.Module<StorageModule>().Preferences))
            .AsSingle();
        container.BindInterfacesTo<BrioAudioInitializer>().AsSingle().NonLazy();
        container.BindInterfacesAndSelfTo<VibrationService>().AsSingle();
        container.BindInterfacesAndSelfTo<BlackScreenWindow>().AsSingle();
    }
}
