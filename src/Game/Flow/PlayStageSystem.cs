using Inkguard.Ecs;
using Inkguard.Engine.Composition;
using Inkguard.Game.Player;
using Inkguard.Game.Windows;
using Inkguard.Game.World;

namespace Inkguard.Game.Flow;

/// <summary>Playing: the in-game window is open.</summary>
public sealed class PlayStageSystem : GameStageSystem
{
    private readonly SignalBus _signalBus;
    private EcsWorld _world = null!;

    public PlayStageSystem(SignalBus signalBus)
    {
        Stage = EGameStage.Play;
        _signalBus = signalBus;
    }

    public override EcsWorld World => _world;

    public override EGameStage Stage { get; }

    public override void OnPreEnter()
    {
        // The camera group switches to its play state here once the camera rig exists.
    }

    public override void OnEnter() => _signalBus.OpenWindow<GameHudWindow>(EWindowLayer.Local);
}
