/*
 * Covers how enemies find and follow their way to the character: route requests, the walled-in
 * mark, periodic replanning, speed and sideways shift. Tests add an UpdatePathRequestComponent or
 * set timers in EnemyComponent, step EnemyLevel by a chosen dt, and check the agent's route and
 * the components left on the entity. Requests are served only during play, so some tests call Play
 * first, while others leave it out to keep requests visible.
 */
using System.Numerics;
using Inkguard.Engine.Animation;
using Inkguard.Engine.Navigation;
using Inkguard.Game.Enemies;
using Inkguard.Game.Flow;
using Inkguard.Game.World;

namespace Inkguard.Game.Tests.Enemies;

public sealed class NavigationTests : IDisposable
{
    private readonly EnemyLevel _level = new();

    public void Dispose() => _level.Dispose();

    private bool Has<T>(EnemyView enemy) where T : struct => _level.World.Has<T>(enemy.Entity);

    /// <summary>
    /// Returned by reference, so that a test can set a timer with State(enemy).X = value and the
    /// system sees it. It is fetched anew on each use rather than kept across frames.
    /// </summary>
    private ref EnemyComponent State(EnemyView enemy) => ref _level.World.Get<EnemyComponent>(enemy.Entity);

    /// <summary>A ring of blocks that carve the surface all round <paramref name="center"/>.</summary>
    private List<NavObstacle> Ring(Vector3 center)
    {
        var blocks = new List<NavObstacle>();
        // Two blocks lie across X and two along Z, each 5 m long and 2 m from the centre. They
        // reach 2.5 m to either side and so overlap at the corners, which leaves no gap to slip
        // through.
        foreach (var (dx, dz, sx, sz) in new[] { (0f, 2f, 5f, 0.5f), (0f, -2f, 5f, 0.5f), (2f, 0f, 0.5f, 5f), (-2f, 0f, 0.5f, 5f) })
        {
            var go = _level.Runtime.CreateObject("Block");
            go.Transform.Position = center + new Vector3(dx, 0.5f, dz);
            go.Transform.LocalScale = new Vector3(sx, 1, sz);
            blocks.Add(go.AddComponent<NavObstacle>());
        }
        return blocks;
    }

    [Fact]
    public void A_walled_in_enemy_keeps_its_partial_route_and_is_marked_until_a_later_route_reaches_the_character()
    {
        var enemy = _level.Enemy(new Vector3(2, 0, 30));
        var ring = Ring(new Vector3(2, 0, 30));
        _level.Play();
        // A timer of 0 makes the request due at once, so a single frame is enough to plan.
        _level.World.Add<UpdatePathRequestComponent>(enemy.Entity).Timer = 0;
        _level.Frames(1);
        Assert.True(Has<LockedInWallsComponent>(enemy));
        Assert.Equal(NavPathStatus.Partial, enemy.NavMeshAgent!.PathStatus);

        foreach (var block in ring) block.GameObject.Destroy();
        // This frame lets the destroyed blocks leave the surface before the next request; a route
        // planned earlier could still meet the ring.
        _level.Frames(1);
        _level.World.Add<UpdatePathRequestComponent>(enemy.Entity).Timer = 0;
        _level.Frames(1);
        Assert.False(Has<LockedInWallsComponent>(enemy));
        Assert.Equal(NavPathStatus.Complete, enemy.NavMeshAgent.PathStatus);
        // The character stands at the origin, so a complete route ends at Z 0.
        Assert.Equal(0, enemy.NavMeshAgent.PathEndPosition.Z, 2);
    }

