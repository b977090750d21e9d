using Inkguard.Ecs;
using Inkguard.Engine.Physics;
using Inkguard.Engine.Reactive;
using Inkguard.Game.World;
using R3;

namespace Inkguard.Game.Player;

/// <summary>
/// Sets the character up when it is linked: in play, a living enemy entering its trigger costs one
/// hit point, stops that enemy and counts it as dead; the last hit point ends the run at once.
/// </summary>
public sealed class InitPlayerSystem : InitMonoEntitySystem<PlayerView>
{
    private readonly IGameStageService _gameStage;

    // Living enemies, by the world's own types: the character's folder does not know the enemy's view.
    private readonly EcsFilter<LinkComponent, EnemyComponent>.Exclude<DeathComponent> _livingEnemies = null!;

    public InitPlayerSystem(IGameStageService gameStage)
    {
        _gameStage = gameStage;
    }

    protected override void Init(EcsEntity viewEntity, PlayerView view)
    {
        var world = _livingEnemies.World;
        view.OnTriggerEnterAsObservable()
            .Subscribe(other => OnEnter(world, viewEntity, view, other))
            .AddTo(view.GameObject);
    }

    private void OnEnter(EcsWorld world, EcsEntity player, PlayerView view, Collider other)
    {
        if (_gameStage.CurrentStage != EGameStage.Play) return;
        if (!_livingEnemies.TryGetLinkOf(other.GameObject, out var enemy)) return;
        int hp = --world.Get<PlayerComponent>(player).HP;
        EnemyDeath.Catch(world, enemy);
        view.Runtime.Module<GameCues>().Raise(EGameCue.Caught, view.Transform.Position);
        if (hp < 1)
        {
            view.OnDeath();
            _gameStage.ChangeStage(EGameStage.GameOver, 0);
        }
    }
}
