/*
 * Switches the first linked main camera to its Play state on pre-enter, then opens the HUD window
 * on the local layer on enter.
 */
using Inkguard.Ecs;
using Inkguard.Engine.Composition;
using Inkguard.Game.Player;
using Inkguard.Game.Windows;
using Inkguard.Game.World;

namespace Inkguard.Game.Flow;

/// <summary>Playing: the camera takes its play state and the in-game window is open.</summary>
public sealed class PlayStageSystem : GameStageSystem
{
    private readonly SignalBus _signalBus;
    private readonly EcsFilter<MonoLinkComponent<MainCameraGroup>> _cameraGroup = null!;

    public PlayStageSystem(SignalBus signalBus)
        : base(EGameStage.Play)
    {
        _signalBus = signalBus;
    }

    public override void OnPreEnter()
    {
        // With no camera linked the switch is skipped, and entering the stage still opens the HUD.
        if (!_cameraGroup.IsEmpty) _cameraGroup.Get1(0).View.SetState(EGameStage.Play);
    }

    public override void OnEnter() => _signalBus.OpenWindow<GameHudWindow>(EWindowLayer.Local);
}