    /// <summary>
    /// The timer starts at 0.5. Steps of 0.125 bring it to exactly 0 in frame 4, steps of 0.3 go
    /// 0.2, -0.1 and are served in frame 2, and a step of 0.5 is served in frame 1.
    /// </summary>
    [Theory]
    [InlineData(0.125f, 4)]
    [InlineData(0.3f, 2)]
    [InlineData(0.5f, 1)]
    public void A_request_is_served_at_the_first_steering_run_at_or_below_zero(float dt, int servedAtFrame)
    {
        var enemy = _level.Enemy(new Vector3(2, 0, 30));
        _level.Play();
        _level.World.Add<UpdatePathRequestComponent>(enemy.Entity).Timer = 0.5f;
        for (int frame = 1; frame <= servedAtFrame; frame++)
        {
            // Checked before each frame, so serving the request too early fails as well as serving
            // it too late.
            Assert.True(Has<UpdatePathRequestComponent>(enemy), $"served before frame {frame}");
            _level.Frames(1, dt);
        }
        Assert.False(Has<UpdatePathRequestComponent>(enemy));
    }

    [Fact]
    public void Outside_play_requests_wait_and_periodic_time_still_gathers()
    {
        var enemy = _level.Enemy(new Vector3(2, 0, 30));
        var dead = _level.Enemy(new Vector3(-2, 0, 30));
        _level.Frames(1);
        _level.World.Add<UpdatePathRequestComponent>(enemy.Entity).Timer = 0.5f;
        _level.World.Add<UpdatePathRequestComponent>(dead.Entity).Timer = 0.5f;
        _level.World.Add<LockedInWallsComponent>(dead.Entity);
        EnemyDeath.Kill(_level.World, dead.Entity);
        // Three seconds are two periods of 1.5 s, so the counter has just started over for the
        // second time when it is read.
        _level.Frames(30, 0.1f);
        Assert.Equal(0.5f, _level.World.Get<UpdatePathRequestComponent>(enemy.Entity).Timer);
        Assert.Equal(0, State(enemy).TimeSinceLastPathUpdate);   // asked at 1.5 s and started over, the request kept its timer

        _level.Play();
        // 0.6 s of play exceed the 0.5 s the request had left, so it must have been served by now.
        _level.Frames(6, 0.1f);
        Assert.False(Has<UpdatePathRequestComponent>(enemy));
        // A dead enemy's request is never served.
        Assert.Equal(0.5f, _level.World.Get<UpdatePathRequestComponent>(dead.Entity).Timer);
        Assert.True(Has<LockedInWallsComponent>(dead));
    }

    [Fact]
    public void Ten_enemies_due_in_the_same_frame_are_asked_one_per_frame_in_filter_order()
    {
        var enemies = Enumerable.Range(0, 10).Select(k => _level.Enemy(new Vector3(-4 + k * 0.9f, 0, 40))).ToList();
        // One step of 0.1 takes each counter from 1.45 to 1.55, past the 1.5 s period, so all ten
        // fall due together. Play is not called, so the requests stay on the entities and can be
        // observed.
        foreach (var enemy in enemies) State(enemy).TimeSinceLastPathUpdate = 1.45f;
        var asked = new List<int>();
        for (int frame = 0; frame < 12; frame++)
        {
            _level.Frames(1, 0.1f);
            for (int k = 0; k < enemies.Count; k++)
                if (Has<UpdatePathRequestComponent>(enemies[k]) && !asked.Contains(k)) asked.Add(k);
        }
        // The order alone would also hold if several were asked in one frame; the gathered times
        // below rule that out. After 12 frames enemy 0, asked in frame 1, has 1.1 s, and enemy 9,
        // asked in frame 10, has 0.2 s.
        Assert.Equal(Enumerable.Range(0, 10), asked);
        // Enemy k was asked in frame k + 1 and has gathered time since; those after it gathered none while waiting.
        for (int k = 0; k < enemies.Count; k++) Assert.Equal((11 - k) * 0.1f, State(enemies[k]).TimeSinceLastPathUpdate, 3);
    }

