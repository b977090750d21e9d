using Inkguard.Ecs;
using Inkguard.Engine.Core;
using Inkguard.Engine.Scenes;
using Inkguard.Game.World;

namespace Inkguard.Game.Enemies;

/// <summary>A spawner placed along the route: produces up to its quota of enemies, one per cooldown.</summary>
public sealed class EnemySpawnerView : LinkableView, IReinitializable
{
    /// <summary>Pause after each enemy produced, in seconds.</summary>
    public float SpawnCooldown = 1f;

    /// <summary>The most enemies this spawner produces in one run of the level.</summary>
    public int MaxSpawned;

    /// <summary>The enemy produced.</summary>
    public Template? EnemyViewPrefab;

    /// <summary>Where new enemies appear.</summary>
    public Transform? SpawnPosition;

    public override void Link(EcsEntity entity)
    {
        base.Link(entity);
        World!.Add<SpawnerComponent>(entity);
    }

    /// <summary>The quota starts again and the spawner waits to be in range again; a running cooldown stays.</summary>
    public void Reinitialize()
    {
        var world = World!;
        world.Get<SpawnerComponent>(Entity).SpawnedCount = 0;
        if (world.Has<ActiveComponent>(Entity)) world.Remove<ActiveComponent>(Entity);
    }
}
