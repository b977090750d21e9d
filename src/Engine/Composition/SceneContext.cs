using Inkguard.Engine.Core;

namespace Inkguard.Engine.Composition;

/// <summary>
/// A scene's composition context, held by a scene object. With <see cref="RunOnLoad"/> it is built
/// when its scene has loaded; otherwise it waits until something runs it by its object's name
/// (<see cref="ContextHost.FindSceneContext"/>, then <see cref="Run"/>), as a level does once the
/// scene loader has put its scene in place. Its installers are the ones listed in
/// <see cref="Installers"/>, or else the installer components on its own object, in order; code
/// may add more with <see cref="AddInstaller"/>. Running it injects every component of the scene
/// that has [Inject] members, then makes and initializes its services. It is torn down when its
/// scene unloads (or its object is destroyed).
/// </summary>
public class SceneContext : Component
{
    /// <summary>Build the context as soon as the scene has loaded.</summary>
    public bool RunOnLoad = true;

    /// <summary>The installers to run, in order; empty means the installer components on this object.</summary>
    public List<SceneInstaller> Installers = new();

    private readonly List<IInstaller> _extraInstallers = new();

    /// <summary>The context's container, once it runs.</summary>
    public DiContainer? Container { get; private set; }
    public bool IsRunning => Container is { IsBuilt: true, IsDisposed: false };

    /// <summary>An installer made in code; it runs after the listed ones.</summary>
    public void AddInstaller(IInstaller installer)
    {
        if (Container is not null) throw new InvalidOperationException($"Scene context \"{Name}\" has already run.");
        _extraInstallers.Add(installer);
    }

    /// <summary>Builds, injects and initializes the context. It runs once.</summary>
    public void Run()
    {
        if (Container is not null) throw new InvalidOperationException($"Scene context \"{Name}\" has already run.");
        var host = Runtime.Module<ContextHost>();
        var scene = GameObject.Scene;
        // Gathered before installing: copies that installers make plainly are not injected.
        var sceneComponents = new List<object>();
        foreach (var root in scene.Roots) CollectInjectable(root.GameObject, sceneComponents);

        var installers = new List<IInstaller>();
        if (Installers.Count > 0) installers.AddRange(Installers);
        else
            foreach (var c in GameObject.Components)
                if (c is IInstaller installer) installers.Add(installer);
        installers.AddRange(_extraInstallers);

        var parent = host.EnsureApplicationContext();
        Container = new DiContainer(Runtime, Name, parent.Container, scene);
        host.Run(Container, installers, sceneComponents);
    }

    private static void CollectInjectable(GameObject go, List<object> results)
    {
        foreach (var c in go.Components)
            if (c is not Core.Transform && Injector.HasInjections(c.GetType())) results.Add(c);
        for (int i = 0; i < go.Transform.ChildCount; i++) CollectInjectable(go.Transform.GetChild(i).GameObject, results);
    }

    /// <summary>Tears the context down: its disposables are disposed and it ticks no more.</summary>
    public void Dispose()
    {
        if (Container is null) return;
        Runtime.Module<ContextHost>().Dispose(Container);
    }

    // The host runs contexts when their scene has loaded; make sure it is listening by then.
    protected internal override void Awake() => Runtime.Module<ContextHost>();

    protected internal override void OnDestroy() => Dispose();
}
