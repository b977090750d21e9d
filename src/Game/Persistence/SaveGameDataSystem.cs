using Inkguard.Ecs;
using Inkguard.Engine.Logging;

namespace Inkguard.Game.Persistence;

/// <summary>
/// Turns each save request raised in the level's world into a write: the world's game-data
/// component becomes a new cached record (its value part copied, its item list shared) and the
/// file is written before the step ends. Each request is handled once, then removed.
/// </summary>
public sealed class SaveGameDataSystem : IEcsRunSystem
{
    public const string SavedLogLine = "SAVEE";

    private readonly ICommonGameDataService<CommonGameData> _commonGameDataService;
    private readonly ILog _log;

    // Filled by the world when the system list is initialized.
    private EcsFilter<SaveGameDataEventComponent> _saveRequests = null!;
    private EcsFilter<GameDataComponent> _gameData = null!;
    private EcsWorld _world = null!;

    public SaveGameDataSystem(ICommonGameDataService<CommonGameData> commonGameDataService, ILog log)
    {
        ArgumentNullException.ThrowIfNull(commonGameDataService);
        ArgumentNullException.ThrowIfNull(log);
        _commonGameDataService = commonGameDataService;
        _log = log;
    }

    public void Run()
    {
        // Requests made while walking wait for the next run; each one present now is served once.
        foreach (int i in _saveRequests)
        {
            var request = _saveRequests.GetEntity(i);
            Execute(request);
            _world.Remove<SaveGameDataEventComponent>(request);
        }
    }

    private void Execute(EcsEntity request)
    {
        _ = request;  // which entity asked does not matter
        if (_gameData.IsEmpty)
        {
            _log.Error($"{nameof(SaveGameDataSystem)}: the world has no {nameof(GameDataComponent)}; nothing was saved.");
            return;
        }
        var record = new CommonGameData { GameData = _gameData.Get1(0) };
        _commonGameDataService.Save(record);
        _log.Info(SavedLogLine);
    }
}
