using System.Numerics;
using Inkguard.Ecs;
using Inkguard.Engine.Navigation;
using Inkguard.Engine.Physics;
using Inkguard.Game.Player;
using Inkguard.Game.World;

namespace Inkguard.Game.Enemies;

/// <summary>An enemy: a humanoid that runs at the character and dies at its first lethal contact.</summary>
public sealed class EnemyView : HumanoidView, IReinitializable, IMonoLinkCreator, IPlayerAttackerView, IDeathView
{
    public NavAgent NavMeshAgent = null!;

    /// <summary>Shortest and longest time between changes of speed and of lateral shift, in seconds.</summary>
    public Vector2 ChangeTimerRange = new(1, 2);

    /// <summary>Slowest and fastest base speed.</summary>
    public Vector2 RandomSpeedRange = new(3.5f, 5.5f);

    /// <summary>Smallest and largest lateral offset of the point the enemy heads for.</summary>
    public Vector2 RandomShiftXRange;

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

    /// <summary>Falls where it stands and takes part in nothing any more.</summary>
    public override void OnDeath()
    {
        base.OnDeath();
        if (GetComponent<Collider>() is { } collider) collider.Enabled = false;
        NavMeshAgent.Enabled = false;
    }

    /// <summary>Caught the character: it stops where it is.</summary>
    public void OnPlayerAttack() => NavMeshAgent.Enabled = false;

    /// <summary>Every enemy of the run, living or dead, goes at restart.</summary>
    public void Reinitialize()
    {
        var world = World!;
        if (GetComponent<Collider>() is { } collider) collider.Enabled = true;
        Engine.Tweening.TweenExtensions.Tweens(Runtime).Complete(GameObject);
        if (world.Has<DeathComponent>(Entity)) world.Remove<DeathComponent>(Entity);
        world.GetOrAdd<DelayedDestroyComponent>(Entity);
    }

    private float Draw(Vector2 range) => Runtime.Random.Range(range);
}
