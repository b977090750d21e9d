using Inkguard.Ecs;
using Inkguard.Engine.Core;
using Inkguard.Game.Drawing;
using Inkguard.Game.Enemies;
using Inkguard.Game.World;

namespace Inkguard.Game.Flow;

/// <summary>
/// In every stage, removes drawn obstacles and dead enemies that lie at least the cleanup distance
/// from the character along Z (behind or ahead), and drawn obstacles whose elements are all gone.
/// </summary>
public sealed class LevelCleanupSystem : IEcsUpdateSystem
{
    private readonly GameContext _gameContext;
    private readonly EcsFilter<MonoLinkComponent<DrawnObstacleView>> _drawnObstacles = null!;
    private readonly EcsFilter<MonoLinkComponent<EnemyView>, DeathComponent> _deadEnemies = null!;

    public LevelCleanupSystem(GameContext gameContext)
    {
        _gameContext = gameContext;
    }

    public void Run()
    {
        var player = _gameContext.Player;
        if (player.IsEmpty || _gameContext.GameConfig is null) return;
        float z = player.Get1(0).View.Transform.Position.Z;
        float distance = _gameContext.GameConfig.GlobalConfig.CleanupDistance;
        var world = _gameContext.World;

        foreach (var i in _drawnObstacles)
        {
            var root = _drawnObstacles.Get1(i).View.Transform;
            if (root.ChildCount == 0 || Far(root.GetChild(0), z, distance)) Request(world, _drawnObstacles.GetEntity(i));
        }
        foreach (var i in _deadEnemies)
        {
            var body = _deadEnemies.Get1(i).View.Transform;
            if (Far(body.ChildCount > 0 ? body.GetChild(0) : body, z, distance)) Request(world, _deadEnemies.GetEntity(i));
        }
    }

    private static bool Far(Transform t, float z, float distance) => MathF.Abs(t.Position.Z - z) >= distance;

    // A request already made stays as it is.
    private static void Request(EcsWorld world, EcsEntity entity)
    {
        if (!world.Has<DelayedDestroyComponent>(entity)) world.Add<DelayedDestroyComponent>(entity);
    }
}
