using Inkguard.Ecs;
using Inkguard.Engine.Composition;
using Inkguard.Engine.Reactive;
using Inkguard.Engine.UI;
using Inkguard.Game.Drawing;
using Inkguard.Game.Enemies;
using Inkguard.Game.Enemies.Hazards;
using Inkguard.Game.Level;
using Inkguard.Game.Persistence;
using Inkguard.Game.Player;
using Inkguard.Game.World;

namespace Inkguard.Game.Flow;

/// <summary>
/// Turns a freshly run level scene into world state, once: the saved record enters the world, every
/// view placed in the scene gets its entity, the publisher hears that the level started, the run's
/// data is made, and the next frame starts the stage machine at <see cref="EGameStage.GameStart"/>.
/// It is the last init system, so every stage entity exists by then.
/// </summary>
public sealed class GameInitializeSystem : IEcsInitSystem
{
    [Inject] private ICommonGameDataService<CommonGameData> _savedGameData = null!;
    [Inject] private SceneData _sceneData = null!;
    [Inject] private IPublisherAnalytics _publisher = null!;
    private readonly EcsFilter<GameDataComponent> _gameData = null!;
    [Inject] private IGameStageService _gameStage = null!;
    private readonly EcsWorld _world = null!;

    /// <summary>The level's UI canvas (a level built in code for a test may have none).</summary>
    [Inject(Optional = true)] public Canvas? Canvas;

    [Inject] public GameContext GameContext = null!;

    /// <summary>The start of the stage machine, pending until the first frame; it dies with the scene.</summary>
    internal IDisposable? ScheduledStart { get; private set; }

    public void Init()
    {
        LoadGameData();
        LinkCameraGroups();
        LinkPlacedViews();
        var level = _publisher.GetLevel(_gameData.Get1(0).ValueGameData.CurrentLevelIndex);
        level.ProgressionStart();
        _world.Add<RuntimeDataComponent>(_world.NewEntity()) = new RuntimeDataComponent
        {
            StarsEarnedThisRun = 0,
            PlayerMoveTime_Tutorial = 0,
            OrvellaCurrentLevel = level,
        };
        ScheduledStart = _sceneData.Runtime.Reactive().OnNextFrame(_sceneData.GameObject, () =>
        {
            ScheduledStart = null;
            _gameStage.ChangeStage(EGameStage.GameStart, 0);
        });
    }

    /// <summary>
    /// The stored record becomes the world's live record (one entity); its level start time is now.
    /// Any record entity already there goes first.
    /// </summary>
    public void LoadGameData()
    {
        for (int i = _gameData.Count - 1; i >= 0; i--) _world.DestroyEntity(_gameData.GetEntity(i));
        var stored = _savedGameData.GetData();
        var live = stored.GameData;
        live.ValueGameData.CurrentLevelStartTime = DateTime.Now;
        _world.Add<GameDataComponent>(_world.NewEntity()) = live;
    }

    // Every camera group gets its entity, and the level's canvas is drawn for the last one's UI camera.
    private void LinkCameraGroups()
    {
        foreach (var group in _sceneData.Runtime.FindObjectsOfType<MainCameraGroup>())
        {
            _world.CreateMonoLinkEntity(group);
            if (Canvas is not null) Canvas.WorldCamera = group.UICamera;
        }
    }

    /// <summary>
    /// Links the views placed in the scene, type by type in this fixed order (each type's objects in
    /// scene order, active ones only except for the choice-reactive views, which a choice may switch
    /// on later): PlayerView, DestroyableEnvironment, ObstacleView, CoinView, ChoiceReactiveView
    /// (inactive too), FinishView, RoadResourceView, GateView, EnemySpawnerView, DrawPlaneView,
    /// ExplosionBarrelView, SawView.
    /// </summary>
    private void LinkPlacedViews()
    {
        Link<PlayerView>();
        Link<DestroyableEnvironment>();
        Link<ObstacleView>();
        Link<CoinView>();
        Link<ChoiceReactiveView>(includeInactive: true);
        Link<FinishView>();
        Link<RoadResourceView>();
        Link<GateView>();
        Link<EnemySpawnerView>();
        Link<DrawPlaneView>();
        Link<ExplosionBarrelView>();
        Link<SawView>();
    }

    private void Link<T>(bool includeInactive = false) where T : class, ILinkable
    {
        foreach (var view in _sceneData.Runtime.FindObjectsOfType<T>(includeInactive)) _world.CreateMonoLinkEntity(view);
    }
}
