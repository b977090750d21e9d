/*
 * Runs enemy spawners frame by frame and checks when they switch on, how they pace their enemies,
 * how a new enemy starts, and what a restart or missing data does. The tests place a spawner or an
 * enemy in the shared level, advance frames and read the result from ECS components. A spawner's
 * cooldown and a new enemy's start delay both show as a TimeLockComponent on the entity concerned.
 * A frame counts as a sixtieth of a second, so frame counts stand for seconds.
 */
using System.Numerics;
using Inkguard.Game.Enemies;
using Inkguard.Game.Flow;
using Inkguard.Game.World;

namespace Inkguard.Game.Tests.Enemies;

public sealed class SpawnerTests : IDisposable
{
    private readonly EnemyLevel _level = new();

    public void Dispose() => _level.Dispose();

    private bool IsActive(EnemySpawnerView spawner) => _level.World.Has<ActiveComponent>(spawner.Entity);

    private int Spawned(EnemySpawnerView spawner) => _level.World.Get<SpawnerComponent>(spawner.Entity).SpawnedCount;

    /// <summary>
    /// Runs one frame after the move, because a spawner's active state follows the distance only
    /// when the level ticks.
    /// </summary>
    private void PutCharacterAt(float z)
    {
        _level.Character.Transform.Position = new Vector3(0, 0, z);
        _level.Frames(1);
    }

    [Fact]
    public void A_spawner_switches_on_inside_the_band_and_stays_on_once_the_character_has_passed_it()
    {
        var spawner = _level.Spawner(z: 50, maxSpawned: 0, cooldown: 1);
        var states = new List<bool>();
        foreach (float z in new[] { 0f, 9.9f, 10f, 20f, 38f, 45f, 70f, 0f })
        {
            PutCharacterAt(z);
            states.Add(IsActive(spawner));
        }
        // d = 50, 40.1 off; 40 (at the deactivation distance) on; 30, 12 on; 5 and -20 keep it on; 50 again is too far.
        Assert.Equal([false, false, true, true, true, true, true, false], states);
    }

    [Theory]
    [InlineData(12f, 40f, true)]
    [InlineData(40f, 40f, false)]
    [InlineData(50f, 40f, false)]
    public void Activation_at_or_above_the_deactivation_distance_never_switches_a_spawner_on(float activation, float deactivation, bool everOn)
    {
        _level.Config.Global.SpawnerActivationDistance = activation;
        _level.Config.Global.SpawnerDeactivationDistance = deactivation;
        var spawner = _level.Spawner(z: 60, maxSpawned: 0, cooldown: 1);
        bool on = false;
        // The distance sweeps from 80 down to -20. Half steps are exact in floats, so one frame
        // has the character at z = 20, exactly 40 away; the 40/40 case still stays off there, so
        // an equal distance does not open the band.
        for (float z = -20; z <= 80; z += 0.5f)
        {
            PutCharacterAt(z);
            on |= IsActive(spawner);
        }
        Assert.Equal(everOn, on);
    }

    [Theory]
    [InlineData(3, 2f, new[] { 0f, 2f, 4f })]
    [InlineData(0, 2f, new float[0])]
    [InlineData(2, 0f, new[] { 0f, 0.0167f })]
    public void A_spawner_produces_its_quota_one_per_frame_and_then_waits_its_cooldown(int maxSpawned, float cooldown, float[] expectedTimes)
    {
        var spawner = _level.Spawner(z: 20, maxSpawned, cooldown);
        _level.Play();
        var times = new List<float>();
        int seen = 0;
        for (int frame = 0; frame < 8 * 60; frame++)
        {
            _level.Frames(1);
            if (Spawned(spawner) > seen)
            {
                // A jump by two within a frame fails here. With a cooldown of 0 a quota of 2
                // therefore still takes two frames, 1/60 or about 0.0167 seconds apart.
                Assert.Equal(seen + 1, Spawned(spawner));
                seen++;
                times.Add(frame / 60f);
            }
        }
        // Must precede the loop, which indexes expectedTimes by positions in times. Times are then
        // compared relative to the first spawn, so start-up frames do not count, with three frames
        // (0.05) of tolerance.
        Assert.Equal(expectedTimes.Length, times.Count);
        for (int k = 0; k < times.Count; k++) Assert.InRange(times[k] - times[0], expectedTimes[k] - 0.05f, expectedTimes[k] + 0.05f);
        Assert.Equal(maxSpawned, _level.EnemyCount);
        Assert.Empty(_level.Errors);
    }

    [Fact]
    public void Outside_play_nothing_is_produced_but_the_cooldown_still_runs_out()
    {
        var spawner = _level.Spawner(z: 20, maxSpawned: 5, cooldown: 2);
        _level.Play();
        _level.Frames(2);
        Assert.Equal(1, Spawned(spawner));
        _level.Stages.ChangeStage(EGameStage.GameOver, 0);
        // 130 frames are about 2.17 seconds, past the cooldown of 2, so the lock is gone while the
        // count stays at 1 of 5: only the stage holds production back.
        _level.Frames(130);
        Assert.False(_level.World.Has<TimeLockComponent>(spawner.Entity));
        Assert.Equal(1, Spawned(spawner));
        Assert.Equal(1, _level.EnemyCount);
    }

