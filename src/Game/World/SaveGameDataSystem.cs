using Inkguard.Ecs;
using Inkguard.Engine.Composition;
using Inkguard.Engine.Logging;
using Inkguard.Game.Persistence;

namespace Inkguard.Game.World;

/// <summary>
/// Turns each save request raised in the level's world into a write: the world's game-data
/// component becomes a new cached record (its value part copied, its item list shared) and the
/// file is written before the step ends. Each request is handled once, then removed.
/// </summary>
public sealed class SaveGameDataSystem : ReactiveSystem<SaveGameDataEventComponent>
{
    public const string SavedLogLine = "SAVEE";

    private readonly ICommonGameDataService<CommonGameData> _commonGameDataService;
    private readonly ILog _log;

    // Filled by the world when the system list is initialized.
    private EcsFilter<SaveGameDataEventComponent> _saveRequests = null!;
    private EcsFilter<GameDataComponent> _gameData = null!;

    public SaveGameDataSystem(ICommonGameDataService<CommonGameData> commonGameDataService, DiContainer container)
        : this(commonGameDataService, container.Runtime.Log)
    {
    }

    internal SaveGameDataSystem(ICommonGameDataService<CommonGameData> commonGameDataService, ILog log)
    {
        ArgumentNullException.ThrowIfNull(commonGameDataService);
        ArgumentNullException.ThrowIfNull(log);
        _commonGameDataService = commonGameDataService;
        _log = log;
    }

    public override EcsFilter<SaveGameDataEventComponent> ReactiveFilter => _saveRequests;

    /// <summary>Which entity asked does not matter: the record is the world's one game-data component.</summary>
    protected override void Execute(EcsEntity entity)
    {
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
