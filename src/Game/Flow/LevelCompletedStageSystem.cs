using System.Globalization;
using Inkguard.Ecs;
using Inkguard.Engine.Composition;
using Inkguard.Game.Enemies;
using Inkguard.Game.Level;
using Inkguard.Game.Player;
using Inkguard.Game.Screens;
using Inkguard.Game.Windows;
using Inkguard.Game.World;

namespace Inkguard.Game.Flow;

/// <summary>
/// Won: the win is reported, the camera takes its state, the finish celebrates, the character dances,
/// every enemy still alive falls, and the tap menu leads on. The record itself changes only when the
/// next level is asked for.
/// </summary>
public sealed class LevelCompletedStageSystem : GameStageSystem
{
    private readonly SignalBus _signalBus;
    private readonly GameContext _gameContext;
    private readonly IAnalyticsService _analytics;
    private readonly EcsFilter<MonoLinkComponent<FinishView>> _finishes = null!;
    private readonly EcsFilter<MonoLinkComponent<PlayerView>> _players = null!;
    private readonly EcsFilter<MonoLinkComponent<EnemyView>>.Exclude<DeathComponent> _livingEnemies = null!;

    public LevelCompletedStageSystem(SignalBus signalBus, GameContext gameContext, IAnalyticsService analytics)
        : base(EGameStage.LevelCompleted)
    {
        _signalBus = signalBus;
        _gameContext = gameContext;
        _analytics = analytics;
    }

    /// <summary>The progression name reported for a won level.</summary>
    public static string ProgressionName(int levelIndex) => string.Format(CultureInfo.InvariantCulture, "Level {0}", levelIndex);

    public override void OnPreEnter()
    {
        // A level has one of each; a bare test level may lack some, and then that step has nothing to act on.
        if (!_gameContext.GameData.IsEmpty)
            _analytics.ProgressionEvent(EProgressionStatus.Complete, ProgressionName(_gameContext.GameData.Get1(0).ValueGameData.CurrentLevelIndex));
        if (!_gameContext.RuntimeData.IsEmpty) _gameContext.RuntimeData.Get1(0).OrvellaCurrentLevel.ProgressionComplete();
        if (!_gameContext.Camera.IsEmpty) ((MainCameraGroup)_gameContext.Camera.Get1(0).View).SetState(EGameStage.LevelCompleted);
        foreach (var i in _finishes) _finishes.Get1(i).View.OnWin();
        foreach (var i in _players) _players.Get1(i).View.OnDance();
        foreach (var i in _livingEnemies) EnemyDeath.Kill(World, _livingEnemies.GetEntity(i));
        _gameContext.SceneData.Runtime.Module<GameCues>().Raise(EGameCue.LevelWon);
    }

    public override void OnEnter() => _signalBus.OpenWindow<RunnerMainMenuWindow>(EWindowLayer.Local);

    public override void OnPreExit() => _signalBus.BackWindow(EWindowLayer.Local);
}