    [Fact]
    public void A_new_enemy_runs_at_the_character_at_its_base_speed_but_is_steered_only_after_half_a_second()
    {
        var spawner = _level.Spawner(z: 20, maxSpawned: 1, cooldown: 5);
        _level.Play();
        _level.Frames(2);
        var enemy = _level.World.GetFilter<Ecs.EcsFilter<MonoLinkComponent<EnemyView>>>().Get1(0).View;
        Assert.Equal(spawner.SpawnPosition!.Position.Z, enemy.Transform.Position.Z, 1);
        Assert.Equal(0.5f, _level.World.Get<TimeLockComponent>(enemy.Entity).Counter);
        Assert.Equal(4f, enemy.NavMeshAgent!.Speed);
        Assert.True(enemy.NavMeshAgent.HasPath);
        Assert.Equal(Vector3.Zero, enemy.NavMeshAgent.PathEndPosition);
        // 29 frames are about 0.483 seconds, short of the 0.5 lock; the two frames after the next
        // check carry it past.
        _level.Frames(29);
        Assert.True(_level.World.Has<TimeLockComponent>(enemy.Entity));
        _level.Frames(2);
        Assert.False(_level.World.Has<TimeLockComponent>(enemy.Entity));
        // At speed 4, half a second covers about 2 units, from 20 to about 18. Moving only once
        // the lock had ended would cover far less than 1, so the enemy ran while still locked.
        Assert.True(enemy.Transform.Position.Z < 19);
    }

    [Fact]
    public void Linking_an_enemy_draws_its_speed_timer_then_speed_then_shift_timer()
    {
        var template = _level.Runtime.Module<Engine.Scenes.ContentLibrary>().Instantiate(_level.Template("Enemy"));
        var view = template.GetComponent<EnemyView>()!;
        view.ChangeTimerRange = new Vector2(1, 2);
        view.RandomSpeedRange = new Vector2(10, 20);
        // Reseeded after Instantiate and right before Link, so the sequence starts with the draws
        // that linking makes.
        _level.Runtime.Random.Reseed(7);
        var draws = new Engine.Core.RandomSource(7);
        // Declarators run left to right, so this line fixes the draw order. Each value is the
        // minimum plus the width times the draw: a draw of 0.5 would give a timer of 1.5 or a
        // speed of 15.
        float timer = 1 + draws.NextSingle(), speed = 10 + 10 * draws.NextSingle(), shiftTimer = 1 + draws.NextSingle();
        _level.Link(view);
        var enemy = _level.World.Get<EnemyComponent>(view.Entity);
        Assert.Equal((timer, speed, shiftTimer, 0f, 0f),
            (enemy.SpeedChangeTimer, enemy.CurrentSpeed, enemy.TargetShiftChangeTimer, enemy.CurrentShiftX, enemy.TimeSinceLastPathUpdate));
    }

    [Fact]
    public void A_restart_removes_every_enemy_dead_or_alive_and_starts_every_spawner_from_zero()
    {
        var spawner = _level.Spawner(z: 20, maxSpawned: 3, cooldown: 0.2f);
        _level.Play();
        _level.Frames(60);
        Assert.Equal(3, _level.EnemyCount);
        var first = _level.Living()[0];
        EnemyDeath.Kill(_level.World, first);

        Restart();
        // Read before another frame runs, so the zero comes from the restart itself; the enemies
        // are counted one frame later.
        Assert.Equal(0, Spawned(spawner));
        Assert.False(IsActive(spawner));
        _level.Frames(1);

        Assert.Equal(0, _level.EnemyCount);
        Assert.Empty(_level.Runtime.FindObjectsOfType<EnemyView>(includeInactive: true));
    }

    /// <summary>What the restart does to the level's views: each that resets itself does so.</summary>
    private void Restart()
    {
        var resettable = _level.World.GetFilter<Ecs.EcsFilter<ReinitializableComponent>>();
        // Collected first, because a Reinitialize that adds or removes components could change the
        // filter while it is being walked.
        var views = new List<IReinitializable>();
        foreach (var i in resettable) views.Add(resettable.Get1(i).Value);
        foreach (var view in views) view.Reinitialize();
    }

    [Theory]
    [InlineData(null, true, "EnemyViewPrefab is missing")]
    [InlineData("Enemy", false, "SpawnPosition is missing")]
    [InlineData("EnemyWithoutAgent", true, "EnemyViewPrefab \"EnemyWithoutAgent\": NavMeshAgent is missing")]
    public void A_spawner_with_missing_data_logs_where_and_what_never_spawns_and_counts_its_quota_as_spent(string? template, bool withPosition, string problem)
    {
        var spawner = _level.Spawner(z: 20, maxSpawned: 4, cooldown: 0.1f, template, withPosition);
        _level.Play();
        _level.Frames(60);
        Assert.Equal(0, _level.EnemyCount);
        // The quota counts as spent though no enemy exists, which is why the level can still be
        // won below instead of waiting forever.
        Assert.Equal(4, Spawned(spawner));
        Assert.Equal($"content/scenes/{EnemyLevel.SceneName}.json: Spawner 20: EnemySpawnerView: {problem}; this spawner produces no enemies", Assert.Single(_level.Errors));
        Assert.Equal(EGameStage.LevelCompleted, _level.Stages.CurrentStage);
        Restart();
        _level.Play();
        _level.Frames(60);
        Assert.Equal(4, Spawned(spawner));
        Assert.Equal(0, _level.EnemyCount);
        Assert.Single(_level.Errors);
    }
}
