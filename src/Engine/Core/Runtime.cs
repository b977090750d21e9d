using Inkguard.Engine.Input;
using Inkguard.Engine.Logging;
using Inkguard.Engine.Timing;

namespace Inkguard.Engine.Core;

/// <summary>
/// The engine: clocks, input, scenes, modules and the frame loop. One per game (tests make
/// their own). Everything runs on the thread that calls <see cref="Frame"/>.
///
/// One frame, in order: input; fixed steps (0.02 s each, while the accumulator holds one);
/// timers; components' Update then tickables; motion (agents, animators, tweens); LateUpdate;
/// end of frame (destroyed objects go, one scene operation runs). The host then draws.
/// </summary>
public sealed class Runtime : IDisposable
{
    /// <summary>At most this many fixed steps per frame, so a long stall does not snowball.</summary>
    public const int MaxFixedStepsPerFrame = 8;

    private readonly Dictionary<Type, IRuntimeModule> _modules = new();
    private readonly List<IRuntimeModule> _moduleOrder = new();
    private readonly List<(int Order, int Seq, IFrameStep Step)>[] _steps;
    private readonly List<GameObject> _destroyQueue = new();
    private readonly List<Component> _componentDestroyQueue = new();
    private int _stepSeq;
    private double _fixedAccumulator;
    private bool _disposed;

    public Runtime(Log? log = null)
    {
        Log = log ?? new Log();
        Lifecycle = new Lifecycle(Log);
        Scenes = new SceneManager(this);
        var phases = Enum.GetValues<FramePhase>();
        _steps = new List<(int, int, IFrameStep)>[phases.Length];
        for (int i = 0; i < _steps.Length; i++) _steps[i] = new();
    }

    public Log Log { get; }
    public FrameTime Time { get; } = new();
    public InputState Input { get; } = new();
    /// <summary>The run's one source of chance; the host seeds it at start (a test's runtime starts from seed 0).</summary>
    public RandomSource Random { get; } = new();
    public Screen Screen { get; } = new();
    public SceneManager Scenes { get; }

    /// <summary>The game asked to end: the host stops after this frame, as when its window is closed.</summary>
    public bool QuitRequested { get; private set; }

    public void RequestQuit() => QuitRequested = true;
    internal Lifecycle Lifecycle { get; }

    /// <summary>Raised when a transform moves among its siblings (UI draw order follows sibling order).</summary>
    public event Action<Transform>? SiblingOrderChanged;

    internal void RaiseSiblingOrderChanged(Transform t) => SiblingOrderChanged?.Invoke(t);

    // ---- modules and frame steps ----

    /// <summary>The runtime's module of type <typeparamref name="T"/>, made and attached on first use.</summary>
    public T Module<T>() where T : class, IRuntimeModule, new()
    {
        if (_modules.TryGetValue(typeof(T), out var m)) return (T)m;
        var module = new T();
        _modules[typeof(T)] = module;
        _moduleOrder.Add(module);
        module.Attach(this);
        return module;
    }

    public bool TryGetModule<T>(out T module) where T : class, IRuntimeModule
    {
        if (_modules.TryGetValue(typeof(T), out var m)) { module = (T)m; return true; }
        module = null!;
        return false;
    }

