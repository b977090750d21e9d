using Inkguard.Ecs;
using Inkguard.Engine.Composition;
using Inkguard.Game.Persistence;
using Inkguard.Game.Player;
using Inkguard.Game.Screens;
using Inkguard.Game.Windows;
using Inkguard.Game.World;

namespace Inkguard.Game.Flow;

/// <summary>Lost: the camera takes its state, the device gives a short jolt, the loss is reported, and the tap menu offers a retry.</summary>
public sealed class GameOverStageSystem : GameStageSystem
{
    /// <summary>Length of the jolt on a loss.</summary>
    public const long LossVibrationMilliseconds = 25;

    private readonly SignalBus _signalBus;
    private readonly IVibrationService _vibrationService;
    private readonly GameContext _gameContext;
    private readonly EcsFilter<GameDataComponent> _gameData = null!;
    private readonly EcsFilter<MonoLinkComponent<MainCameraGroup>> _cameraGroup = null!;

    public GameOverStageSystem(SignalBus signalBus, IVibrationService vibrationService, GameContext gameContext)
        : base(EGameStage.GameOver)
    {
        _signalBus = signalBus;
        _vibrationService = vibrationService;
        _gameContext = gameContext;
    }

    public override void OnPreEnter()
    {
        // A level has one of each; a bare test level may lack some, and then that step has nothing to act on.
        if (!_cameraGroup.IsEmpty) _cameraGroup.Get1(0).View.SetState(EGameStage.GameOver);
        if (!_gameData.IsEmpty) _vibrationService.Vibrate(_gameData.Get1(0).ValueGameData, LossVibrationMilliseconds);
        if (!_gameContext.RuntimeData.IsEmpty) _gameContext.RuntimeData.Get1(0).OrvellaCurrentLevel.ProgressionFailed();
        _gameContext.SceneData.Runtime.Module<GameCues>().Raise(EGameCue.LevelLost);
    }

    public override void OnEnter() => _signalBus.OpenWindow<RunnerMainMenuWindow>(EWindowLayer.Local);

    public override void OnExit() => _signalBus.BackWindow(EWindowLayer.Local);
}
