using Inkguard.Engine.Core;
using Inkguard.Engine.Scenes;

namespace Inkguard.Game.App;

/// <summary>Loads a scene in the background and completes when it is in place.</summary>
public sealed class LoadingProcess : Process
{
    private readonly Runtime _runtime;
    private readonly string _sceneName;
    private readonly LoadSceneMode _mode;
    private SceneOperation? _operation;
    private Action? _complete;

    public LoadingProcess(Runtime runtime, string sceneName, LoadSceneMode mode)
    {
        _runtime = runtime;
        _sceneName = sceneName;
        _mode = mode;
    }

    public string SceneName => _sceneName;

    public override void Do(Action complete)
    {
        _complete = complete;
        _operation = _runtime.Scenes.LoadSceneAsync(_sceneName, _mode);
        _operation.Completed += OnCompleted;
    }

    private void OnCompleted(SceneOperation operation)
    {
        operation.Completed -= OnCompleted;
        // A scene that failed to load has been reported by the engine; the screen stays covered.
        if (operation.Error is not null) return;
        _complete?.Invoke();
    }
}