    /// <summary>Hooks a step into a phase; steps of a phase run by order, then by when they were added.</summary>
    public void AddStep(FramePhase phase, IFrameStep step, int order = 0)
    {
        var list = _steps[(int)phase];
        list.Add((order, _stepSeq++, step));
        list.Sort(static (a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Seq.CompareTo(b.Seq));
    }

    public void RemoveStep(FramePhase phase, IFrameStep step)
    {
        var list = _steps[(int)phase];
        for (int i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i].Step, step)) { list.RemoveAt(i); return; }
    }

    // ---- objects ----

    /// <summary>Creates an active object under <paramref name="parent"/>, or at the root of the active scene.</summary>
    public GameObject CreateObject(string name, Transform? parent = null) =>
        (parent?.GameObject.Scene ?? Scenes.ActiveScene).CreateObject(name, parent);

    /// <summary>Destroys the object and its children at the end of this frame.</summary>
    public void Destroy(GameObject go)
    {
        if (go.IsDestroying) return;
        go.DestroyQueued = true;
        _destroyQueue.Add(go);
    }

    /// <summary>Removes one component at the end of this frame.</summary>
    public void Destroy(Component component)
    {
        if (component is Transform) throw new InvalidOperationException("A transform goes with its object; destroy the object instead.");
        if (component.IsDestroyed || component.DestroyQueued) return;
        component.DestroyQueued = true;
        _componentDestroyQueue.Add(component);
    }

    /// <summary>Destroys at once, skipping the end-of-frame wait (scene unloads, tools).</summary>
    public void DestroyImmediate(GameObject go) => go.DestroyNow();

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var scene in AllScenes())
            foreach (var root in scene.RootList)
            {
                var found = root.GameObject.GetComponentInChildren<T>(includeInactive);
                if (found is not null) return found;
            }
        return null;
    }

    /// <summary>Every component of the type, in scene order (scenes in load order, then depth first by siblings).</summary>
    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        foreach (var scene in AllScenes())
            foreach (var root in scene.RootList)
                root.GameObject.CollectInChildren(results, includeInactive);
        return results;
    }

    private IEnumerable<Scene> AllScenes()
    {
        foreach (var s in Scenes.LoadedScenes) yield return s;
        yield return Scenes.Persistent;
    }

    // ---- the frame ----

    /// <summary>Runs one frame of <paramref name="deltaSeconds"/> of real time.</summary>
    public void Frame(float deltaSeconds)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (deltaSeconds < 0 || float.IsNaN(deltaSeconds)) throw new ArgumentOutOfRangeException(nameof(deltaSeconds));

        var time = Time;
        time.FrameCount++;
        time.UnscaledDeltaTime = deltaSeconds;
        time.DeltaTime = deltaSeconds * time.TimeScale;
        time.UnscaledTime += deltaSeconds;
        time.Time += time.DeltaTime;

        Input.BeginFrame();
        RunSteps(FramePhase.Input);

        _fixedAccumulator += time.DeltaTime;
        int fixedSteps = 0;
        float frameDelta = time.DeltaTime;
        while (_fixedAccumulator >= FrameTime.FixedStep - 1e-7)
        {
            _fixedAccumulator -= FrameTime.FixedStep;
            if (++fixedSteps > MaxFixedStepsPerFrame)
            {
                _fixedAccumulator = 0;
                break;
            }
            time.InFixedStep = true;
            time.DeltaTime = FrameTime.FixedStep;
            RunSteps(FramePhase.FixedStep);
            time.InFixedStep = false;
            time.DeltaTime = frameDelta;
        }

        RunSteps(FramePhase.Timers);
        Lifecycle.RunUpdate();
        RunSteps(FramePhase.Tick);
        RunSteps(FramePhase.Motion);
        Lifecycle.RunLateUpdate();
        RunSteps(FramePhase.Late);

        FlushDestroyed();
        Scenes.RunPending();
        RunSteps(FramePhase.EndOfFrame);
    }

    private void RunSteps(FramePhase phase)
    {
        var list = _steps[(int)phase];
        int i = 0;
        while (i < list.Count)
        {
            var (order, seq, step) = list[i];
            try { step.Run(phase); }
            catch (Exception e) { Log.Exception(e, $"{phase} step {step.GetType().Name}"); }
            if (i < list.Count && list[i].Seq == seq)
            {
                i++;
                continue;
            }
            // A step added, removed or made a module (which hooks its own steps): go on with the first
            // step that comes after this one, so none runs twice; one added ahead of it waits a frame.
            i = 0;
            while (i < list.Count && (list[i].Order < order || (list[i].Order == order && list[i].Seq <= seq))) i++;
        }
    }

    /// <summary>Destroys what was marked this frame. Destroying during OnDestroy queues for the next frame.</summary>
    internal void FlushDestroyed()
    {
        if (_componentDestroyQueue.Count > 0)
        {
            var components = _componentDestroyQueue.ToArray();
            _componentDestroyQueue.Clear();
            foreach (var c in components) Lifecycle.DestroyComponent(c, detach: true);
        }
        if (_destroyQueue.Count > 0)
        {
            var objects = _destroyQueue.ToArray();
            _destroyQueue.Clear();
            foreach (var go in objects) go.DestroyNow();
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        foreach (var scene in Scenes.LoadedScenes.ToArray()) Scenes.UnloadSceneNow(scene);
        foreach (var root in Scenes.Persistent.RootList.ToArray()) root.GameObject.DestroyNow();
        for (int i = _moduleOrder.Count - 1; i >= 0; i--) (_moduleOrder[i] as IDisposable)?.Dispose();
        Lifecycle.Clear();
        _disposed = true;
    }
}
