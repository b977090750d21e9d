namespace Inkguard.Ecs;

/// <summary>A system with a step that runs once, in list order, when the list is initialized.</summary>
public interface IEcsInitSystem : IEcsSystem
{
    void Init();
}
