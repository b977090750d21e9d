using System.Numerics;
using Inkguard.Ecs;
using Inkguard.Engine.Core;
using Inkguard.Engine.Physics;
using Inkguard.Engine.Reactive;
using Inkguard.Game.Drawing;
using Inkguard.Game.World;
using R3;

namespace Inkguard.Game.Enemies;

/// <summary>
/// Sets a new enemy running at the character and makes it react to drawn elements it touches: it
/// dies pressing face-first into one, and breaks the one it touches when it is walled in.
/// </summary>
public sealed class InitEnemySystem : InitMonoEntitySystem<EnemyView>
{
    /// <summary>The name of the object that carries a drawn element's collider.</summary>
    public const string DrawnElementName = "DrawnElement";

    /// <summary>An enemy whose forward is at least this far (degrees) from the element's normal is pressing face-first.</summary>
    public const float FaceFirstAngle = 160f;

    /// <summary>A normal this steep means the enemy stands on the element rather than against it.</summary>
    public const float StandingNormalY = 0.75f;

    /// <summary>Seconds after a break-through at which every walled-in enemy plans its route again.</summary>
    public const float BreakThroughReplanDelay = DrawnElementBreaker.ReplanDelay;

    private static readonly float FaceFirstCos = MathF.Cos(FaceFirstAngle * MathF.PI / 180f);

    private readonly GameContext _context;
    private readonly EcsFilter<MonoLinkComponent<DrawnObstacleView>> _obstacles = null!;
    private readonly EcsFilter<EnemyComponent, LockedInWallsComponent> _walledIn = null!;

    public InitEnemySystem(GameContext context) => _context = context;

    protected override void Init(EcsEntity viewEntity, EnemyView view)
    {
        var world = _context.World;
        var agent = view.NavMeshAgent;
        if (agent is not null)
        {
            agent.Speed = world.Get<EnemyComponent>(viewEntity).CurrentSpeed;
            if (!_context.Player.IsEmpty) agent.SetDestination(_context.Player.Get1(0).View.Transform.Position);
        }
        view.OnRun();
        view.GameObject.OnCollisionStayAsObservable()
            .Subscribe((System: this, Entity: viewEntity, View: view), static (collision, s) => s.System.OnTouch(s.Entity, s.View, collision))
            .AddTo(view.GameObject);
    }

    private void OnTouch(EcsEntity entity, EnemyView view, Collision collision)
    {
        var element = collision.GameObject;
        if (element.Name != DrawnElementName || collision.ContactCount == 0) return;
        var world = _context.World;
        if (!world.IsAlive(entity)) return;
        var normal = collision.GetContact(0).Normal;
        var forward = view.Transform.Forward;
        float lengths = forward.Length() * normal.Length();
        if (lengths > 0 && Vector3.Dot(forward, normal) <= FaceFirstCos * lengths)
        {
            // Only the living die; a dead enemy still touching the element changes nothing.
            if (!world.Has<DeathComponent>(entity)) EnemyDeath.Kill(world, entity);
            return;
        }
        if (normal.Y < StandingNormalY && world.Has<LockedInWallsComponent>(entity)) DrawnElementBreaker.Break(world, element, _obstacles, _walledIn);
    }
}
