using Inkguard.Ecs;
using Inkguard.Engine.Composition;
using Inkguard.Engine.Scenes;
using Inkguard.Game.Drawing;
using Inkguard.Game.Enemies;
using Inkguard.Game.Enemies.Hazards;
using Inkguard.Game.Flow;
using Inkguard.Game.Level;
using Inkguard.Game.Player;
using Inkguard.Game.World;

namespace Inkguard.Game.App;

/// <summary>
/// Installs a level's entity world and its systems. The binding order below is the order in which the
/// systems run: this is the one place where the level's schedule is written down.
/// </summary>
public sealed class EcsInstaller : SceneInstaller
{
    [SerializeField] private SceneData? _sceneData;

    /// <summary>The level's anchor object; without one set, the SceneData on the installer's own object.</summary>
    public SceneData? SceneData
    {
        get => _sceneData;
        set => _sceneData = value;
    }

    public override void InstallBindings(DiContainer container)
    {
        var sceneData = _sceneData ?? GetComponent<SceneData>()
            ?? throw new InvalidOperationException($"The entity world installer on \"{Name}\" has no SceneData.");
        container.Bind<EcsWorld>().FromInstance(new EcsWorld());
        container.BindInterfacesAndSelfTo<SceneData>().FromInstance(sceneData);
        BindStages(container);
        BindSystems(container);
        container.BindInterfacesTo<EcsMainBootstrap>().AsSingle();
        container.BindInterfacesTo<LevelWatchService>().AsSingle();
    }

    /// <summary>The stage systems (each registers its stage entity when the world starts), the stage update, then the stage service.</summary>
    public static void BindStages(DiContainer container)
    {
        Bind<GameStartStageSystem>(container);
        Bind<PlayStageSystem>(container);
        Bind<GameOverStageSystem>(container);
        Bind<LevelCompletedStageSystem>(container);
        Bind<RestartGameStageSystem>(container);
        Bind<MenuShopStageSystem>(container);
        Bind<MainMenuStageSystem>(container);
        Bind<LoadNextLevelStageSystem>(container);
        Bind<GameStageUpdateSystem>(container);
        container.BindInterfacesAndSelfTo<GameStageService>().AsSingle().NonLazy();
    }

    /// <summary>
    /// The gameplay systems, in the order they run every frame (after the stage update):
    /// GameContext, GameInitializeSystem, SaveGameDataSystem, PlayerMoveSystem, DestroySystem,
    /// LevelCompleteObserverSystem, InitPlayerSystem, TestGameSystem, StickInputSystem, InitGateSystem,
    /// InitRoadResourcesSystem, ChoiceReactSystem, InitObstacleSystem, InitFinishSystem, TimeLockSystem,
    /// EnemySpawnSystem, SpawnersActivationSystem, InitEnemySystem, EnemyNavigationSystem, DrawObjectsSystem,
    /// LevelCleanupSystem, CharacterBreakThroughSystem, InitExplosionBarrelSystem, InitSawSystem, InitDrawnObstacleView, TimerPathUpdateSystem.
    /// </summary>
    public static void BindSystems(DiContainer container)
    {
        Bind<GameContext>(container);
        Bind<GameInitializeSystem>(container);
        Bind<SaveGameDataSystem>(container);
        Bind<PlayerMoveSystem>(container);
        Bind<DestroySystem>(container);
        Bind<LevelCompleteObserverSystem>(container);
        Bind<InitPlayerSystem>(container);
        Bind<TestGameSystem>(container);
        Bind<StickInputSystem>(container);
        Bind<InitGateSystem>(container);
        Bind<InitRoadResourcesSystem>(container);
        Bind<ChoiceReactSystem>(container);
        Bind<InitObstacleSystem>(container);
        Bind<InitFinishSystem>(container);
        Bind<TimeLockSystem>(container);
        Bind<EnemySpawnSystem>(container);
        Bind<SpawnersActivationSystem>(container);
        Bind<InitEnemySystem>(container);
        Bind<EnemyNavigationSystem>(container);
        Bind<DrawObjectsSystem>(container);
        Bind<LevelCleanupSystem>(container);
        Bind<CharacterBreakThroughSystem>(container);
        Bind<InitExplosionBarrelSystem>(container);
        Bind<InitSawSystem>(container);
        Bind<InitDrawnObstacleView>(container);
        Bind<TimerPathUpdateSystem>(container);
    }

    private static void Bind<T>(DiContainer container) where T : class, IEcsSystem =>
        container.BindInterfacesAndSelfTo<T>().AsSingle();
}
