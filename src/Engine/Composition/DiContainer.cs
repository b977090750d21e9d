using System.Diagnostics.CodeAnalysis;
using Autofac;
using Inkguard.Engine.Core;
using Inkguard.Engine.Scenes;

namespace Inkguard.Engine.Composition;

/// <summary>
/// The container of one context (the application-wide one or a scene's). Installers add bindings
/// and declare signals while the context is built; afterwards it resolves, injects and makes
/// template copies. A scene container sees everything its parent binds. Inject it (constructor
/// parameter or [Inject] member) to resolve later, e.g. a window manager finding windows by type.
/// </summary>
public sealed class DiContainer
{
    private readonly List<BindingBuilder> _bindings = new();
    private readonly List<SignalDeclarationBuilder> _signals = new();
    private ILifetimeScope? _scope;
    private bool _installing;
    // The installer now running, as errors name it ("VitrineInstaller on "[GAME CONTEXT]"").
    private string? _source;
    private IInitializable[] _initializables = [];
    private ITickable[] _tickables = [];

    internal DiContainer(Runtime runtime, string name, DiContainer? parent, Scene? scene)
    {
        Runtime = runtime;
        Name = name;
        Parent = parent;
        Scene = scene;
        SignalBus = new SignalBus(runtime.Log, parent?.SignalBus);
    }

    public Runtime Runtime { get; }
    /// <summary>The context's name: "Application", or the scene context's object name.</summary>
    public string Name { get; }
    public DiContainer? Parent { get; }

    /// <summary>0 for the application's context, 1 for a scene's, and so on.</summary>
    internal int Depth => Parent is null ? 0 : Parent.Depth + 1;
    /// <summary>The scene of a scene context; none for the application-wide context.</summary>
    public Scene? Scene { get; }
    /// <summary>This context's signal bus; signals not declared here are looked up in the parent's.</summary>
    public SignalBus SignalBus { get; }
    public bool IsBuilt => _scope is not null;
    public bool IsDisposed { get; private set; }

    // ---- bindings (while installing) ----

    /// <summary>Binds <typeparamref name="T"/>: to itself, or, with <c>.To&lt;X&gt;()</c> / <c>.FromInstance(x)</c>, to something else.</summary>
    public BindingBuilder Bind<T>() where T : class => Add(new BindingBuilder(this, typeof(T), null, self: false, interfaces: false));

    public BindingBuilder Bind(Type contract) => Add(new BindingBuilder(this, contract, null, self: false, interfaces: false));

    /// <summary>Binds every interface of <typeparamref name="T"/> (but IDisposable) to one binding of <typeparamref name="T"/>.</summary>
    public BindingBuilder BindInterfacesTo<T>() where T : class => Add(new BindingBuilder(this, null, typeof(T), self: false, interfaces: true));

    /// <summary>Binds <typeparamref name="T"/> itself and each of its interfaces to one binding.</summary>
    public BindingBuilder BindInterfacesAndSelfTo<T>() where T : class => Add(new BindingBuilder(this, null, typeof(T), self: true, interfaces: true));

    /// <summary>Binds <typeparamref name="T"/> to an object that already exists (single, not disposed by the context).</summary>
    public BindingBuilder BindInstance<T>(T instance) where T : class => Bind<T>().FromInstance(instance);

    /// <summary>Declares a signal on this context's bus: <c>DeclareSignal&lt;SignalOpenWindow&gt;().WithId(layer)</c>.</summary>
    public SignalDeclarationBuilder DeclareSignal<TSignal>()
    {
        EnsureInstalling();
        var declaration = new SignalDeclarationBuilder(typeof(TSignal)) { Source = _source };
        _signals.Add(declaration);
        return declaration;
    }

    private BindingBuilder Add(BindingBuilder binding)
    {
        EnsureInstalling();
        binding.Installer = _source;
        _bindings.Add(binding);
        return binding;
    }

    private void EnsureInstalling()
    {
        if (!_installing) throw new InvalidOperationException($"Context \"{Name}\" takes bindings only while its installers run.");
    }

    // ---- resolving (once built) ----

    public T Resolve<T>() where T : notnull => Scope.Resolve<T>();

    public object Resolve(Type type) => Scope.Resolve(type);

    public bool TryResolve<T>([MaybeNullWhen(false)] out T value) where T : class => Scope.TryResolve(out value);

