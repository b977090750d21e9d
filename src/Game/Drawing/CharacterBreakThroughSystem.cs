using System.Numerics;
using Inkguard.Ecs;
using Inkguard.Game.Player;
using Inkguard.Game.World;

namespace Inkguard.Game.Drawing;

/// <summary>
/// Keeps the player's own strokes from trapping the character for good. Drawn obstacles carve the
/// walkable surface for everyone, so a chain dropped right across the road stops the character too;
/// nothing else would ever clear it (enemies break through only for themselves, and the cleanup
/// goes by distance from the character), and a level whose later spawners the character never
/// reaches could then be neither won nor lost. In play the character is always walking to the
/// finish, so once it has stood still for a moment (against a wall across the road, or boxed in by
/// chains that landed around it) it breaks the drawn elements within reach, as a walled-in enemy
/// breaks the one it touches (through the same break-through), and walks on.
/// </summary>
public sealed class CharacterBreakThroughSystem : IEcsUpdateSystem
{
    /// <summary>How far from the character (on the ground) the elements it breaks may be.</summary>
    public const float Reach = 1.6f;

    /// <summary>Below this speed (m/s) the character counts as standing still.</summary>
    public const float StandingSpeed = 0.3f;

    /// <summary>Seconds of standing still in play after which the character breaks the elements around it.</summary>
    public const float StuckTime = 0.4f;

    private readonly GameContext _context;
    private readonly EcsFilter<MonoLinkComponent<PlayerView>, PlayerComponent> _character = null!;
    private readonly EcsFilter<MonoLinkComponent<DrawnObstacleView>> _obstacles = null!;
    private readonly EcsFilter<EnemyComponent, LockedInWallsComponent> _walledIn = null!;
    private float _still;

    public CharacterBreakThroughSystem(GameContext context) => _context = context;

    /// <summary>Elements the character has broken in this level (for tests and the log's story).</summary>
    public int Broken { get; private set; }

    public void Run()
    {
        if (_context.GameStage.CurrentStage != EGameStage.Play || _character.IsEmpty) return;
        var view = _character.Get1(0).View;
        var agent = view.NavMeshAgent;
        if (agent is null || !agent.Enabled) return;
        // In play the character is always on its way to the finish: standing still means something holds it.
        _still = agent.Velocity.LengthSquared() < StandingSpeed * StandingSpeed ? _still + view.Runtime.Time.DeltaTime : 0f;
        if (_still < StuckTime) return;
        var at = view.Transform.Position;
        var world = _character.World;
        bool brokeAny = false;
        foreach (var i in _obstacles)
        {
            var obstacle = _obstacles.Get1(i).View;
            bool broke = false;
            foreach (var element in obstacle.Elements)
            {
                var collider = element.Collider;
                if (collider is null || collider.IsDestroyed || collider.GameObject.IsDestroying) continue;
                var offset = collider.Transform.Position - at;
                if (offset.X * offset.X + offset.Z * offset.Z > Reach * Reach) continue;
                // As a walled-in enemy breaks one: the walled-in enemies plan again through the gap.
                DrawnElementBreaker.Break(world, collider.GameObject, _obstacles, _walledIn);
                Broken++;
                broke = true;
            }
            if (broke && !HasWholeElement(obstacle)) world.GetOrAdd<DelayedDestroyComponent>(_obstacles.GetEntity(i));
            brokeAny |= broke;
        }
        if (brokeAny) return;
        // Nothing drawn holds it: it is caught on the edge of its own route (a corner that grazes a
        // post, say). Planned again from where it stands, the route goes round.
        agent.ResetPath();
        _still = 0;
    }

    private static bool HasWholeElement(DrawnObstacleView obstacle)
    {
        foreach (var element in obstacle.Elements)
            if (element.Collider is { IsDestroyed: false } c && !c.GameObject.IsDestroying) return true;
        return false;
    }
}
