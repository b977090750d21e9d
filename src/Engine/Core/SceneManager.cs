namespace Inkguard.Engine.Core;

/// <summary>
/// The loaded scenes, the build list, and asynchronous loads and unloads. Operations run one
/// at a time, in the order asked, at the end of a frame later than the one they were asked in.
/// </summary>
public sealed class SceneManager
{
    public const string PersistentSceneName = "DontDestroyOnLoad";

    private readonly Runtime _runtime;
    private readonly List<ISceneSource> _sources = new();
    private readonly List<Scene> _scenes = new();
    private readonly Queue<(SceneOperation Op, Action Work)> _pending = new();
    private int _nextHandle;
    private Scene? _active;

    internal SceneManager(Runtime runtime)
    {
        _runtime = runtime;
        Persistent = new Scene(runtime, PersistentSceneName, _nextHandle++);
    }

    /// <summary>The scene that holds objects that survive scene loads.</summary>
    public Scene Persistent { get; }

    public Scene ActiveScene => _active ??= CreateScene("Untitled");
    public string ActiveSceneName => ActiveScene.Name;
    public IReadOnlyList<Scene> LoadedScenes => _scenes;
    public bool HasPendingOperations => _pending.Count > 0;

    /// <summary>Raised after a scene's objects were built and got their Awake and OnEnable.</summary>
    public event Action<Scene>? SceneLoaded;
    /// <summary>Raised before a scene's objects are destroyed.</summary>
    public event Action<Scene>? SceneUnloading;
    public event Action<Scene>? SceneUnloaded;
    /// <summary>Raised when unused assets are released (caches may drop what no scene uses).</summary>
    public event Action? UnusedAssetsReleased;
    /// <summary>
    /// Raised when a scene operation asked for in an earlier frame failed (after it is logged), so a
    /// host can end a run whose level could not be read instead of leaving it on a black screen.
    /// </summary>
    public event Action<string, Exception>? OperationFailed;

    public void AddSource(ISceneSource source) => _sources.Add(source);

    /// <summary>Every scene that can be loaded, in the order of the sources.</summary>
    public IReadOnlyList<string> BuildList => _sources.SelectMany(s => s.SceneNames).Distinct().ToList();

    public bool IsInBuild(string sceneName) => FindSource(sceneName) is not null;

    public Scene? GetSceneByName(string name)
    {
        foreach (var s in _scenes)
            if (s.Name == name) return s;
        return null;
    }

    public void SetActiveScene(Scene scene)
    {
        if (!scene.IsLoaded || scene == Persistent) throw new InvalidOperationException($"Scene \"{scene.Name}\" cannot be the active scene.");
        _active = scene;
    }

    /// <summary>An empty scene, loaded at once.</summary>
    public Scene CreateScene(string name)
    {
        var scene = new Scene(_runtime, name, _nextHandle++);
        _scenes.Add(scene);
        _active ??= scene;
        return scene;
    }

    /// <summary>Moves a root object (and its children) into the scene that survives loads.</summary>
    public void DontDestroyOnLoad(GameObject go)
    {
        var root = go.Transform.Root;
        if (root.GameObject.Scene == Persistent) return;
        root.GameObject.Scene.RootList.Remove(root);
        root.MoveToScene(Persistent);
        Persistent.RootList.Add(root);
    }

    public SceneOperation LoadSceneAsync(string sceneName, LoadSceneMode mode = LoadSceneMode.Additive)
    {
        var op = new SceneOperation(sceneName, _runtime.Time.FrameCount);
        _pending.Enqueue((op, () => LoadNow(sceneName, mode)));
        return op;
    }

    public SceneOperation UnloadSceneAsync(string sceneName)
    {
        var op = new SceneOperation(sceneName, _runtime.Time.FrameCount);
        _pending.Enqueue((op, () =>
        {
            var scene = GetSceneByName(sceneName) ?? throw new InvalidOperationException($"Scene \"{sceneName}\" is not loaded.");
            UnloadNow(scene);
        }));
        return op;
    }

    public SceneOperation UnloadUnusedAssetsAsync()
    {
        var op = new SceneOperation("", _runtime.Time.FrameCount);
        _pending.Enqueue((op, () => UnusedAssetsReleased?.Invoke()));
        return op;
    }

    /// <summary>Loads a scene at once (start-up, tests). Its objects are awake when this returns.</summary>
    public Scene LoadSceneNow(string sceneName, LoadSceneMode mode = LoadSceneMode.Single) => LoadNow(sceneName, mode);

    public void UnloadSceneNow(Scene scene) => UnloadNow(scene);

    private Scene LoadNow(string sceneName, LoadSceneMode mode)
    {
        var source = FindSource(sceneName) ?? throw new InvalidOperationException($"Scene \"{sceneName}\" is not in the build.");
        if (mode == LoadSceneMode.Single)
        {
            foreach (var old in _scenes.ToArray()) UnloadNow(old);
        }
        var scene = new Scene(_runtime, sceneName, _nextHandle++);
        _scenes.Add(scene);
        // Active before its objects wake, so what they make lands in it (not in a stray empty scene).
        if (_active is null || mode == LoadSceneMode.Single) _active = scene;
        try
        {
            source.Build(scene);
        }
        catch
        {
            UnloadNow(scene);
            throw;
        }
        foreach (var root in scene.RootList.ToArray())
            if (root.GameObject.Held) Scene.Release(root.GameObject);
        SceneLoaded?.Invoke(scene);
        return scene;
    }

    private void UnloadNow(Scene scene)
    {
        if (!scene.IsLoaded) return;
        SceneUnloading?.Invoke(scene);
        foreach (var root in scene.RootList.ToArray()) root.GameObject.DestroyNow();
        scene.IsLoaded = false;
        _scenes.Remove(scene);
        if (_active == scene) _active = _scenes.Count > 0 ? _scenes[0] : null;
        SceneUnloaded?.Invoke(scene);
    }

    private ISceneSource? FindSource(string name)
    {
        foreach (var s in _sources)
            if (s.Contains(name)) return s;
        return null;
    }

    /// <summary>End of frame: runs the oldest operation asked for in an earlier frame.</summary>
    internal void RunPending()
    {
        if (_pending.Count == 0) return;
        var (op, work) = _pending.Peek();
        if (op.RequestedFrame >= _runtime.Time.FrameCount) return;
        _pending.Dequeue();
        Exception? error = null;
        try { work(); }
        catch (Exception e)
        {
            error = e;
            _runtime.Log.Exception(e, $"Scene operation \"{op.SceneName}\"");
            try { OperationFailed?.Invoke(op.SceneName, e); }
            catch (Exception handler) { _runtime.Log.Exception(handler, $"Failure handler of scene operation \"{op.SceneName}\""); }
        }
        // A faulty completion handler is logged like any other fault of the frame; the game goes on.
        try { op.Finish(error); }
        catch (Exception e) { _runtime.Log.Exception(e, $"Completion of scene operation \"{op.SceneName}\""); }
    }
}
