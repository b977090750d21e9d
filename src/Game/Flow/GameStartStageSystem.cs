using Inkguard.Ecs;
using Inkguard.Engine.Composition;
using Inkguard.Game.Screens;
using Inkguard.Game.Windows;
using Inkguard.Game.World;

namespace Inkguard.Game.Flow;

/// <summary>Waits for the first tap: the tap menu is open.</summary>
public sealed class GameStartStageSystem : GameStageSystem
{
    private readonly SignalBus _signalBus;
    private readonly EcsFilter<RuntimeDataComponent> _runtimeData = null!;

    public GameStartStageSystem(SignalBus signalBus)
        : base(EGameStage.GameStart)
    {
        _signalBus = signalBus;
    }

    /// <summary>A new run (the level's first, or one after a restart) starts with no stars.</summary>
    public override void OnPreEnter()
    {
        foreach (var i in _runtimeData) _runtimeData.Get1(i).StarsEarnedThisRun = 0;
    }

    public override void OnEnter() => _signalBus.OpenWindow<RunnerMainMenuWindow>(EWindowLayer.Local);

    // Closes the tap menu.
    public override void OnPreExit() => _signalBus.BackWindow(EWindowLayer.Local);
}
