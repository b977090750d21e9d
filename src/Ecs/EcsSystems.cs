namespace Inkguard.Ecs;

/// <summary>
/// An ordered list of systems over one world. <see cref="Init"/> fills every system's filter and world fields,
/// then runs the init steps in list order; <see cref="Run"/> runs the run steps in list order (the one-frame
/// removals among them, where they were added); <see cref="Destroy"/> runs the destroy steps in list order.
/// </summary>
public sealed class EcsSystems
{
    private readonly List<IEcsSystem> _systems = new();
    private IEcsRunSystem[] _runSystems = [];
    private State _state;

    public EcsSystems(EcsWorld world)
    {
        World = world;
    }

    private enum State { Building, Initialized, Destroyed }

    public EcsWorld World { get; }

    public IReadOnlyList<IEcsSystem> Systems => _systems;

    public bool IsInitialized => _state == State.Initialized;

    public EcsSystems Add(IEcsSystem system)
    {
        ArgumentNullException.ThrowIfNull(system);
        if (_state != State.Building) throw new EcsException("Systems can only be added before the list is initialized.");
        _systems.Add(system);
        return this;
    }

    /// <summary>Adds, at this place in the list, a step that strips <typeparamref name="T"/> from every entity that carries it.</summary>
    public EcsSystems OneFrame<T>() where T : struct => Add(new EcsOneFrameRemoval<T>());

    public void Init()
    {
        if (_state != State.Building) throw new EcsException("The system list is already initialized.");
        foreach (var system in _systems) World.FillFields(system);
        _runSystems = _systems.OfType<IEcsRunSystem>().ToArray();
        _state = State.Initialized;
        foreach (var system in _systems)
            if (system is IEcsInitSystem init) init.Init();
    }

    public void Run()
    {
        if (_state != State.Initialized)
            throw new EcsException(_state == State.Building ? "Initialize the system list before running it." : "The system list has been destroyed.");
        var systems = _runSystems;
        for (int i = 0; i < systems.Length; i++) systems[i].Run();
    }

    public void Destroy()
    {
        if (_state == State.Destroyed) return;
        bool wasInitialized = _state == State.Initialized;
        _state = State.Destroyed;
        _runSystems = [];
        if (!wasInitialized) return;
        foreach (var system in _systems)
            if (system is IEcsDestroySystem destroy) destroy.Destroy();
    }

    private sealed class EcsOneFrameRemoval<T> : IEcsRunSystem where T : struct
    {
        private EcsWorld _world = null!;

        public void Run() => _world.GetPool<T>().RemoveAll();
    }
}
