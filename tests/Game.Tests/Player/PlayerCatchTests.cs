/*
 * Checks what happens when an enemy touches the character, in a small level put together in code.
 * Build makes the level with its enemies out of reach, the test sets the stage, and Touch moves
 * one enemy onto the character and steps until the contact is noticed. The results are read from
 * the ECS world, the agents of both sides and the current stage.
 */
using System.Numerics;
using Inkguard.Ecs;
using Inkguard.Game.Enemies;
using Inkguard.Game.Player;
using Inkguard.Game.Tests.Flow;
using Inkguard.Game.Tests.Support;
using Inkguard.Game.World;

namespace Inkguard.Game.Tests.Player;

public sealed class PlayerCatchTests : IDisposable
{
    /// <summary>
    /// This and the player are filled by Build, which each test calls first; Dispose needs the
    /// level too.
    /// </summary>
    private LevelFixture _level = null!;
    private PlayerView _player = null!;
    private readonly List<EnemyView> _enemies = new();

    public void Dispose() => _level.Dispose();

    private void Build(int startHp, int enemies)
    {
        // The callback fills the scene with the fixed parts, and _player is set in it, so the
        // camera group can follow the character's transform.
        _level = new LevelFixture(scene =>
        {
            TestLevel.Road(scene);
            _player = TestLevel.Character(scene, Vector3.Zero, startHp);
            TestLevel.Finish(scene, new Vector3(0, 0, 60));
            TestLevel.CameraGroup(scene, _player.Transform);
            // A quota still to produce, far out of reach: the level is not won by clearing meanwhile.
            TestLevel.Spawner(scene, new Vector3(0, 0, 500), maxSpawned: 5);
        });
        TestLevel.Link(_level);
        for (int i = 0; i < enemies; i++)
        {
            // Enemies stand 2 apart at Z 20, the first at X -3 and the second at -1, away from the
            // character until Touch moves them.
            var enemy = TestLevel.Enemy(_level.Scene, new Vector3(-3 + 2 * i, 0, 20), $"Enemy {i}");
            // These enemies are added after the scene's own objects were linked, so each is linked
            // singly, before the level starts.
            TestLevel.LinkNew(_level, enemy);
            _enemies.Add(enemy);
        }
        TestLevel.Start(_level);
    }

    private EcsWorld World => _level.World;

    /// <summary>
    /// Read from the world at each use, so it shows the value after the latest catch.
    /// </summary>
    private int HP => World.Get<PlayerComponent>(_player.Entity).HP;

    /// <summary>Puts the enemy on the character and steps until physics has seen it.</summary>
    private void Touch(EnemyView enemy)
    {
        enemy.Transform.Position = _player.Transform.Position + new Vector3(0, 0, 0.3f);
        _level.Frames(3, 0.02f);
    }

    [Fact]
    public void At_one_hit_point_the_first_catch_stops_both_counts_the_enemy_dead_and_loses_the_run_in_the_same_event()
    {
        Build(startHp: 1, enemies: 1);
        _level.Change(EGameStage.Play);
        var enemy = _enemies[0];
        // Starts as a stage that the test does not expect, so the check below fails if the log
        // line never comes.
        var stageAtCatch = EGameStage.Empty;
        // The enemy's agent is switched off by the catch; whatever runs next sees the stage already changed.
        _level.Runtime.Log.AddSink(line =>
        {
            // The sink runs while the line is being logged, so it catches the stage as it is at
            // that moment; the text must match exactly.
            if (line.Message == "STAGE: Enter GameOver") stageAtCatch = _level.Stages.CurrentStage;
        });

        Touch(enemy);

        Assert.Equal(0, HP);
        Assert.True(World.Has<DeathComponent>(enemy.Entity));
        Assert.False(enemy.NavMeshAgent.Enabled);
        Assert.False(_player.NavMeshAgent.Enabled);
        Assert.Equal(EGameStage.GameOver, stageAtCatch);
        Assert.Equal(EGameStage.GameOver, _level.Stages.CurrentStage);
        // The catching enemy plays no death of its own.
        Assert.False(enemy.Animator.GetBool(HumanoidView.Death));
    }

    [Fact]
    public void At_three_hit_points_two_catches_leave_one_and_the_run_goes_on()
    {
        Build(startHp: 3, enemies: 2);
        _level.Change(EGameStage.Play);

        Touch(_enemies[0]);
        Touch(_enemies[1]);

        // Each catch costs one hit point: 3 - 1 - 1 = 1.
        Assert.Equal(1, HP);
        // Both enemies are out of the run after their catch, although the character goes on.
        Assert.All(_enemies, e => Assert.True(World.Has<DeathComponent>(e.Entity)));
        Assert.All(_enemies, e => Assert.False(e.NavMeshAgent.Enabled));
        Assert.True(_player.NavMeshAgent.Enabled);
        Assert.Equal(EGameStage.Play, _level.Stages.CurrentStage);
    }

    [Theory]
    [InlineData(EGameStage.GameStart)]
    [InlineData(EGameStage.GameOver)]
    [InlineData(EGameStage.LevelCompleted)]
    public void A_touch_outside_play_has_no_effect(EGameStage stage)
    {
        Build(startHp: 1, enemies: 1);
        // Build already leaves the level at GameStart, so that row needs no change of stage.
        if (stage != EGameStage.GameStart) _level.Change(stage);

        Touch(_enemies[0]);

        Assert.Equal(1, HP);
        Assert.True(_player.NavMeshAgent.Enabled);
        Assert.Equal(stage, _level.Stages.CurrentStage);
        // A won level fells every enemy still alive; before that the touch itself changed nothing.
        if (stage != EGameStage.LevelCompleted)
        {
            Assert.False(World.Has<DeathComponent>(_enemies[0].Entity));
            Assert.True(_enemies[0].NavMeshAgent.Enabled);
        }
    }

    [Fact]
    public void A_dead_enemy_touching_the_character_has_no_effect()
    {
        Build(startHp: 1, enemies: 1);
        _level.Change(EGameStage.Play);
        // Only the component is added, without a catch, so the agent is still on; finding it on
        // after the touch shows that no catch was carried out.
        World.Add<DeathComponent>(_enemies[0].Entity);

        Touch(_enemies[0]);

        Assert.Equal(1, HP);
        Assert.True(_enemies[0].NavMeshAgent.Enabled);
        Assert.Equal(EGameStage.Play, _level.Stages.CurrentStage);
    }
}
