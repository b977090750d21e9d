namespace Inkguard.Ecs;

/// <summary>A system with a step that runs every time the list runs, in list order.</summary>
public interface IEcsRunSystem : IEcsSystem
{
    void Run();
}
