using Inkguard.Ecs;
using Inkguard.Engine.Physics;
using Inkguard.Engine.Reactive;
using Inkguard.Game.Player;
using Inkguard.Game.World;
using R3;

namespace Inkguard.Game.Level;

/// <summary>
/// Sets the finish up when it is linked: the character's own object entering its trigger completes
/// the level (a collider on one of the character's children does not). A win already reported is not
/// reported again: a level cleared of enemies whose character then walks into the finish has won once.
/// </summary>
public sealed class InitFinishSystem : InitMonoEntitySystem<FinishView>
{
    private readonly GameContext _gameContext;
    private readonly EcsFilter<MonoLinkComponent<PlayerView>, PlayerComponent> _player = null!;

    public InitFinishSystem(GameContext gameContext)
    {
        _gameContext = gameContext;
    }

    protected override void Init(EcsEntity viewEntity, FinishView view) =>
        view.OnTriggerEnterAsObservable()
            .Subscribe(OnEnter)
            .AddTo(view.GameObject);

    private void OnEnter(Collider other)
    {
        if (!_player.TryGetLinkOf(other.GameObject, out _)) return;
        var stage = _gameContext.GameStage.CurrentStage;
        if (stage is EGameStage.LevelCompleted or EGameStage.LoadNextLevel) return;
        _gameContext.GameStage.ChangeStage(EGameStage.LevelCompleted, 0);
    }
}
