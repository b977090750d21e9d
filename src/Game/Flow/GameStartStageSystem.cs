using Inkguard.Engine.Composition;
using Inkguard.Game.Screens;
using Inkguard.Game.Windows;
using Inkguard.Game.World;

namespace Inkguard.Game.Flow;

/// <summary>Waits for the first tap: the tap menu is open.</summary>
public sealed class GameStartStageSystem : GameStageSystem
{
    private readonly SignalBus _signalBus;

    public GameStartStageSystem(SignalBus signalBus)
        : base(EGameStage.GameStart)
    {
        _signalBus = signalBus;
    }

    public override void OnPreEnter()
    {
        // The run's star count goes back to 0 here once the run data exists.
    }

    public override void OnEnter() => _signalBus.OpenWindow<RunnerMainMenuWindow>(EWindowLayer.Local);

    // Closes the tap menu.
    public override void OnPreExit() => _signalBus.BackWindow(EWindowLayer.Local);
}
