using Inkguard.Game.World;

namespace Inkguard.Game.Drawing;

/// <summary>
/// The root of one drawn obstacle: made by the drawing, never placed in a level. Its rigid body holds
/// the chain in the air while the stroke is drawn and drops it as one body on release.
/// </summary>
public sealed class DrawnObstacleView : LinkableView, IReinitializable
{
    /// <summary>The elements in the order they were laid.</summary>
    public readonly List<DrawnObstacleElementView> Elements = new();

    /// <summary>It has come down on the ground (or anything but an enemy) once since it was dropped.</summary>
    public bool Landed;

    /// <summary>Obstacles are removed on restart rather than reset.</summary>
    public void Reinitialize()
    {
        if (World is { } world && world.IsAlive(Entity)) world.GetOrAdd<DelayedDestroyComponent>(Entity);
    }
}
