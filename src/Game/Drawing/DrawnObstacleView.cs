using Inkguard.Game.World;

namespace Inkguard.Game.Drawing;

/// <summary>The root of a drawn obstacle: its children are the stroke's elements. Removed, not reset, at restart.</summary>
public sealed class DrawnObstacleView : LinkableView, IReinitializable
{
    public void Reinitialize() => World!.GetOrAdd<DelayedDestroyComponent>(Entity);
}
