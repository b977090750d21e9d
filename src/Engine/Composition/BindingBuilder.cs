using Autofac.Builder;
using Autofac;
using Inkguard.Engine.Core;
using Inkguard.Engine.Scenes;

namespace Inkguard.Engine.Composition;

/// <summary>
/// One binding of a context, described fluently inside an installer:
/// <c>container.BindInterfacesAndSelfTo&lt;WindowsController&gt;().AsSingle().NonLazy().WithArguments(layer).WithOrder(-1000)</c>.
/// Bindings are transient unless made single; a binding from an instance is always single.
/// Each binding is its own registration: two single bindings of one type make two objects.
/// </summary>
public sealed class BindingBuilder
{
    private enum Source { Type, Instance, Method, ComponentInNewCopy, NewComponentOnNewObject }

    private readonly DiContainer _owner;
    private readonly List<Type> _contracts = new();
    private readonly bool _self;
    private readonly bool _interfaces;
    private Source _source = Source.Type;
    private Type? _concrete;
    private object? _instance;
    private Func<DiContainer, object>? _method;
    private Func<Transform?, GameObject>? _makeCopy;
    private Transform? _copyParent;
    private string? _objectName;
    private Type? _injectedInto;
    private object[] _arguments = [];
    private readonly List<Action<DiContainer, object>> _onInstantiated = new();

    internal BindingBuilder(DiContainer owner, Type? contract, Type? concrete, bool self, bool interfaces)
    {
        _owner = owner;
        if (contract is not null) _contracts.Add(contract);
        _concrete = concrete;
        _self = self;
        _interfaces = interfaces;
    }

    internal bool IsSingle { get; private set; }
    internal bool IsNonLazy { get; private set; }
    internal int Order { get; private set; }
    internal int Index { get; set; }

    /// <summary>
    /// The key the binding is registered and resolved under: its place in its context and the
    /// context's depth. Not the binding itself: a parent context keeps an entry for every key a
    /// child ever asked it about, so a key new with every scene would grow it scene after scene.
    /// </summary>
    internal object Key => _key ??= new BindingKey(_owner.Depth, Index);
    private object? _key;

    private sealed record BindingKey(int Depth, int Index);

    /// <summary>The installer that made the binding, for errors.</summary>
    internal string? Installer { get; set; }

    /// <summary>The binding as errors name it: "WindowsController (bound by VitrineInstaller on "[GAME CONTEXT]")".</summary>
    internal string Describe() => Installer is null ? TypeNames.Of(ConcreteType) : $"{TypeNames.Of(ConcreteType)} (bound by {Installer})";

    /// <summary>The type the binding makes (or the instance's type).</summary>
    internal Type ConcreteType => _concrete ?? _contracts[0];

    /// <summary>The services this binding answers for, in a fixed order.</summary>
    internal IReadOnlyList<Type> Services
    {
        get
        {
            var services = new List<Type>(_contracts);
            var concrete = ConcreteType;
            if (_self && !services.Contains(concrete)) services.Add(concrete);
            if (_interfaces)
                foreach (var i in concrete.GetInterfaces())
                    if (i != typeof(IDisposable) && i != typeof(IAsyncDisposable) && !services.Contains(i)) services.Add(i);
            return services;
        }
    }

    internal bool Exposes(Type service) => Services.Contains(service);
    internal bool IsInstance => _source == Source.Instance;
    internal object? Instance => _instance;

    /// <summary>The object is made as <typeparamref name="T"/> (constructor injection, then [Inject] members).</summary>
    public BindingBuilder To<T>() where T : class => To(typeof(T));

    public BindingBuilder To(Type concrete)
    {
        _concrete = concrete;
        _source = Source.Type;
        return this;
    }

    /// <summary>The binding answers with this object; the context does not dispose it.</summary>
    public BindingBuilder FromInstance(object instance)
    {
        ArgumentNullException.ThrowIfNull(instance);
        _instance = instance;
        _concrete ??= instance.GetType();
        _source = Source.Instance;
        IsSingle = true;
        return this;
    }

    /// <summary>The object is made by <paramref name="create"/>.</summary>
    public BindingBuilder FromMethod(Func<DiContainer, object> create)
    {
        _method = create;
        _source = Source.Method;
        return this;
    }

    /// <summary>
    /// The object is the bound component of a new copy of a template, placed under
    /// <paramref name="parent"/> (at the root of the context's scene when none). Every component of
    /// the copy is injected. <paramref name="makeCopy"/> builds the copy under the parent it is given.
    /// </summary>
    public BindingBuilder FromComponentInNewCopy(Func<Transform?, GameObject> makeCopy, Transform? parent = null)
    {
        _makeCopy = makeCopy;
        _copyParent = parent;
        _source = Source.ComponentInNewCopy;
        return this;
    }

    /// <summary>The object is the bound component of a new copy of <paramref name="template"/> under <paramref name="parent"/>.</summary>
    public BindingBuilder FromComponentInNewCopy(Template template, Transform? parent = null) =>
        FromComponentInNewCopy(p => _owner.Runtime.Module<ContentLibrary>().Instantiate(template, p), parent);

    /// <summary>
    /// The object is a new component added to a new scene object named <paramref name="objectName"/>
    /// (the type's name when none), at the root of the context's scene.
    /// </summary>
    public BindingBuilder FromNewComponentOnNewGameObject(string? objectName = null)
    {
        _objectName = objectName;
        _source = Source.NewComponentOnNewObject;
        return this;
    }

    /// <summary>
    /// Only constructors of <typeparamref name="TConsumer"/> (bound in the same context) receive this
    /// binding; nothing else can resolve it.
    /// </summary>
    public BindingBuilder WhenInjectedInto<TConsumer>() where TConsumer : class
    {
        _injectedInto = typeof(TConsumer);
        return this;
    }

