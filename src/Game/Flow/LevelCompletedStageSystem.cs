using Inkguard.Ecs;
using Inkguard.Engine.Composition;
using Inkguard.Game.Screens;
using Inkguard.Game.Windows;
using Inkguard.Game.World;

namespace Inkguard.Game.Flow;

/// <summary>Won: the tap menu leads on.</summary>
public sealed class LevelCompletedStageSystem : GameStageSystem
{
    private readonly SignalBus _signalBus;
    private EcsWorld _world = null!;

    public LevelCompletedStageSystem(SignalBus signalBus)
    {
        Stage = EGameStage.LevelCompleted;
        _signalBus = signalBus;
    }

    public override EcsWorld World => _world;

    public override EGameStage Stage { get; }

    public override void OnPreEnter()
    {
        // The win is reported here once the level outcome exists.
    }

    public override void OnEnter() => _signalBus.OpenWindow<RunnerMainMenuWindow>(EWindowLayer.Local);

    public override void OnPreExit() => _signalBus.BackWindow(EWindowLayer.Local);
}
