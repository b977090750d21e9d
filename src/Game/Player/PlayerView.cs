using Inkguard.Ecs;
using Inkguard.Engine.Navigation;
using Inkguard.Engine.Reactive;
using Inkguard.Engine.Scenes;
using Inkguard.Game.World;

namespace Inkguard.Game.Player;

/// <summary>The character's view: its hit points, its navigation agent and the damage effect.</summary>
public class PlayerView : HumanoidView, IReinitializable, IMonoLinkCreator
{
    public int StartHP = 1;

    /// <summary>Walks the character (its speed and turning are the agent's own settings).</summary>
    public NavAgent? NavMeshAgent;

    /// <summary>Shown on the character for 5 s each time a road obstacle hurts it.</summary>
    public Template? DamageEffectPrefab;

    public override void Link(EcsEntity entity)
    {
        base.Link(entity);
        World!.Add<PlayerComponent>(entity).HP = StartHP;
    }

    public void Reinitialize()
    {
        if (World is { } world && world.IsAlive(Entity)) world.Get<PlayerComponent>(Entity).HP = StartHP;
    }

    public void CreateLinks(EcsWorld world)
    {
    }

    public override void OnDeath()
    {
        if (NavMeshAgent is null) return;
        NavMeshAgent.ResetPath();
        NavMeshAgent.Enabled = false;
    }

    /// <summary>A damage effect on the character, gone 5 s later.</summary>
    public void OnDamage()
    {
        if (DamageEffectPrefab is null) return;
        var effect = Runtime.Module<ContentLibrary>().Instantiate(DamageEffectPrefab, Transform, instantiateInWorldSpace: true);
        effect.Transform.Position = Transform.Position;
        Runtime.Reactive().After(5, effect, effect.Destroy);
    }
}