    public bool TryResolve(Type type, [NotNullWhen(true)] out object? value) => Scope.TryResolve(type, out value);

    public bool HasBinding(Type type) => Scope.IsRegistered(type);

    /// <summary>Every binding of <typeparamref name="T"/>: the parent's first, then this context's, each in binding order.</summary>
    public IReadOnlyList<T> ResolveAll<T>() => Scope.Resolve<IEnumerable<T>>().ToArray();

    /// <summary>Fills the [Inject] members of an object made elsewhere.</summary>
    public void Inject(object target) => Injector.Inject(Scope, target);

    /// <summary>Injects every component of the object and of its children (inactive ones too).</summary>
    public void InjectGameObject(GameObject go) => InjectObject(Scope, go);

    /// <summary>A new, injected copy of a template under <paramref name="parent"/> (the context's scene root when none).</summary>
    public GameObject InstantiateTemplate(Func<Transform?, GameObject> makeCopy, Transform? parent = null)
    {
        var copy = PlaceCopy(makeCopy, parent);
        InjectGameObject(copy);
        return copy;
    }

    internal ILifetimeScope LifetimeScope => Scope;

    /// <summary>A new, injected copy of <paramref name="template"/> under <paramref name="parent"/>.</summary>
    public GameObject InstantiateTemplate(Template template, Transform? parent = null) =>
        InstantiateTemplate(p => Runtime.Module<ContentLibrary>().Instantiate(template, p), parent);

    private ILifetimeScope Scope
    {
        get
        {
            ObjectDisposedException.ThrowIf(IsDisposed, this);
            return _scope ?? throw new InvalidOperationException($"Context \"{Name}\" is not built yet.");
        }
    }

    // ---- building and lifecycle (driven by the contexts) ----

