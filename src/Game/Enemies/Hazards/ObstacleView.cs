using Inkguard.Engine.Physics;
using Inkguard.Game.World;

namespace Inkguard.Game.Enemies.Hazards;

/// <summary>A road obstacle (saw, hammer, spikes) that hurts the character, which only shows a damage effect.</summary>
public class ObstacleView : LinkableView
{
    /// <summary>The trigger that hurts the character.</summary>
    public Collider? DamageCollider;

    /// <summary>Called when the obstacle hurts the character; nothing of its own happens.</summary>
    public virtual void OnDamage()
    {
    }
}