    [Fact]
    public void Speed_follows_the_curve_at_the_distance_along_Z_and_a_zero_stops_the_enemy()
    {
        // The multiplier is 1 up to 10 m and 0 from 10.01 m on. With a base speed of 4, the enemy
        // at Z 6 must run at 4 and the one at Z 30 stand still.
        _level.Config.Enemy.DistancePlayerToEnemySpeedMultiplier = new FloatCurve(new Vector2(0, 1), new Vector2(10, 1), new Vector2(10.01f, 0), new Vector2(100, 0));
        var near = _level.Enemy(new Vector3(2, 0, 6));
        var far = _level.Enemy(new Vector3(-2, 0, 30));
        _level.Play();
        _level.Frames(60);
        Assert.Equal(4f, near.NavMeshAgent!.Speed);
        Assert.Equal(0f, far.NavMeshAgent!.Speed);
        Assert.Equal(30, far.Transform.Position.Z, 1);
        Assert.True(near.Transform.Position.Z < 5);
    }

    [Fact]
    public void New_speeds_and_shifts_are_drawn_when_their_timers_run_out_and_the_shift_moves_the_goal()
    {
        var enemy = _level.Enemy(new Vector3(0, 0, 30));
        // Ranges with equal ends take the chance out of the draw, so exact values can be asserted.
        enemy.RandomShiftXRange = new Vector2(3, 3);
        enemy.RandomSpeedRange = new Vector2(2, 2);
        // Both timers run out within the single step of 0.1 below.
        State(enemy).SpeedChangeTimer = 0.05f;
        State(enemy).TargetShiftChangeTimer = 0.05f;
        _level.Play();
        _level.Frames(1, 0.1f);
        Assert.Equal((2f, 3f), (State(enemy).CurrentSpeed, State(enemy).CurrentShiftX));
        // The new timer comes from the template's range of [100, 100], so no second draw disturbs
        // the rest of the test.
        Assert.Equal(100f, State(enemy).SpeedChangeTimer);
        _level.World.Add<UpdatePathRequestComponent>(enemy.Entity);
        // The shift was drawn in the frame before; this one plans with it, so the route ends 3 m
        // to the side of the character at the origin.
        _level.Frames(1, 0.1f);
        Assert.Equal(new Vector3(3, 0, 0), enemy.NavMeshAgent!.PathEndPosition);
    }

    [Fact]
    public void An_enemy_at_the_end_of_its_route_plans_again()
    {
        var enemy = _level.Enemy(new Vector3(0, 0, 20));
        _level.Play();
        enemy.NavMeshAgent!.ResetPath();
        // No route: its end is where it stands.
        _level.Frames(1);
        Assert.True(enemy.NavMeshAgent.HasPath);
        Assert.Equal(Vector3.Zero, enemy.NavMeshAgent.PathEndPosition);
    }

    [Fact]
    public void Steering_chasing_enemies_allocates_nothing_once_warm_even_when_all_replan_at_once()
    {
        // Rows of nine: k % 9 gives X from -4 to 4, and the integer division k / 9 moves each row
        // 1.2 m back. Enemy 10 stands at X -3, Z 31.2.
        var enemies = Enumerable.Range(0, 40).Select(k => _level.Enemy(new Vector3(-4 + (k % 9), 0, 30 + k / 9 * 1.2f))).ToList();
        Ring(new Vector3(0, 0, 12));
        _level.Play();
        var container = _level.Context.Container!;
        // Run directly rather than through Frames, so that allocations elsewhere in the frame
        // don't enter the measurement.
        var systems = new Ecs.IEcsRunSystem[]
        {
            container.Resolve<TimeLockSystem>(), container.Resolve<EnemyNavigationSystem>(), container.Resolve<TimerPathUpdateSystem>(),
        };
        void Step(int frames)
        {
            for (int f = 0; f < frames; f++)
            {
                // Every 20th round makes all forty due at once, three times in 60 rounds. GetOrAdd
                // is used because an enemy may still carry a request.
                if (f % 20 == 0)
                    foreach (var e in enemies) _level.World.GetOrAdd<UpdatePathRequestComponent>(e.Entity).Timer = 0;
                foreach (var system in systems) system.Run();
            }
        }
        _level.Frames(30);
        // The same work as the measured run, done beforehand so that compiling and growing buffers
        // are over when counting starts.
        Step(60);
        // Counts this thread only, so tests running on other threads don't disturb the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Step(60);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
