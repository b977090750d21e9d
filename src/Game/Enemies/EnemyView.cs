using System.Numerics;
using Inkguard.Ecs;
using Inkguard.Engine.Navigation;
using Inkguard.Engine.Physics;
using Inkguard.Engine.Tweening;
using Inkguard.Game.Player;
using Inkguard.Game.World;

namespace Inkguard.Game.Enemies;

/// <summary>
/// An enemy: a humanoid that runs at the character on its navigation agent, with random speeds and
/// lateral shifts. Made by spawners, never placed in a level; removed at restart, dead or alive.
/// </summary>
public class EnemyView : HumanoidView, IReinitializable, IMonoLinkCreator, IDeathView, IPlayerAttackerView
{
    /// <summary>The enemy's agent; a template without one is a level-data error the spawner reports.</summary>
    public NavAgent NavMeshAgent = null!;

    /// <summary>Least and most seconds between changes of speed and of lateral shift.</summary>
    public Vector2 ChangeTimerRange;

    /// <summary>Least and most base speed.</summary>
    public Vector2 RandomSpeedRange;

    /// <summary>Least and most offset, along world X, of the point the enemy heads for.</summary>
    public Vector2 RandomShiftXRange;

    public EnemyView()
    {
        _runIndex = -1;
        _deathSpeed = -1;
        _walkSpeed = 1;
    }

    /// <summary>The enemy's own collider (the one on its object), which saws, barrels and the character see.</summary>
    public Collider? OwnCollider => GetComponent<Collider>();

    public override void Link(EcsEntity entity)
    {
        base.Link(entity);
        ref var enemy = ref World!.Add<EnemyComponent>(entity);
        enemy.SpeedChangeTimer = Draw(ChangeTimerRange);
        enemy.CurrentSpeed = Draw(RandomSpeedRange);
        enemy.TargetShiftChangeTimer = Draw(ChangeTimerRange);
    }

    public void CreateLinks(EcsWorld world)
    {
    }

    /// <summary>Falls where it stands and stops taking part: no collider, no agent.</summary>
    public override void OnDeath()
    {
        base.OnDeath();
        if (OwnCollider is { } collider) collider.Enabled = false;
        if (NavMeshAgent is not null) NavMeshAgent.Enabled = false;
    }

    /// <summary>Caught the character: stops where it is.</summary>
    public void OnPlayerAttack()
    {
        if (NavMeshAgent is not null) NavMeshAgent.Enabled = false;
    }

    /// <summary>
    /// An enemy does not survive a restart: it is removed at the next destroy step. Until then it is no
    /// longer solid: the physics step before that would otherwise find it, no longer dead, inside the
    /// barrels and saws the restart has just put back, and a barrel would blow up as the retry begins.
    /// </summary>
    public void Reinitialize()
    {
        if (OwnCollider is { } collider) collider.Enabled = false;
        Runtime.Tweens().Complete(GameObject);
        var world = World;
        if (world is null || !world.IsAlive(Entity)) return;
        world.Remove<DeathComponent>(Entity);
        world.GetOrAdd<DelayedDestroyComponent>(Entity);
    }

    /// <summary>A uniform draw between the pair's x (least) and y (most), from the run's one source of chance.</summary>
    internal float Draw(Vector2 range) => Runtime.Random.Range(range);
}
