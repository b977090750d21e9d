using System.Numerics;
using Inkguard.Ecs;
using Inkguard.Engine.Physics;
using Inkguard.Engine.Reactive;
using Inkguard.Game.World;
using R3;

namespace Inkguard.Game.Enemies.Hazards;

/// <summary>
/// A living enemy running into a barrel sets it off: the barrel blows up and every living enemy
/// within its radius (boundary included) dies, the one that set it off among them when it is close
/// enough. The character or a dead enemy touching it does nothing.
/// </summary>
public sealed class InitExplosionBarrelSystem : InitMonoEntitySystem<ExplosionBarrelView>
{
    private readonly EcsFilter<MonoLinkComponent<EnemyView>>.Exclude<DeathComponent> _living = null!;

    protected override void Init(EcsEntity viewEntity, ExplosionBarrelView view) =>
        view.GameObject.OnTriggerEnterAsObservable()
            .Subscribe((System: this, View: view), static (other, s) => s.System.OnEnter(s.View, other))
            .AddTo(view.GameObject);

    private void OnEnter(ExplosionBarrelView barrel, Collider other)
    {
        if (!_living.TryGetLinkOf(other.GameObject, out _)) return;
        barrel.OnExplosion();
        barrel.Runtime.Module<GameCues>().Raise(EGameCue.BarrelBlast, barrel.Transform.Position);
        var world = _living.World;
        var center = barrel.Transform.Position;
        float radiusSq = barrel.ExplosionRadius * barrel.ExplosionRadius;
        foreach (var i in _living)
        {
            if (Vector3.DistanceSquared(center, _living.Get1(i).View.Transform.Position) <= radiusSq)
                EnemyDeath.Kill(world, _living.GetEntity(i));
        }
    }
}
