using Inkguard.Ecs;
using Inkguard.Game.World;

namespace Inkguard.Game.Enemies;

/// <summary>
/// Switches spawners on and off by how far ahead of the character they stand, in every stage. Both
/// tests run every frame in this order, so a spawner is on exactly while activation &lt; d ≤
/// deactivation, and keeps its last state once the character is closer than the activation distance
/// (one the character has passed stays on).
/// </summary>
public sealed class SpawnersActivationSystem : IEcsUpdateSystem
{
    private readonly GameContext _context;
    private readonly EcsFilter<MonoLinkComponent<EnemySpawnerView>, SpawnerComponent> _spawners = null!;

    public SpawnersActivationSystem(GameContext context) => _context = context;

    public void Run()
    {
        if (_spawners.IsEmpty || _context.Player.IsEmpty) return;
        var config = _context.GameConfig.GlobalConfig;
        float characterZ = _context.Player.Get1(0).View.Transform.Position.Z;
        var world = _spawners.World;
        foreach (var i in _spawners)
        {
            var entity = _spawners.GetEntity(i);
            float d = _spawners.Get1(i).View.Transform.Position.Z - characterZ;
            if (d > config.SpawnerActivationDistance && !world.Has<ActiveComponent>(entity)) world.Add<ActiveComponent>(entity);
            if (d > config.SpawnerDeactivationDistance) world.Remove<ActiveComponent>(entity);
        }
    }
}
