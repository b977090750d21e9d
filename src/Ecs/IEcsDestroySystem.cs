namespace Inkguard.Ecs;

/// <summary>A system with a step that runs once, in list order, when the list is destroyed.</summary>
public interface IEcsDestroySystem : IEcsSystem
{
    void Destroy();
}
