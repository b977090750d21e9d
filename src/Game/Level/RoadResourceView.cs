using Inkguard.Game.World;

namespace Inkguard.Game.Level;

/// <summary>A pickup on the road: the character takes it by running into it, and it vanishes for the rest of the run.</summary>
public sealed class RoadResourceView : LinkableView
{
    /// <summary>Asks for the resource's removal; touching it again before it is gone asks nothing more.</summary>
    public void OnTake()
    {
        var world = World;
        if (world is null || !world.IsAlive(Entity) || world.Has<DelayedDestroyComponent>(Entity)) return;
        world.Add<DelayedDestroyComponent>(Entity);
    }
}
