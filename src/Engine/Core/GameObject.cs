
namespace Inkguard.Engine.Core;

/// <summary>
/// A scene object: a name, an active flag, a layer, a transform and a list of components.
/// Objects are made by <see cref="Runtime.CreateObject"/>, <see cref="Scene.CreateObject"/> or by
/// instantiating a template, and go away at the end of the frame they were destroyed in.
/// </summary>
public sealed class GameObject
{
    private static int s_nextInstanceId;

    private readonly List<Component> _components = new(4);
    /// <summary>Changes whenever a component is added or removed, so callers may cache what the list holds.</summary>
    internal int ComponentsVersion;
    private bool _activeSelf = true;
    private CancellationTokenSource? _destroyCancellation;

    internal bool Held;              // under construction (a scene or template being built): no lifecycle calls yet
    internal bool DestroyQueued;
    private bool _dying;             // its destroy is running: what its callbacks add is not woken

    internal GameObject(Scene scene, string name)
    {
        Scene = scene;
        Name = name;
        InstanceId = Interlocked.Increment(ref s_nextInstanceId);
        Transform = new Transform();
        Transform.AttachTo(this);
        _components.Add(Transform);
    }

    public string Name { get; set; }
    public int InstanceId { get; }
    public int Layer { get; set; }
    public Transform Transform { get; }
    public Scene Scene { get; internal set; }
    public Runtime Runtime => Scene.Runtime;
    public IReadOnlyList<Component> Components => _components;

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy { get; private set; }
    public bool IsDestroyed { get; private set; }
    /// <summary>Destroyed, or going away at the end of this frame.</summary>
    public bool IsDestroying => DestroyQueued || IsDestroyed;

    /// <summary>Raised once when the object is destroyed (after its components' OnDestroy).</summary>
    public event Action<GameObject>? Destroyed;

    /// <summary>Cancelled when the object is destroyed; ties work to the object's life.</summary>
    public CancellationToken DestroyCancellationToken
    {
        get
        {
            if (IsDestroyed) return new CancellationToken(true);
            _destroyCancellation ??= new CancellationTokenSource();
            return _destroyCancellation.Token;
        }
    }

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        _activeSelf = active;
        RefreshActive();
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type == typeof(Transform))
            throw new ArgumentException($"{type.Name} is not a component type that can be added.", nameof(type));
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    /// <summary>Adds a component made by the caller (the scene loader sets its fields first).</summary>
    public Component AddComponent(Component component)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add {component.GetType().Name} to destroyed object \"{Name}\".");
        component.AttachTo(this);
        _components.Add(component);
        ComponentsVersion++;
        if (ActiveInHierarchy && !_dying) Runtime.Lifecycle.Activate(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        for (int i = 0; i < _components.Count; i++)
            if (type.IsInstanceOfType(_components[i]) && !_components[i].IsDestroyed) return _components[i];
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) results.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        var children = Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Components of this object and its descendants, depth first in sibling order.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        CollectInChildren(results, includeInactive);
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    internal void CollectInChildren<T>(List<T> results, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) results.Add(t);
        var children = Transform.ChildList;
        for (int i = 0; i < children.Count; i++) children[i].GameObject.CollectInChildren(results, includeInactive);
    }

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (!includeInactive && !t.GameObject.ActiveInHierarchy) continue;
            var found = t.GameObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Destroys the object (and its children) at the end of this frame.</summary>
    public void Destroy() => Runtime.Destroy(this);

    internal void RemoveComponent(Component component)
    {
        if (_components.Remove(component)) ComponentsVersion++;
    }

    internal void OnComponentEnabledChanged(Component component)
    {
        if (!ActiveInHierarchy || component.IsDestroyed) return;
        if (component.Enabled) Runtime.Lifecycle.Activate(component);
        else Runtime.Lifecycle.Deactivate(component);
    }

    /// <summary>Recomputes the active-in-hierarchy flag here and below, running the lifecycle calls it changes.</summary>
    internal void RefreshActive()
    {
        var parent = Transform.Parent;
        bool active = _activeSelf && !Held && !IsDestroyed && (parent is null || parent.GameObject.ActiveInHierarchy);
        if (active == ActiveInHierarchy)
        {
            return;
        }
        ActiveInHierarchy = active;
        var lifecycle = Runtime.Lifecycle;
        if (active)
        {
            // Awake and OnEnable of this object's components, then the children's.
            for (int i = 0; i < _components.Count; i++)
            {
                if (!ActiveInHierarchy) return;   // a callback deactivated us
                var c = _components[i];
                if (!c.IsDestroyed) lifecycle.Activate(c);
            }
        }
        else
        {
            for (int i = 0; i < _components.Count; i++)
            {
                if (ActiveInHierarchy) return;    // a callback activated us again
                lifecycle.Deactivate(_components[i]);
            }
        }
        var children = Transform.ChildList;
        for (int i = 0; i < children.Count; i++) children[i].GameObject.RefreshActive();
    }

    /// <summary>Runs OnDisable/OnDestroy for this object and its children and detaches it. Called at the end of the frame.</summary>
    internal void DestroyNow()
    {
        if (IsDestroyed || _dying) return;
        _dying = true;
        var lifecycle = Runtime.Lifecycle;
        var children = Transform.ChildList;
        for (int i = children.Count - 1; i >= 0; i--) children[i].GameObject.DestroyNow();

        for (int i = _components.Count - 1; i >= 0; i--) lifecycle.DestroyComponent(_components[i], detach: false);
        // What those callbacks added to this object goes with it, or it would live on, updating, on a dead object.
        for (int i = children.Count - 1; i >= 0; i--) children[i].GameObject.DestroyNow();
        for (int i = _components.Count - 1; i >= 0; i--) lifecycle.DestroyComponent(_components[i], detach: false);
        ActiveInHierarchy = false;
        IsDestroyed = true;
        Transform.DetachForDestroy();
        // A faulty handler is logged: the rest of this object, and of the frame's destroys, still go.
        try { _destroyCancellation?.Cancel(); }
        catch (Exception e) { Runtime.Log.Exception(e, $"Cancelling the work of \"{Name}\""); }
        _destroyCancellation?.Dispose();
        var destroyed = Destroyed;
        Destroyed = null;
        try { destroyed?.Invoke(this); }
        catch (Exception e) { Runtime.Log.Exception(e, $"Destroyed event of \"{Name}\""); }
    }

    public override string ToString() => Name;
}
