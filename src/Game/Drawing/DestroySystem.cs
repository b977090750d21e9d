using Inkguard.Ecs;
using Inkguard.Game.World;

namespace Inkguard.Game.Drawing;

/// <summary>
/// The one way things leave a level at run time: once its wait is over, a requested entity's view
/// object is destroyed, then the entity. The test comes before the wait grows, so a request with no
/// delay is served at the next run.
/// </summary>
public sealed class DestroySystem : IEcsUpdateSystem
{
    private readonly GameContext _context;
    private readonly EcsFilter<LinkComponent, DelayedDestroyComponent> _requests = null!;

    public DestroySystem(GameContext context) => _context = context;

    public void Run()
    {
        if (_requests.IsEmpty) return;
        var time = _context.SceneData.Runtime.Time;
        var world = _requests.World;
        foreach (var i in _requests)
        {
            ref var request = ref _requests.Get2(i);
            if (request.TimePassed >= request.Delay)
            {
                var view = _requests.Get1(i).View;
                var entity = _requests.GetEntity(i);
                view.Destroy();
                world.DestroyEntity(entity);
            }
            else request.TimePassed += request.IsUnscaledTime ? time.UnscaledDeltaTime : time.DeltaTime;
        }
    }
}
