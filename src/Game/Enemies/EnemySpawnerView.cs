using Inkguard.Ecs;
using Inkguard.Engine.Core;
using Inkguard.Engine.Scenes;
using Inkguard.Game.World;

namespace Inkguard.Game.Enemies;

/// <summary>
/// A place along the road that produces enemies, one at a time with a pause after each, up to its
/// quota, while the character is within the band of distances in front of it.
/// </summary>
public sealed class EnemySpawnerView : LinkableView, IReinitializable
{
    /// <summary>Seconds of pause after each enemy.</summary>
    public float SpawnCooldown;

    /// <summary>The most enemies it produces in one run of the level.</summary>
    public int MaxSpawned;

    /// <summary>The enemy produced (a template whose root carries an <see cref="EnemyView"/>).</summary>
    public Template? EnemyViewPrefab;

    /// <summary>Where new enemies appear.</summary>
    public Transform? SpawnPosition;

    /// <summary>
    /// Set once the level data has turned out to leave the spawner unable to produce its enemy: it
    /// never spawns, and whenever it would, it counts its quota as spent so the level can still be won.
    /// </summary>
    public bool IsBroken { get; private set; }

    public override void Link(EcsEntity entity)
    {
        base.Link(entity);
        World!.Add<SpawnerComponent>(entity);
    }

    public void Reinitialize()
    {
        var world = World;
        if (world is null || !world.IsAlive(Entity)) return;
        world.Get<SpawnerComponent>(Entity).SpawnedCount = 0;
        world.Remove<ActiveComponent>(Entity);
    }

    /// <summary>What the spawner lacks to produce an enemy, as far as its own fields tell; null when nothing.</summary>
    internal string? MissingData() =>
        EnemyViewPrefab is null ? "EnemyViewPrefab is missing"
        : SpawnPosition is null ? "SpawnPosition is missing"
        : null;

    /// <summary>
    /// The first time: logs a level-data error naming the scene file, the spawner's object path and
    /// what is missing. Every time: the quota counts as spent.
    /// </summary>
    internal void Break(string problem)
    {
        if (!IsBroken)
        {
            var go = GameObject;
            go.Runtime.Log.Error($"content/scenes/{go.Scene.Name}.json: {go.Transform.HierarchyPath}: {nameof(EnemySpawnerView)}: {problem}; this spawner produces no enemies");
            IsBroken = true;
        }
        if (World is { } world && world.IsAlive(Entity)) world.Get<SpawnerComponent>(Entity).SpawnedCount = MaxSpawned;
    }
}
