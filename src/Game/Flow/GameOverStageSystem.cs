using Inkguard.Ecs;
using Inkguard.Engine.Composition;
using Inkguard.Game.Screens;
using Inkguard.Game.Windows;
using Inkguard.Game.World;

namespace Inkguard.Game.Flow;

/// <summary>Lost: the tap menu offers a retry.</summary>
public sealed class GameOverStageSystem : GameStageSystem
{
    private readonly SignalBus _signalBus;
    private EcsWorld _world = null!;

    public GameOverStageSystem(SignalBus signalBus)
    {
        Stage = EGameStage.GameOver;
        _signalBus = signalBus;
    }

    public override EcsWorld World => _world;

    public override EGameStage Stage { get; }

    public override void OnPreEnter()
    {
        // The loss is reported and the character's fall shown here once the level outcome exists.
    }

    public override void OnEnter() => _signalBus.OpenWindow<RunnerMainMenuWindow>(EWindowLayer.Local);

    public override void OnExit() => _signalBus.BackWindow(EWindowLayer.Local);
}
