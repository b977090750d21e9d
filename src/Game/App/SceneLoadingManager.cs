using Inkguard.Engine.Composition;
using Inkguard.Engine.Core;
using Inkguard.Engine.Scenes;
using Inkguard.Game.World;

namespace Inkguard.Game.App;

/// <summary>
/// Changes scene behind the black fade: cover, load the empty intermediate scene, unload the old
/// scene, load the new one, unload the intermediate one, run the new scene's level context, wait a
/// few frames, uncover. One load at a time: a load asked for while another is under way is refused.
/// </summary>
public sealed class SceneLoadingManager : ISceneLoadingManager
{
    /// <summary>The scene object that holds a level's composition context.</summary>
    public const string GameContextName = "[GAME CONTEXT]";

    /// <summary>The empty scene that stands between two others while they change.</summary>
    public const string LoadingSceneName = "LoadingScene";

    /// <summary>Frames between the level context's start and the fade back.</summary>
    public const int SettleFrames = 15;

    private readonly SignalBus _signalBus;
    private readonly Runtime _runtime;
    private LoadingProcessor? _processor;
    private string? _loading;

    public SceneLoadingManager(SignalBus signalBus, DiContainer container)
    {
        _signalBus = signalBus;
        _runtime = container.Runtime;
        CurrentScene = _runtime.Scenes.ActiveSceneName;
    }

    /// <summary>The scene the next load unloads.</summary>
    public string CurrentScene { get; private set; }

    /// <summary>The pipeline of the latest load (none before the first).</summary>
    public LoadingProcessor? Processor => _processor;

    public bool IsLoading => _processor is { IsRunning: true };

    public void LoadScene(string name)
    {
        if (IsLoading)
        {
            _runtime.Log.Warning($"[SceneLoadingManager] \"{name}\" is not loaded: \"{_loading}\" is still loading.");
            return;
        }
        _loading = name;
        // Each level numbers its entities from 0.
        UidGenerator.Clear();
        _processor = new LoadingProcessor();
        _processor
            .AddProcess(new ProjectWindowBack(_signalBus, _runtime, isShow: true))
            .AddProcess(new LoadingProcess(_runtime, LoadingSceneName, LoadSceneMode.Additive))
            .AddProcess(new UnloadProcess(_runtime, CurrentScene))
            .AddProcess(new LoadingProcess(_runtime, name, LoadSceneMode.Additive))
            .AddProcess(new UnloadProcess(_runtime, LoadingSceneName))
            .AddProcess(new RunContextProcess(_runtime, GameContextName))
            .AddProcess(new DelayProcess(_runtime, SettleFrames))
            .AddProcess(new ProjectWindowBack(_signalBus, _runtime, isShow: false));
        _processor.DoProcess();
        CurrentScene = name;
    }
}
