using System.Numerics;
using Inkguard.Ecs;
using Inkguard.Engine.Navigation;
using Inkguard.Game.World;

namespace Inkguard.Game.Enemies;

/// <summary>
/// In play: serves the route requests whose timers have run out, then steers every unlocked living
/// enemy (new random speed and shift when their timers run out, speed scaled by the distance to the
/// character along Z, a new route once it stands at the end of its current one).
///
/// Re-planning gives the agent the computed route whatever its status and marks the enemy walled
/// in exactly while that route does not reach the goal. The routes of one step are searched
/// together (over several cores when there are many, as after a stroke drops) and handed to the
/// agents in filter order, so the result is the same as planning them one after another.
/// </summary>
public sealed class EnemyNavigationSystem : IEcsUpdateSystem
{
    /// <summary>An enemy this close to the end of its route has arrived (or its route has no length).</summary>
    public const float ArrivedDistance = 0.05f;

    private readonly GameContext _context;
    private readonly EcsFilter<MonoLinkComponent<EnemyView>, EnemyComponent, UpdatePathRequestComponent>.Exclude<DeathComponent> _requesting = null!;
    private readonly EcsFilter<MonoLinkComponent<EnemyView>, EnemyComponent>.Exclude<TimeLockComponent, DeathComponent> _steered = null!;
    private readonly RouteBatch _batch = new();

    public EnemyNavigationSystem(GameContext context) => _context = context;

    public void Run()
    {
        if (_context.GameStage.CurrentStage != EGameStage.Play) return;
        if (_requesting.IsEmpty && _steered.IsEmpty) return;
        var runtime = _context.SceneData.Runtime;
        float dt = runtime.Time.DeltaTime;
        var world = _context.World;
        var character = _context.Player.IsEmpty ? Vector3.Zero : _context.Player.Get1(0).View.Transform.Position;

        // 1. Requests: a time lock does not hold them back, death does.
        _batch.Clear();
        foreach (var i in _requesting)
        {
            ref var request = ref _requesting.Get3(i);
            request.Timer -= dt;
            if (request.Timer > 0) continue;
            var entity = _requesting.GetEntity(i);
            world.Remove<UpdatePathRequestComponent>(entity);
            _batch.Add(entity, _requesting.Get1(i).View, Goal(character, _requesting.Get2(i).CurrentShiftX));
        }
        Replan(runtime.Module<NavSurface>(), world);

        // 2. Steering.
        var curve = _context.GameConfig.EnemyConfig.DistancePlayerToEnemySpeedMultiplier;
        foreach (var i in _steered)
        {
            var view = _steered.Get1(i).View;
            ref var enemy = ref _steered.Get2(i);
            enemy.SpeedChangeTimer -= dt;
            enemy.TargetShiftChangeTimer -= dt;
            if (enemy.SpeedChangeTimer <= 0)
            {
                enemy.SpeedChangeTimer = view.Draw(view.ChangeTimerRange);
                enemy.CurrentSpeed = view.Draw(view.RandomSpeedRange);
            }
            if (enemy.TargetShiftChangeTimer <= 0)
            {
                enemy.TargetShiftChangeTimer = view.Draw(view.ChangeTimerRange);
                enemy.CurrentShiftX = view.Draw(view.RandomShiftXRange);
            }
            var agent = view.NavMeshAgent;
            if (agent is null) continue;
            var position = view.Transform.Position;
            float multiplier = curve?.Evaluate(MathF.Abs(position.Z - character.Z)) ?? 1f;
            agent.Speed = enemy.CurrentSpeed * multiplier;
            if (Vector3.Distance(agent.PathEndPosition, position) <= ArrivedDistance)
                _batch.Add(_steered.GetEntity(i), view, Goal(character, enemy.CurrentShiftX));
        }
        Replan(runtime.Module<NavSurface>(), world);
    }

    private static Vector3 Goal(Vector3 character, float shiftX) => new(character.X + shiftX, character.Y, character.Z);

    /// <summary>Searches the batch's routes, then hands each to its agent in the order they were asked for.</summary>
    private void Replan(NavSurface surface, EcsWorld world)
    {
        int count = _batch.Count;
        if (count == 0) return;
        _batch.Search(surface);
        for (int k = 0; k < count; k++)
        {
            var path = _batch.Paths[k];
            var view = _batch.Views[k];
            view.NavMeshAgent?.SetPath(path);
            var entity = _batch.Entities[k];
            if (path.Status == NavPathStatus.Complete) world.Remove<LockedInWallsComponent>(entity);
            else if (!world.Has<LockedInWallsComponent>(entity)) world.Add<LockedInWallsComponent>(entity);
        }
        _batch.Clear();
    }
}
