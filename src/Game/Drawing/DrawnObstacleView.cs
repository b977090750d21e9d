using Inkguard.Game.World;

namespace Inkguard.Game.Drawing;

/// <summary>The root of one drawn obstacle: made by code when a stroke starts, never placed in a scene.</summary>
public class DrawnObstacleView : LinkableView, IReinitializable
{
    /// <summary>The obstacle's elements in the order they were laid.</summary>
    public List<DrawnObstacleElementView> Elements = new();

    /// <summary>A restart removes the obstacle at the next destroy step.</summary>
    public void Reinitialize()
    {
        if (World is { } world && world.IsAlive(Entity)) world.GetOrAdd<DelayedDestroyComponent>(Entity);
    }
}
