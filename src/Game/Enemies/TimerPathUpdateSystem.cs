using Inkguard.Ecs;
using Inkguard.Game.World;

namespace Inkguard.Game.Enemies;

/// <summary>
/// Every enemy asks for a new route every 1.5 s of being steered, but at most one enemy a frame:
/// the walk stops at the first that asks, and those after it gather no time that frame. Runs in
/// every stage; the requests wait for play to be served.
/// </summary>
public sealed class TimerPathUpdateSystem : IEcsUpdateSystem
{
    /// <summary>Seconds between an enemy's periodic route requests.</summary>
    public const float Period = 1.5f;

    private readonly GameContext _context;
    private readonly EcsFilter<MonoLinkComponent<EnemyView>, EnemyComponent>.Exclude<TimeLockComponent, DeathComponent> _steered = null!;

    public TimerPathUpdateSystem(GameContext context) => _context = context;

    public void Run()
    {
        if (_steered.IsEmpty) return;
        float dt = _context.SceneData.Runtime.Time.DeltaTime;
        var world = _steered.World;
        foreach (var i in _steered)
        {
            ref var enemy = ref _steered.Get2(i);
            enemy.TimeSinceLastPathUpdate += dt;
            if (enemy.TimeSinceLastPathUpdate < Period) continue;
            var entity = _steered.GetEntity(i);
            // An existing request keeps its timer.
            if (!world.Has<UpdatePathRequestComponent>(entity)) world.Add<UpdatePathRequestComponent>(entity).Timer = 0;
            enemy.TimeSinceLastPathUpdate = 0;
            break;
        }
    }
}