    internal Type? InjectedInto => _injectedInto;

    public BindingBuilder AsSingle()
    {
        IsSingle = true;
        return this;
    }

    public BindingBuilder AsTransient()
    {
        if (_source == Source.Instance) throw new InvalidOperationException("A binding from an instance is always single.");
        IsSingle = false;
        return this;
    }

    /// <summary>Made when the context is built rather than when first needed (single bindings only).</summary>
    public BindingBuilder NonLazy()
    {
        IsNonLazy = true;
        return this;
    }

    /// <summary>Constructor arguments, matched to parameters by type in declaration order.</summary>
    public BindingBuilder WithArguments(params object[] arguments)
    {
        _arguments = arguments;
        return this;
    }

    /// <summary>Initialization and tick order in its context: lower first (default 0), then binding order.</summary>
    public BindingBuilder WithOrder(int order)
    {
        Order = order;
        return this;
    }

    /// <summary>Runs once per object the binding makes, after it was injected.</summary>
    public BindingBuilder OnInstantiated(Action<DiContainer, object> action)
    {
        _onInstantiated.Add(action);
        return this;
    }

    internal void Validate()
    {
        var concrete = ConcreteType;
        string name = TypeNames.Of(concrete);
        if (_source == Source.Type && (concrete.IsAbstract || concrete.IsInterface))
            throw new InvalidOperationException($"Binding of {name}: {name} cannot be made; bind it to a concrete type or an instance.");
        if (_source == Source.ComponentInNewCopy && !typeof(Component).IsAssignableFrom(concrete) && !concrete.IsInterface)
            throw new InvalidOperationException($"Binding of {name}: only components come from a template copy.");
        if (_source == Source.NewComponentOnNewObject && (!typeof(Component).IsAssignableFrom(concrete) || concrete.IsAbstract || concrete.GetConstructor(Type.EmptyTypes) is null))
            throw new InvalidOperationException($"Binding of {name}: only a concrete component type can be added to a new object.");
        if (IsNonLazy && !IsSingle)
            throw new InvalidOperationException($"Binding of {name}: only a single binding can be non-lazy.");
        foreach (var service in Services)
            if (!service.IsAssignableFrom(concrete))
                throw new InvalidOperationException($"Binding of {TypeNames.Of(service)}: {name} is not a {TypeNames.Of(service)}.");
        if (_instance is not null && !concrete.IsInstanceOfType(_instance))
            throw new InvalidOperationException($"Binding of {name}: the instance is a {TypeNames.Of(_instance.GetType())}.");
    }

    /// <summary>Adds the Autofac registration; it is also keyed by this binding so it can be resolved exactly.</summary>
    internal void Register(ContainerBuilder builder, IReadOnlyList<BindingBuilder> restricted)
    {
        // A binding kept for one consumer answers only to its own key.
        var services = _injectedInto is null ? Services.ToArray() : [];
        switch (_source)
        {
            case Source.Instance:
                builder.RegisterInstance(_instance!).As(services).Keyed(Key, typeof(object)).ExternallyOwned();
                break;
            case Source.Type:
            {
                var rb = builder.RegisterType(ConcreteType).As(services).Keyed(Key, typeof(object));
                if (_arguments.Length > 0) rb.WithParameter(new ArgumentsParameter(_arguments));
                foreach (var only in restricted)
                {
                    if (only == this || !only._injectedInto!.IsAssignableFrom(ConcreteType)) continue;
                    var onlyServices = only.Services;
                    rb.WithParameter(
                        (pi, _) => onlyServices.Contains(pi.ParameterType),
                        (_, c) => c.ResolveKeyed<object>(only.Key));
                }
                rb.OnActivating(e => Injector.Inject(e.Context, e.Instance));
                Finish(rb);
                break;
            }
            default:
            {
                var rb = RegistrationBuilder.ForDelegate(ConcreteType, (c, _) => Make(c)).As(services).Keyed(Key, typeof(object));
                Finish(rb);
                builder.RegisterComponent(RegistrationBuilder.CreateRegistration(rb));
                break;
            }
        }
    }

    private void Finish<TData, TStyle>(IRegistrationBuilder<object, TData, TStyle> rb)
    {
        if (IsSingle) rb.SingleInstance();
        else rb.InstancePerDependency();
        if (_onInstantiated.Count > 0)
            rb.OnActivated(e =>
            {
                foreach (var action in _onInstantiated) action(_owner, e.Instance);
            });
    }

    private object Make(IComponentContext context)
    {
        if (_source == Source.Method)
        {
            var made = _method!(_owner);
            Injector.Inject(context, made);
            return made;
        }
        if (_source == Source.NewComponentOnNewObject)
        {
            var go = _owner.PlaceCopy(_ => _owner.Runtime.CreateObject(_objectName ?? ConcreteType.Name), null);
            var component = go.AddComponent(ConcreteType);
            Injector.Inject(context, component);
            return component;
        }
        var copy = _owner.PlaceCopy(_makeCopy!, _copyParent);
        DiContainer.InjectObject(context, copy);
        return FindComponent(copy, ConcreteType)
            ?? throw new InvalidOperationException($"The copy \"{copy.Name}\" has no {TypeNames.Of(ConcreteType)}.");
    }

    private static Component? FindComponent(GameObject go, Type type)
    {
        var own = go.GetComponent(type);
        if (own is not null) return own;
        for (int i = 0; i < go.Transform.ChildCount; i++)
        {
            var found = FindComponent(go.Transform.GetChild(i).GameObject, type);
            if (found is not null) return found;
        }
        return null;
    }
}
