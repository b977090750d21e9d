using Inkguard.Ecs;
using Inkguard.Engine.Physics;
using Inkguard.Engine.Reactive;
using Inkguard.Game.Player;
using Inkguard.Game.World;
using R3;

namespace Inkguard.Game.Enemies.Hazards;

/// <summary>
/// The character walking into a road obstacle's damage trigger shows a damage effect and is marked
/// injured for 3 s; it loses no hit point.
/// </summary>
public sealed class InitObstacleSystem : InitMonoEntitySystem<ObstacleView>
{
    /// <summary>What a hurt sets the character's injured timer to.</summary>
    public const float InjuredTime = 3f;

    private readonly EcsFilter<MonoLinkComponent<PlayerView>, PlayerComponent> _character = null!;

    protected override void Init(EcsEntity viewEntity, ObstacleView view)
    {
        var trigger = view.DamageCollider;
        if (trigger is null) return;
        trigger.GameObject.OnTriggerEnterAsObservable()
            .Subscribe((System: this, View: view), static (other, s) => s.System.OnEnter(s.View, other))
            .AddTo(view.GameObject);
    }

    private void OnEnter(ObstacleView obstacle, Collider other)
    {
        if (!_character.TryGetLinkOfParent(other, out var entity)) return;
        obstacle.OnDamage();
        _character.World.Get<MonoLinkComponent<PlayerView>>(entity).View.OnDamage();
        ref var player = ref _character.World.Get<PlayerComponent>(entity);
        player.InjuredTimer = InjuredTime;
        obstacle.Runtime.Log.Info($"InjuredTimer {player.InjuredTimer}");
    }
}
