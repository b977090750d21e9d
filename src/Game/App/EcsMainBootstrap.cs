using Inkguard.Ecs;
using Inkguard.Engine.Composition;
using Inkguard.Engine.Core;
using Inkguard.Engine.Tweening;
using Inkguard.Game.World;

namespace Inkguard.Game.App;

/// <summary>
/// Runs the level's entity world: builds the one system list (init systems, then update systems, each
/// in binding order, then the end-of-frame removals), initializes it when the level context starts,
/// runs it every frame and tears everything down with the scene.
/// </summary>
public sealed class EcsMainBootstrap : IInitializable, ITickable, IDisposable
{
    private readonly EcsWorld _world;
    private readonly EcsSystems _initUpdateSystems;
    private readonly Runtime? _runtime;
    private bool _disposed;

    public EcsMainBootstrap(EcsWorld world, IEnumerable<IEcsUpdateSystem> updateSystems, IEnumerable<IEcsInitSystem> initSystems, DiContainer container)
        : this(world, updateSystems, initSystems, container.Runtime)
    {
    }

    internal EcsMainBootstrap(EcsWorld world, IEnumerable<IEcsUpdateSystem> updateSystems, IEnumerable<IEcsInitSystem> initSystems, Runtime? runtime)
    {
        _world = world;
        _runtime = runtime;
        _initUpdateSystems = new EcsSystems(world);
        var added = new HashSet<IEcsSystem>(ReferenceEqualityComparer.Instance);
        foreach (var system in initSystems)
            if (added.Add(system)) _initUpdateSystems.Add(system);
        foreach (var system in updateSystems)
            if (added.Add(system)) _initUpdateSystems.Add(system);
        _initUpdateSystems.DeclareOneFrameEvents();
    }

    /// <summary>The system list, in run order (for tools and tests).</summary>
    public IReadOnlyList<IEcsSystem> Systems => _initUpdateSystems.Systems;

    public void Initialize()
    {
        _world.GetFilter<EcsFilter<UIdComponent>>();
        _initUpdateSystems.Init();
    }

    public void Tick() => _initUpdateSystems.Run();

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        // Every running tween, not only the level's: nothing may animate objects of a world that is gone.
        _runtime?.Tweens().KillAll();
        _initUpdateSystems.Destroy();
        _world.Destroy();
    }
}
