using Inkguard.Ecs;
using Inkguard.Engine.Composition;
using Inkguard.Engine.Timing;
using Inkguard.Game.World;

namespace Inkguard.Game.Drawing;

/// <summary>
/// The one way things leave a level at run time: an entity given a <see cref="DelayedDestroyComponent"/>
/// waits out its delay, then its view's object and the entity go together. The wait is tested before
/// time is added, so a delay of 0 goes on the first run after the request. Runs in every stage.
/// </summary>
public sealed class DestroySystem : IEcsUpdateSystem
{
    private readonly FrameTime _time;
    private readonly EcsWorld _world = null!;
    private readonly EcsFilter<LinkComponent, DelayedDestroyComponent> _requests = null!;

    public DestroySystem(DiContainer container)
        : this(container.Runtime.Time)
    {
    }

    internal DestroySystem(FrameTime time) => _time = time;

    public void Run()
    {
        if (_requests.IsEmpty) return;
        foreach (var i in _requests)
        {
            ref var request = ref _requests.Get2(i);
            if (request.TimePassed >= request.Delay)
            {
                var view = _requests.Get1(i).View;
                var entity = _requests.GetEntity(i);
                view.Destroy();
                _world.DestroyEntity(entity);
                continue;
            }
            request.TimePassed += request.IsUnscaledTime ? _time.UnscaledDeltaTime : _time.DeltaTime;
        }
    }
}
