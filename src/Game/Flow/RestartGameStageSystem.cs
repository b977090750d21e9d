using Inkguard.Ecs;
using Inkguard.Engine.Composition;
using Inkguard.Engine.Tweening;
using Inkguard.Game.Windows;
using Inkguard.Game.World;

namespace Inkguard.Game.Flow;

/// <summary>
/// Replays the lost level without reloading it: every view that can reset itself does so, the menu
/// closes, the publisher's level is reset and the level waits for a tap again. The record is untouched.
/// </summary>
public sealed class RestartGameStageSystem : GameStageSystem
{
    private readonly SignalBus _signalBus;
    private readonly IGameStageService _stageService;
    private readonly GameContext _gameContext;
    private readonly EcsFilter<ReinitializableComponent> _reinitializables = null!;

    public RestartGameStageSystem(SignalBus signalBus, IGameStageService stageService, GameContext gameContext)
        : base(EGameStage.Restart)
    {
        _signalBus = signalBus;
        _stageService = stageService;
        _gameContext = gameContext;
    }

    public override void OnEnter()
    {
        // Killed before the resets, so the tweens the resets start (the camera's glide back) run.
        _gameContext.SceneData.Runtime.Tweens().KillAll();
        foreach (var i in _reinitializables) _reinitializables.Get1(i).Value.Reinitialize();
        _signalBus.BackWindow(EWindowLayer.Local);
        if (!_gameContext.RuntimeData.IsEmpty) _gameContext.RuntimeData.Get1(0).OrvellaCurrentLevel.Reset();
        _stageService.ChangeStage(EGameStage.GameStart, 0);
    }
}
