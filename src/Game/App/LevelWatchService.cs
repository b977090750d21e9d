using Inkguard.Ecs;
using Inkguard.Engine.Composition;
using Inkguard.Engine.Core;
using Inkguard.Engine.Replay;
using Inkguard.Game.Drawing;
using Inkguard.Game.Level;
using Inkguard.Game.Persistence;
using Inkguard.Game.World;

namespace Inkguard.Game.App;

/// <summary>
/// The level as seen from outside its world, while its context lives. It tells the run which level
/// is playing (<see cref="CurrentLevel"/>, which the autoplay player reads as a player reads the
/// screen), and it gives a recorded or replayed run its fingerprints: it lends the engine a hash of
/// the world (every linked view's pose and death, every drawn element's place, the character's hit
/// points, the stage, the live record) and marks each end of the level, "Level_N won" or "Level_N lost", where a replay
/// compares that hash with the recorded one. Watching for the end costs a stage comparison a
/// frame; the label is only made when something records or replays.
/// </summary>
public sealed class LevelWatchService : IInitializable, ITickable, IDisposable
{
    private readonly EcsWorld _world;
    private readonly IGameStageService _stage;
    private readonly SceneData _sceneData;
    private readonly RunCheckpoints _checkpoints;
    private readonly CurrentLevel _current;
    private readonly GameContext _context;
    private EcsFilter<LinkComponent> _linked = null!;
    private EcsFilter<LinkComponent, PlayerComponent> _player = null!;
    private EcsFilter<GameDataComponent> _record = null!;

    // What the autoplay player looks at. Made here, with the level, whether or not anything plays:
    // a filter made only while the bot plays would make its run differ from the run's replay.
    internal EcsFilter<LinkComponent, EnemyComponent> Enemies { get; private set; } = null!;
    internal EcsFilter<EnemyComponent, DeathComponent> DeadEnemies { get; private set; } = null!;
    internal EcsFilter<MonoLinkComponent<DrawPlaneView>, DrawPlaneComponent> Plane { get; private set; } = null!;
    internal EcsFilter<MonoLinkComponent<DrawnObstacleView>> Drawn { get; private set; } = null!;
    internal EcsFilter<MonoLinkComponent<GateView>> Gates { get; private set; } = null!;
    internal GameContext Context => _context;
    private IDisposable? _registration;
    private EGameStage _lastStage;

    public LevelWatchService(EcsWorld world, IGameStageService stage, SceneData sceneData, GameContext context, DiContainer container)
    {
        _world = world;
        _stage = stage;
        _sceneData = sceneData;
        _context = context;
        _checkpoints = container.Runtime.Module<RunCheckpoints>();
        _current = container.Runtime.Module<CurrentLevel>();
    }

    public void Initialize()
    {
        _linked = _world.GetFilter<EcsFilter<LinkComponent>>();
        _player = _world.GetFilter<EcsFilter<LinkComponent, PlayerComponent>>();
        _record = _world.GetFilter<EcsFilter<GameDataComponent>>();
        Enemies = _world.GetFilter<EcsFilter<LinkComponent, EnemyComponent>>();
        DeadEnemies = _world.GetFilter<EcsFilter<EnemyComponent, DeathComponent>>();
        Plane = _world.GetFilter<EcsFilter<MonoLinkComponent<DrawPlaneView>, DrawPlaneComponent>>();
        Drawn = _world.GetFilter<EcsFilter<MonoLinkComponent<DrawnObstacleView>>>();
        Gates = _world.GetFilter<EcsFilter<MonoLinkComponent<GateView>>>();
        _registration = _checkpoints.UseWorldHash(WorldHash);
        _current.Enter(this, _sceneData.GameObject.Scene.Name);
    }

    public void Tick()
    {
        var stage = _stage.CurrentStage;
        if (stage == _lastStage) return;
        _lastStage = stage;
        if (!_checkpoints.IsWatched || stage is not (EGameStage.LevelCompleted or EGameStage.GameOver)) return;
        _checkpoints.Reach($"{_sceneData.GameObject.Scene.Name} {(stage == EGameStage.LevelCompleted ? "won" : "lost")}");
    }

    /// <summary>The level's state as one number; anything a replay could get wrong shows in it.</summary>
    public ulong WorldHash()
    {
        var hash = new StateHash();
        if (_world.IsDestroyed) return hash.Value;
        hash.Add((int)_stage.CurrentStage);
        hash.Add(_world.EntityCount);
        foreach (var i in _linked)
        {
            var view = _linked.Get1(i).View;
            hash.Add(view.Transform.Position);
            hash.Add(view.Transform.Rotation);
            hash.Add(_world.Has<DeathComponent>(_linked.GetEntity(i)));
        }
        // A drawn chain's elements each (one can be knocked out of its chain).
        foreach (var i in Drawn)
        {
            var elements = Drawn.Get1(i).View.Elements;
            hash.Add(elements.Count);
            for (int e = 0; e < elements.Count; e++)
                if (!elements[e].IsDestroyed) hash.Add(elements[e].Transform.Position);
        }
        foreach (var i in _player)
        {
            ref var player = ref _player.Get2(i);
            hash.Add(player.HP);
            hash.Add(player.InjuredTimer);
        }
        foreach (var i in _record)
        {
            ref var record = ref _record.Get1(i).ValueGameData;
            hash.Add(record.CurrentLevelIndex);
            hash.Add(record.CurrentMapIndex);
            hash.Add(record.EarnedStars);
            hash.Add(record.EarnedGems);
            hash.Add(record.IsNextLevelUnlocked);
        }
        return hash.Value;
    }

    public void Dispose()
    {
        _current.Leave(this);
        _registration?.Dispose();
        _registration = null;
    }
}
