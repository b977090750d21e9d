using Inkguard.Ecs;
using Inkguard.Engine.Physics;
using Inkguard.Engine.Reactive;
using Inkguard.Game.Player;
using Inkguard.Game.World;
using R3;

namespace Inkguard.Game.Level;

/// <summary>
/// Lets the character take the road resources it runs into, in any stage. As at gates, the
/// character's collider sits one level below its view, so the collider's parent is looked up.
/// </summary>
public sealed class InitRoadResourcesSystem : InitMonoEntitySystem<RoadResourceView>
{
    private readonly EcsFilter<MonoLinkComponent<PlayerView>, PlayerComponent> _player = null!;

    protected override void Init(EcsEntity viewEntity, RoadResourceView view) =>
        view.OnTriggerEnterAsObservable()
            .Subscribe(other => OnEnter(view, other))
            .AddTo(view);

    private void OnEnter(RoadResourceView view, Collider other)
    {
        if (!_player.TryGetLinkOfParent(other, out var character)) return;
        view.OnTake();
        _player.World.Get<MonoLinkComponent<PlayerView>>(character).View.OnTake();
    }
}
