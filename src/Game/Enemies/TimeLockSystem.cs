using Inkguard.Ecs;
using Inkguard.Game.World;

namespace Inkguard.Game.Enemies;

/// <summary>Runs every time lock down in game time, in every stage, and lifts it once it has run out.</summary>
public sealed class TimeLockSystem : IEcsUpdateSystem
{
    private readonly GameContext _context;
    private readonly EcsFilter<TimeLockComponent> _locks = null!;

    public TimeLockSystem(GameContext context) => _context = context;

    public void Run()
    {
        if (_locks.IsEmpty) return;
        float dt = _context.SceneData.Runtime.Time.DeltaTime;
        var world = _locks.World;
        foreach (var i in _locks)
        {
            ref var timeLock = ref _locks.Get1(i);
            timeLock.Counter -= dt;
            if (timeLock.Counter <= 0) world.Remove<TimeLockComponent>(_locks.GetEntity(i));
        }
    }
}