    /// <summary>
    /// Runs the installers, builds the container, injects <paramref name="injectFirst"/> (the scene's
    /// components, gathered before installing), then makes the non-lazy, initializable and tickable
    /// single bindings in their order. Initialization is a separate step.
    /// </summary>
    internal void Build(ILifetimeScope parentScope, IEnumerable<IInstaller> installers, IReadOnlyList<object> injectFirst)
    {
        if (_scope is not null || IsDisposed) throw new InvalidOperationException($"Context \"{Name}\" was built already.");
        _installing = true;
        try
        {
            foreach (var installer in installers)
            {
                _source = Describe(installer);
                try { installer.InstallBindings(this); }
                catch (Exception e) when (e is not CompositionException) { throw Fault(_source, e); }
            }
        }
        finally
        {
            _installing = false;
            _source = null;
        }
        foreach (var signal in _signals)
        {
            try { signal.DeclareOn(SignalBus); }
            catch (InvalidOperationException e)
            {
                var first = _signals.First(other => other.Key.Equals(signal.Key));
                string also = first == signal || first.Source is null ? ""
                    : first.Source == signal.Source ? $" It was declared first by another {first.Source}."
                    : $" It was declared first by {first.Source}.";
                throw Fault(signal.Source, e.Message + also, e);
            }
        }
        for (int i = 0; i < _bindings.Count; i++)
        {
            _bindings[i].Index = i;
            try { _bindings[i].Validate(); }
            catch (InvalidOperationException e) { throw Fault(_bindings[i].Installer, e); }
        }

        try
        {
            _scope = parentScope.BeginLifetimeScope(this, b =>
            {
                b.RegisterInstance(this).ExternallyOwned();
                b.RegisterInstance(SignalBus).ExternallyOwned();
                var restricted = _bindings.Where(x => x.InjectedInto is not null).ToList();
                foreach (var binding in _bindings) binding.Register(b, restricted);
            });
        }
        catch (Exception e) when (e is not CompositionException) { throw Fault(null, e); }
        try
        {
            var injected = new HashSet<object>(ReferenceEqualityComparer.Instance);
            foreach (var target in injectFirst)
                if (injected.Add(target)) InjectOrFault(target, Describe(target));
            foreach (var binding in _bindings)
                if (binding.IsInstance && injected.Add(binding.Instance!)) InjectOrFault(binding.Instance!, binding.Describe());

            var initializables = new List<IInitializable>();
            var tickables = new List<ITickable>();
            var eager = _bindings
                .Where(b => b.IsSingle && (b.IsNonLazy || b.Exposes(typeof(IInitializable)) || b.Exposes(typeof(ITickable))))
                .OrderBy(b => b.Order).ThenBy(b => b.Index);
            foreach (var binding in eager)
            {
                object made;
                try { made = _scope.ResolveKeyed<object>(binding.Key); }
                catch (Exception e) when (e is not CompositionException) { throw Fault(binding.Describe(), e); }
                if (binding.Exposes(typeof(IInitializable))) initializables.Add((IInitializable)made);
                if (binding.Exposes(typeof(ITickable))) tickables.Add((ITickable)made);
            }
            _initializables = initializables.ToArray();
            _tickables = tickables.ToArray();
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    internal void Initialize()
    {
        foreach (var i in _initializables)
        {
            try { i.Initialize(); }
            catch (Exception e) when (e is not CompositionException) { throw Fault($"{TypeNames.Of(i.GetType())}.Initialize", e); }
        }
    }

    private void InjectOrFault(object target, string where)
    {
        try { Injector.Inject(_scope!, target); }
        catch (Exception e) when (e is not CompositionException) { throw Fault(where, e); }
    }

    private CompositionException Fault(string? where, Exception e) => Fault(where, ProblemOf(e), e);

    private CompositionException Fault(string? where, string problem, Exception e) => new(Scene?.Name, Name, where, problem, e);

    /// <summary>
    /// What went wrong, in one line: for the container's nested resolution errors ("An exception was
    /// thrown while activating A -> B") the innermost one says it best.
    /// </summary>
    internal static string ProblemOf(Exception e)
    {
        var inner = e;
        while (inner.InnerException is not null && (inner is Autofac.Core.DependencyResolutionException || inner is System.Reflection.TargetInvocationException))
            inner = inner.InnerException;
        var lines = inner.Message.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Where(line => !line.StartsWith("See http", StringComparison.Ordinal));
        var problem = string.Join(" ", lines);
        // A constructor argument nothing is bound for: most often an installer left out of the context.
        if (inner is Autofac.Core.DependencyResolutionException && problem.Contains("Cannot resolve parameter", StringComparison.Ordinal))
            problem += " Is the installer that binds it missing?";
        return problem;
    }

    /// <summary>An installer or a scene component as errors name it: its type, and its object's path when it is on one.</summary>
    internal static string Describe(object o) =>
        o is Component { IsAttached: true } c ? $"{TypeNames.Of(o.GetType())} on \"{PathOf(c.GameObject)}\"" : TypeNames.Of(o.GetType());

    private static string PathOf(GameObject go)
    {
        var path = go.Name;
        for (var t = go.Transform.Parent; t is not null; t = t.Parent) path = $"{t.GameObject.Name}/{path}";
        return path;
    }

    internal void Tick()
    {
        var tickables = _tickables;
        for (int i = 0; i < tickables.Length; i++)
        {
            try { tickables[i].Tick(); }
            catch (Exception e) { Runtime.Log.Exception(e, $"Tick of {tickables[i].GetType().Name} in context \"{Name}\""); }
        }
    }

    /// <summary>Disposes what the container made (newest first), then drops the bus's declarations and subscriptions.</summary>
    internal void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        _tickables = [];
        _initializables = [];
        try { _scope?.Dispose(); }
        catch (Exception e) { Runtime.Log.Exception(e, $"Disposing context \"{Name}\""); }
        SignalBus.Dispose();
    }

    internal GameObject PlaceCopy(Func<Transform?, GameObject> makeCopy, Transform? parent)
    {
        if (parent is not null) return makeCopy(parent);
        var scenes = Runtime.Scenes;
        if (Scene is null)
        {
            // The application-wide context's objects live as long as the game.
            var go = makeCopy(null);
            scenes.DontDestroyOnLoad(go);
            return go;
        }
        var active = scenes.ActiveScene;
        if (active == Scene || !Scene.IsLoaded) return makeCopy(null);
        scenes.SetActiveScene(Scene);
        try { return makeCopy(null); }
        finally { if (active.IsLoaded) scenes.SetActiveScene(active); }
    }

    internal static void InjectObject(IComponentContext context, GameObject go)
    {
        foreach (var c in go.Components)
            if (c is not Transform) Injector.Inject(context, c);
        for (int i = 0; i < go.Transform.ChildCount; i++) InjectObject(context, go.Transform.GetChild(i).GameObject);
    }

    public override string ToString() => $"Context {Name}";
}
