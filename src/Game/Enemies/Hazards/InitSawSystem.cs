/*
 * Init ties a saw's trigger-enter events to OnEnter, which looks the entering object up among
 * living enemies and, on a match, kills it and raises the cue.
 */
using Inkguard.Ecs;
using Inkguard.Engine.Physics;
using Inkguard.Engine.Reactive;
using Inkguard.Game.World;
using R3;

namespace Inkguard.Game.Enemies.Hazards;

/// <summary>Kills every living enemy whose collider enters a saw's blade, for the life of the saw.</summary>
public sealed class InitSawSystem : InitMonoEntitySystem<SawView>
{
    /// <summary>
    /// Excluding DeathComponent keeps an enemy already marked dead from matching, so it brings no
    /// second kill or cue.
    /// </summary>
    private readonly EcsFilter<MonoLinkComponent<EnemyView>>.Exclude<DeathComponent> _living = null!;

    protected override void Init(EcsEntity viewEntity, SawView view) =>
        view.GameObject.OnTriggerEnterAsObservable()
            .Subscribe(this, static (other, system) => system.OnEnter(other))
            .AddTo(view.GameObject);

    private void OnEnter(Collider other)
    {
        // Looks up the collider's own object without climbing to its parents.
        if (_living.TryGetLinkOf(other.GameObject, out var enemy))
        {
            EnemyDeath.Kill(_living.World, enemy);
            other.Runtime.Module<GameCues>().Raise(EGameCue.SawKill, other.Transform.Position);
        }
    }
}
