namespace Inkguard.Engine.Core;

/// <summary>
/// A piece of behaviour or data on a scene object. Lifecycle, in order: Awake (once, when the
/// object is first active), OnEnable, Start (once, before the first Update), Update and LateUpdate
/// every frame while enabled and active, OnDisable, OnDestroy (at the end of the frame the object
/// or component was destroyed in).
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    private GameObject? _gameObject;

    internal bool Awoken;
    internal bool Started;
    internal bool Live;            // OnEnable ran and OnDisable has not
    internal bool DestroyQueued;
    internal int UpdateSlot = -1;
    internal int LateSlot = -1;
    internal int StartSlot = -1;

    /// <summary>On a scene object (a component made with new is not, until it is added).</summary>
    internal bool IsAttached => _gameObject is not null;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not on a scene object.");
    public Transform Transform => GameObject.Transform;
    public Runtime Runtime => GameObject.Runtime;
    public string Name => GameObject.Name;

    /// <summary>Two components on one object share the object's id.</summary>
    public int InstanceId => GameObject.InstanceId;

    public bool IsDestroyed { get; internal set; }

    /// <summary>Enabled components of active objects get their per-frame calls.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            if (this is Transform) throw new InvalidOperationException("A transform cannot be disabled.");
            _enabled = value;
            _gameObject?.OnComponentEnabledChanged(this);
        }
    }

    /// <summary>Enabled, on an object that is active in the hierarchy, and not destroyed.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && _gameObject is { ActiveInHierarchy: true };

    internal void AttachTo(GameObject gameObject) => _gameObject = gameObject;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInParent<T>(includeInactive);

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    public override string ToString() => _gameObject is null ? GetType().Name : $"{_gameObject.Name} ({GetType().Name})";
}
