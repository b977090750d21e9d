using Inkguard.Ecs;

namespace Inkguard.Game.World;

/// <summary>
/// Every way an enemy dies goes through here, so "what kills an enemy" has one answer. Enemies have
/// no hit points: the first lethal contact is the end. Callers look their enemy up among the living
/// (links without <see cref="DeathComponent"/>), so a dead enemy is never killed twice.
///
/// | cause                  | when                                                               | who calls       |
/// |------------------------|--------------------------------------------------------------------|-----------------|
/// | falling drawn obstacle | its collision with a living enemy begins with normal Y ≥ 0.75      | Drawing (crush) |
/// | drawn element          | the enemy presses face-first into an element (angle ≥ 160°)        | InitEnemySystem |
/// | saw                    | a living enemy's collider enters the saw's trigger                 | InitSawSystem   |
/// | explosive barrel       | a living enemy sets it off: every living enemy within its radius   | InitExplosionBarrelSystem |
/// | level won at finish    | every enemy still alive when the level is completed                | Flow            |
/// | catching the character | the enemy enters the character's trigger in play: it stops, dead, without a death animation | Player (<see cref="Catch"/>) |
///
/// A dead enemy is no longer steered, does not count as alive for winning, and is removed by the
/// level cleanup once far enough away, or at restart.
/// </summary>
public static class EnemyDeath
{
    /// <summary>The enemy dies and plays its death.</summary>
    public static void Kill(EcsWorld world, EcsEntity enemy)
    {
        if (!world.IsAlive(enemy) || world.Has<DeathComponent>(enemy)) return;
        world.Add<DeathComponent>(enemy);
        if (world.Has<LinkComponent>(enemy) && world.Get<LinkComponent>(enemy).View is IDeathView view) view.OnDeath();
    }

    /// <summary>The enemy caught the character: it stops where it is and counts as dead, with no death animation.</summary>
    public static void Catch(EcsWorld world, EcsEntity enemy)
    {
        if (!world.IsAlive(enemy) || world.Has<DeathComponent>(enemy)) return;
        if (world.Has<LinkComponent>(enemy) && world.Get<LinkComponent>(enemy).View is IPlayerAttackerView attacker) attacker.OnPlayerAttack();
        world.Add<DeathComponent>(enemy);
    }
}
