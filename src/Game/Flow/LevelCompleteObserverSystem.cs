using Inkguard.Ecs;
using Inkguard.Game.Enemies;
using Inkguard.Game.World;

namespace Inkguard.Game.Flow;

/// <summary>
/// In play, wins the level once every spawner has produced exactly its quota and no enemy is alive.
/// A level without spawners is won as soon as play begins with nobody alive.
/// </summary>
public sealed class LevelCompleteObserverSystem : IEcsUpdateSystem
{
    private readonly IGameStageService _gameStage;
    private readonly EcsFilter<MonoLinkComponent<EnemyView>>.Exclude<DeathComponent> _livingEnemies = null!;
    private readonly EcsFilter<MonoLinkComponent<EnemySpawnerView>, SpawnerComponent> _spawners = null!;

    public LevelCompleteObserverSystem(IGameStageService gameStage)
    {
        _gameStage = gameStage;
    }

    public void Run()
    {
        if (_gameStage.CurrentStage != EGameStage.Play) return;
        int quota = 0;
        int spawned = 0;
        foreach (var i in _spawners)
        {
            quota += _spawners.Get1(i).View.MaxSpawned;
            spawned += _spawners.Get2(i).SpawnedCount;
        }
        if (quota == spawned && _livingEnemies.IsEmpty) _gameStage.ChangeStage(EGameStage.LevelCompleted, 0);
    }
}
