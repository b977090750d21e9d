using Inkguard.Ecs;
using Inkguard.Engine.Physics;
using Inkguard.Engine.Reactive;
using Inkguard.Game.World;
using R3;

namespace Inkguard.Game.Drawing;

/// <summary>
/// Crushing: a drawn obstacle that comes down on top of a living enemy kills it. Only the first contact
/// of a collision counts, and only from above (its normal, pointing from the enemy toward the obstacle,
/// has Y of at least 0.75); side contacts are the enemies' own business. The first time a dropped
/// obstacle comes down on anything else, it lands (a thud).
/// </summary>
public sealed class InitDrawnObstacleView : InitMonoEntitySystem<DrawnObstacleView>
{
    /// <summary>The least Y of the contact normal that means the other body is below the obstacle.</summary>
    public const float FromAboveNormalY = 0.75f;

    private readonly EcsWorld _world = null!;
    private readonly EcsFilter<LinkComponent, EnemyComponent>.Exclude<DeathComponent> _livingEnemies = null!;

    protected override void Init(EcsEntity viewEntity, DrawnObstacleView view) =>
        view.OnCollisionEnterAsObservable()
            .Subscribe((System: this, View: view), static (collision, s) => s.System.OnCollisionEnter(s.View, collision))
            .AddTo(view);

    private void OnCollisionEnter(DrawnObstacleView view, Collision collision)
    {
        if (collision.ContactCount == 0 || collision.GetContact(0).Normal.Y < FromAboveNormalY) return;
        var cues = view.Runtime.Module<GameCues>();
        if (_livingEnemies.TryGetLinkOf(collision.GameObject, out var enemy))
        {
            EnemyDeath.Kill(_world, enemy);
            cues.Raise(EGameCue.EnemyCrushed, collision.GameObject.Transform.Position);
        }
        else if (!view.Landed)
        {
            view.Landed = true;
            cues.Raise(EGameCue.ObstacleLanded, collision.GetContact(0).Point);
        }
    }
}
