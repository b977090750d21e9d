using System.Globalization;
using Inkguard.Ecs;
using Inkguard.Engine.Reactive;
using Inkguard.Game.World;

namespace Inkguard.Game.Flow;

/// <summary>
/// Changes the level's stage in two phases: pre-exit and pre-enter, then exit and enter, with an
/// optional transition in real time between them. While a change is under way further requests are
/// refused. Every step is logged with "STAGE: ".
/// </summary>
public sealed class GameStageService : IGameStageService, IEcsInitSystem, IEcsDestroySystem
{
    /// <summary>The warning when a change is asked for while another is under way ({0}: the stage asked for).</summary>
    public const string BusyRefusalFormat = "Can't change stage while transition : TargetStage : {0}";

    /// <summary>The warning when the transition stage itself is asked for ({0}: the stage asked for).</summary>
    public const string TransitionRefusalFormat = "Can't directly change on Transition : TargetStage : {0}";

    private readonly SceneData _sceneData;
    private EcsWorld _world = null!;
    private EcsFilter<StageHandlerComponent> _stages = null!;
    private EcsFilter<StageHandlerComponent, ActiveComponent> _activeStage = null!;
    private bool _inTransition;
    private IDisposable? _pendingTransition;

    public GameStageService(SceneData sceneData)
    {
        _sceneData = sceneData;
    }

    /// <summary>The stage that was active when the last change began.</summary>
    public EGameStage LastStage { get; private set; } = EGameStage.Empty;

    public EGameStage CurrentStage =>
        _activeStage is null || _activeStage.IsEmpty ? EGameStage.Empty : _activeStage.Get1(0).Stage;

    public void Init()
    {
    }

    public void ChangeStage(EGameStage stage, float transitionTime)
    {
        var log = _sceneData.Runtime.Log;
        if (_inTransition)
        {
            log.Warning(string.Format(CultureInfo.InvariantCulture, BusyRefusalFormat, stage));
            return;
        }
        if (stage == EGameStage.Transition)
        {
            log.Warning(string.Format(CultureInfo.InvariantCulture, TransitionRefusalFormat, stage));
            return;
        }
        _inTransition = true;

        var found = EGameStage.Empty;
        Action? preEnter = null;
        foreach (var i in _stages)
        {
            ref var handler = ref _stages.Get1(i);
            if (handler.Stage != stage) continue;
            found = handler.Stage;
            preEnter = handler.OnPreEnter;
            break;
        }

        var current = EGameStage.Empty;
        Action? preExit = null;
        if (!_activeStage.IsEmpty)
        {
            ref var handler = ref _activeStage.Get1(0);
            current = handler.Stage;
            preExit = handler.OnPreExit;
            LastStage = current;
            _world.Remove<ActiveComponent>(_activeStage.GetEntity(0));
        }
        foreach (var i in _stages)
            if (_stages.Get1(i).Stage == EGameStage.Transition) _world.GetOrAdd<ActiveComponent>(_stages.GetEntity(i));

        log.Info($"STAGE: PreExit {current}");
        preExit?.Invoke();
        log.Info($"STAGE: PreEnter {found}");
        preEnter?.Invoke();
        log.Info("STAGE: ------------- ENTER TRANSITION -----------------");

        if (transitionTime <= 0)
        {
            DoChange(stage);
            return;
        }
        // Real time, so a paused game still finishes its transition; it dies with the level's anchor.
        _pendingTransition = _sceneData.Runtime.Reactive().After(transitionTime, _sceneData.GameObject, () =>
        {
            _pendingTransition = null;
            DoChange(stage);
        }, TimerClock.Unscaled);
    }

    private void DoChange(EGameStage target)
    {
        var exited = EGameStage.Empty;
        var entered = EGameStage.Empty;
        Action? onExit = null;
        Action? onEnter = null;
        foreach (var i in _stages)
        {
            var handler = _stages.Get1(i);
            var entity = _stages.GetEntity(i);
            if (handler.Stage == LastStage)
            {
                onExit = handler.OnExit;
                exited = handler.Stage;
            }
            if (handler.Stage == target)
            {
                onEnter = handler.OnEnter;
                entered = handler.Stage;
                _world.GetOrAdd<ActiveComponent>(entity);
            }
            if (handler.Stage == EGameStage.Transition) _world.Remove<ActiveComponent>(entity);
        }
        // Cleared before the callbacks, so that an enter step may itself ask for the next stage.
        _inTransition = false;

        var log = _sceneData.Runtime.Log;
        log.Info("STAGE: ------------- EXIT TRANSITION -----------------");
        log.Info($"STAGE: Exit {exited}");
        onExit?.Invoke();
        log.Info($"STAGE: Enter {entered}");
        onEnter?.Invoke();
    }

    /// <summary>The level is going: a pending transition must not finish in a world that is gone.</summary>
    public void Destroy()
    {
        _pendingTransition?.Dispose();
        _pendingTransition = null;
    }
}
