using Inkguard.Ecs;

namespace Inkguard.Game.World;

/// <summary>A view that creates further entities of its own, right after it was linked.</summary>
public interface IMonoLinkCreator
{
    void CreateLinks(EcsWorld world);
}
