using Inkguard.Ecs;

namespace Inkguard.Game.World;

/// <summary>A system that runs every frame; the level's schedule runs these in binding order.</summary>
public interface IEcsUpdateSystem : IEcsRunSystem
{
}
