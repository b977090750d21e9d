using Inkguard.Ecs;
using Inkguard.Engine.Animation;
using Inkguard.Game.World;

namespace Inkguard.Game.Player;

/// <summary>The character's view: its hit points, and the effects of passing a gate and taking a pickup.</summary>
public class PlayerView : LinkableView, IReinitializable, IMonoLinkCreator
{
    private static readonly int BeamTrigger = Animator.StringToHash("Beam");

    /// <summary>Plays the glowing column when the character walks through a gate.</summary>
    public Animator? BeamAnimator;

    public int StartHP = 1;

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

    public void DoBeam() => BeamAnimator?.SetTrigger(BeamTrigger);

    /// <summary>Taking a road resource has no effect on the character itself.</summary>
    public void OnTake()
    {
    }
}
