using Inkguard.Ecs;
using Inkguard.Engine.Scenes;
using Inkguard.Game.World;

namespace Inkguard.Game.Enemies;

/// <summary>
/// In play, every active spawner that is not pausing produces one enemy a frame while under its
/// quota, then pauses for its cooldown. A new enemy already runs at where the character was, but is
/// locked for half a second before it is steered.
/// </summary>
public sealed class EnemySpawnSystem : IEcsUpdateSystem
{
    /// <summary>Seconds a new enemy is left alone before it is steered.</summary>
    public const float NewEnemyLock = 0.5f;

    private readonly GameContext _context;
    private readonly EcsFilter<MonoLinkComponent<EnemySpawnerView>, SpawnerComponent, ActiveComponent>.Exclude<TimeLockComponent> _ready = null!;

    public EnemySpawnSystem(GameContext context) => _context = context;

    public void Run()
    {
        if (_ready.IsEmpty || _context.GameStage.CurrentStage != EGameStage.Play) return;
        var world = _ready.World;
        foreach (var i in _ready)
        {
            var spawner = _ready.Get1(i).View;
            ref var count = ref _ready.Get2(i);
            if (count.SpawnedCount >= spawner.MaxSpawned) continue;
            if (spawner.IsBroken || spawner.MissingData() is not null)
            {
                spawner.Break(spawner.MissingData() ?? "its template cannot make an enemy");
                continue;
            }
            var enemy = Spawn(spawner);
            if (enemy is null) continue;
            count.SpawnedCount++;
            var enemyEntity = world.CreateMonoLinkEntity(enemy);
            world.Add<TimeLockComponent>(enemyEntity).Counter = NewEnemyLock;
            world.Add<TimeLockComponent>(_ready.GetEntity(i)).Counter = spawner.SpawnCooldown;
        }
    }

    /// <summary>A copy of the spawner's enemy at its spawn position; none (and the spawner broken) when the template cannot make one.</summary>
    private static EnemyView? Spawn(EnemySpawnerView spawner)
    {
        var runtime = spawner.Runtime;
        var go = runtime.Module<ContentLibrary>().Instantiate(spawner.EnemyViewPrefab!);
        var view = go.GetComponent<EnemyView>();
        if (view?.NavMeshAgent is null)
        {
            go.Destroy();
            spawner.Break(view is null
                ? $"EnemyViewPrefab \"{spawner.EnemyViewPrefab!.Name}\" has no EnemyView"
                : $"EnemyViewPrefab \"{spawner.EnemyViewPrefab!.Name}\": NavMeshAgent is missing");
            return null;
        }
        go.Transform.Position = spawner.SpawnPosition!.Position;
        // Off and on again, so that the agent takes up its new place on the surface.
        view.NavMeshAgent.Enabled = false;
        view.NavMeshAgent.Enabled = true;
        return view;
    }
}
