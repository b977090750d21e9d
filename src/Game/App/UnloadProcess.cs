using Inkguard.Engine.Core;
using Inkguard.Engine.Scenes;

namespace Inkguard.Game.App;

/// <summary>Unloads a scene, then releases what nothing uses any more, then completes.</summary>
public sealed class UnloadProcess : Process
{
    private readonly Runtime _runtime;
    private readonly string _sceneName;
    private Action? _complete;

    public UnloadProcess(Runtime runtime, string sceneName)
    {
        _runtime = runtime;
        _sceneName = sceneName;
    }

    public string SceneName => _sceneName;

    public override void Do(Action complete)
    {
        _complete = complete;
        _runtime.Scenes.UnloadSceneAsync(_sceneName).Completed += OnUnloaded;
    }

    // The old scene's failure to unload (it was never loaded) does not stop the new one from coming.
    private void OnUnloaded(SceneOperation operation) =>
        _runtime.Scenes.UnloadUnusedAssetsAsync().Completed += _ => _complete?.Invoke();
}
