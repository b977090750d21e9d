using Inkguard.Engine.Composition;
using Inkguard.Engine.Storage;
using Inkguard.Game.Persistence;
using Inkguard.Game.World;

namespace Inkguard.Game.App;

/// <summary>
/// The splash scene's one job: check the saved record (a record of another save format is replaced by
/// a fresh one) and load the level of the saved map, or map 0 when this build has no scene for it.
/// </summary>
public sealed class SplashLoadGameInitializer : IInitializable
{
    private readonly SignalBus _signalBus;
    [Inject] private ICommonGameDataService<CommonGameData> _gameData = null!;
    [Inject] private ISceneLoadingManager _sceneLoadingManager = null!;
    [Inject] private DiContainer _container = null!;
    [Inject(Optional = true)] private StartLevelRequest? _startLevel = null;
    private readonly int _updateVersionShot = GameDataVersion.Current;

    public SplashLoadGameInitializer(SignalBus signalBus)
    {
        _signalBus = signalBus;
    }

    public SignalBus SignalBus => _signalBus;

    public int UpdateVersionShot => _updateVersionShot;

    public void Initialize()
    {
        var runtime = _container.Runtime;
        int map = CommonGameDataStartup.PrepareRecord(_gameData, runtime.Module<StorageModule>().Preferences, runtime.Scenes.IsInBuild, DateTime.Now);
        _sceneLoadingManager.LoadScene(_startLevel?.SceneName ?? CommonGameDataStartup.LevelSceneName(map));
    }
}
