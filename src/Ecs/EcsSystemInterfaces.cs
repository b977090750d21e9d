namespace Inkguard.Ecs;

/// <summary>Anything that can sit in a system list. Its filter and world fields are filled when the list is initialized.</summary>
public interface IEcsSystem { }

/// <summary>A system with a step that runs once, in list order, when the list is initialized.</summary>
public interface IEcsInitSystem : IEcsSystem
{
    void Init();
}

/// <summary>A system with a step that runs every time the list runs, in list order.</summary>
public interface IEcsRunSystem : IEcsSystem
{
    void Run();
}

/// <summary>A system with a step that runs once, in list order, when the list is destroyed.</summary>
public interface IEcsDestroySystem : IEcsSystem
{
    void Destroy();
}
