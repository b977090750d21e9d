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
        var parent = element.Transform.Parent;
        element.Destroy();
        if (parent is not null && !HasOtherChild(parent, element) && obstacles.TryGetLinkOf(parent.GameObject, out var obstacle))
            world.GetOrAdd<DelayedDestroyComponent>(obstacle);
        foreach (var i in walledIn)
            world.GetOrAdd<UpdatePathRequestComponent>(walledIn.GetEntity(i)).Timer = ReplanDelay;
    }

    private static bool HasOtherChild(Transform parent, GameObject except)
    {
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i).GameObject;
            if (child != except && !child.IsDestroying) return true;
        }
        return false;
    }
}
