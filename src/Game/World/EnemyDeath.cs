using Inkguard.Ecs;

namespace Inkguard.Game.World;

/// <summary>
/// The one way an enemy dies: it gets <see cref="DeathComponent"/> and its view plays its death.
/// From then on it is neither steered nor counted as alive. Callers look enemies up among the living
/// (<see cref="EnemyComponent"/> without <see cref="DeathComponent"/>), so nobody dies twice.
///
/// Causes:
/// | cause                   | when                                                                   |
/// |-------------------------|------------------------------------------------------------------------|
/// | falling drawn obstacle  | the obstacle's collision with the enemy begins with normal Y ≥ 0.75    |
/// | drawn element           | the enemy presses face-first into an element (angle ≥ 160°)            |
/// | saw                     | the enemy's collider enters the saw's trigger                          |
/// | explosive barrel        | the enemy is within the blast radius when a barrel goes off            |
/// An enemy that catches the character is not killed here: it stops and gets the marker without a death.
/// </summary>
public static class EnemyDeath
{
    public static void Kill(EcsWorld world, EcsEntity enemy)
    {
        if (!world.IsAlive(enemy) || world.Has<DeathComponent>(enemy)) return;
        world.Add<DeathComponent>(enemy);
        if (world.Has<LinkComponent>(enemy) && world.Get<LinkComponent>(enemy).View is IDeathView view) view.OnDeath();
    }
}
