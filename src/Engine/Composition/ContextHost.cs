using Autofac;
using Inkguard.Engine.Core;
using Inkguard.Engine.Timing;

namespace Inkguard.Engine.Composition;

/// <summary>
/// Keeps the running contexts of a runtime: builds the application-wide one, runs scene contexts
/// when their scene loads, ticks every context each frame (the application's first, then the
/// scenes' in the order they ran) and tears a scene's contexts down when the scene unloads.
/// </summary>
public sealed class ContextHost : IRuntimeModule, IFrameStep, IDisposable
{
    private readonly IContainer _root = new ContainerBuilder().Build();
    private readonly List<DiContainer> _running = new();
    private DiContainer[] _tickOrder = [];
    private Runtime? _runtime;

    public ApplicationContext? Application { get; private set; }

    /// <summary>
    /// Raised when a context cannot be composed, before the error goes on to whoever ran it (the
    /// scene load, the scene loader). The desktop program ends the run on it.
    /// </summary>
    public event Action<CompositionException>? ContextFailed;

    public void Attach(Runtime runtime)
    {
        _runtime = runtime;
        runtime.AddStep(FramePhase.Tick, this);
        runtime.Scenes.SceneLoaded += OnSceneLoaded;
        runtime.Scenes.SceneUnloading += OnSceneUnloading;
    }

    private Runtime Runtime => _runtime ?? throw new InvalidOperationException("The context host is not attached to a runtime.");

    /// <summary>Builds and initializes the application-wide context. It is built once, before any scene context runs.</summary>
    public ApplicationContext BuildApplicationContext(params IEnumerable<IInstaller> installers)
    {
        if (Application is not null) throw new InvalidOperationException("The application context is built already.");
        var container = new DiContainer(Runtime, ApplicationContext.ContextName, null, null);
        Application = new ApplicationContext(container);
        Run(container, installers, []);
        return Application;
    }

    /// <summary>The application context; an empty one is built when a scene context runs before it.</summary>
    internal ApplicationContext EnsureApplicationContext() => Application ?? BuildApplicationContext();

    /// <summary>The first scene context (in scene order, inactive ones too) whose object has this name.</summary>
    public SceneContext? FindSceneContext(string objectName)
    {
        foreach (var context in Runtime.FindObjectsOfType<SceneContext>(includeInactive: true))
            if (context.Name == objectName) return context;
        return null;
    }

    /// <summary>Every running context (the application's first, then the scenes'), in the order they ran.</summary>
    public IEnumerable<DiContainer> RunningContexts => _running;

    internal void Run(DiContainer container, IEnumerable<IInstaller> installers, IReadOnlyList<object> injectFirst)
    {
        var parentScope = container.Parent is { } parent ? ScopeOf(parent) : _root;
        try
        {
            container.Build(parentScope, installers, injectFirst);
        }
        catch (Exception e)
        {
            throw Failed(container, e);
        }
        _running.Add(container);
        _tickOrder = _running.ToArray();
        try
        {
            container.Initialize();
        }
        catch (Exception e)
        {
            Dispose(container);
            throw Failed(container, e);
        }
    }

    private CompositionException Failed(DiContainer container, Exception e)
    {
        var fault = e as CompositionException
            ?? new CompositionException(container.Scene?.Name, container.Name, null, DiContainer.ProblemOf(e), e);
        ContextFailed?.Invoke(fault);
        return fault;
    }

    private static ILifetimeScope ScopeOf(DiContainer container) => container.LifetimeScope;

    internal void Dispose(DiContainer container)
    {
        if (container.IsDisposed) return;
        _running.Remove(container);
        _tickOrder = _running.ToArray();
        container.Dispose();
    }

    void IFrameStep.Run(FramePhase phase)
    {
        var contexts = _tickOrder;
        for (int i = 0; i < contexts.Length; i++)
            if (!contexts[i].IsDisposed) contexts[i].Tick();
    }

    private void OnSceneLoaded(Scene scene)
    {
        foreach (var root in scene.GetRootGameObjects())
            foreach (var context in root.GetComponentsInChildren<SceneContext>(includeInactive: true))
                if (context.RunOnLoad && context.Container is null && !context.IsDestroyed) context.Run();
    }

    private void OnSceneUnloading(Scene scene)
    {
        for (int i = _running.Count - 1; i >= 0; i--)
            if (i < _running.Count && _running[i].Scene == scene) Dispose(_running[i]);
    }

    public void Dispose()
    {
        for (int i = _running.Count - 1; i >= 0; i--) _running[i].Dispose();
        _running.Clear();
        _tickOrder = [];
        _root.Dispose();
        if (_runtime is not null)
        {
            _runtime.RemoveStep(FramePhase.Tick, this);
            _runtime.Scenes.SceneLoaded -= OnSceneLoaded;
            _runtime.Scenes.SceneUnloading -= OnSceneUnloading;
        }
    }
}
