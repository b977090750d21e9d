using Inkguard.Ecs;
using Inkguard.Engine.Core;
using Inkguard.Game.World;

namespace Inkguard.Game.Drawing;

/// <summary>
/// Breaking a drawn element from inside a wall, the one way through for whoever the drawing has shut
/// in (a walled-in enemy, or the character whose way to the finish is closed): the element goes, an
/// obstacle left with no element goes at the next destroy step, and every walled-in enemy plans again
/// half a second later.
/// </summary>
public static class DrawnElementBreaker
{
    /// <summary>Seconds after a break-through at which every walled-in enemy plans its route again.</summary>
    public const float ReplanDelay = 0.5f;

    public static void Break(EcsWorld world, GameObject element,
        EcsFilter<MonoLinkComponent<DrawnObstacleView>> obstacles, EcsFilter<EnemyComponent, LockedInWallsComponent> walledIn)
    {
        if (element.IsDestroying) return;
        element.Destroy();
        // The collider's object sits under its element's root, which sits under the obstacle (or
        // straight under the obstacle): the obstacle is the nearest linked one above it.
        for (var up = element.Transform.Parent; up is not null; up = up.Parent)
        {
            if (!obstacles.TryGetLinkOf(up.GameObject, out var obstacle)) continue;
            if (!HasOtherElement(up, element)) world.GetOrAdd<DelayedDestroyComponent>(obstacle);
            break;
        }
        foreach (var i in walledIn)
            world.GetOrAdd<UpdatePathRequestComponent>(walledIn.GetEntity(i)).Timer = ReplanDelay;
    }

    /// <summary>Whether any element's collider object under <paramref name="parent"/> other than <paramref name="except"/> is still whole.</summary>
    private static bool HasOtherElement(Transform parent, GameObject except)
    {
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            var go = child.GameObject;
            if (go == except || go.IsDestroying) continue;
            if (go.Name == DrawnObstacleElementView.ColliderObjectName || HasOtherElement(child, except)) return true;
        }
        return false;
    }
}
