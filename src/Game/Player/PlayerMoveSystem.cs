using Inkguard.Ecs;
using Inkguard.Game.World;

namespace Inkguard.Game.Player;

/// <summary>In play, sends the character toward the finish every frame (so a moving finish is followed) and keeps it running.</summary>
public sealed class PlayerMoveSystem : IEcsUpdateSystem
{
    private readonly GameContext _gameContext;
    private readonly EcsFilter<MonoLinkComponent<PlayerView>, PlayerComponent> _player = null!;
    private readonly EcsFilter<LinkComponent, FinishComponent> _finish = null!;

    public PlayerMoveSystem(GameContext gameContext)
    {
        _gameContext = gameContext;
    }

    public void Run()
    {
        if (_gameContext.GameStage.CurrentStage != EGameStage.Play) return;
        if (_player.IsEmpty || _finish.IsEmpty) return;
        var view = _player.Get1(0).View;
        view.NavMeshAgent.SetDestination(_finish.Get1(0).View.Transform.Position);
        view.OnRun();
    }
}
