/*
 * Checks how a level ends: won by clearing the enemies or by reaching the finish, or lost, and
 * what each outcome reports and shows. Every test first calls Build, which creates the level,
 * links its views and leaves it in GameStart. Tests then set spawn counts, add enemies or move the
 * character, change stage and run frames. The outcome is read from the current stage, the world's
 * components and two ordered logs, the fixture's Journal and Reports. The last tests cover the
 * cleanup of enemies and obstacles and the allocations of a play frame.
 */
using System.Numerics;
using Inkguard.Ecs;
using Inkguard.Engine.Core;
using Inkguard.Engine.Physics;
using Inkguard.Game.App;
using Inkguard.Game.Enemies;
using Inkguard.Game.Level;
using Inkguard.Game.Persistence;
using Inkguard.Game.Player;
using Inkguard.Game.Tests.Support;
using Inkguard.Game.World;

namespace Inkguard.Game.Tests.Flow;

public sealed class OutcomeTests : IDisposable
{
    private LevelFixture _level = null!;
    private PlayerView _player = null!;
    private FinishView _finish = null!;
    private MainCameraGroup _camera = null!;
    private readonly List<EnemySpawnerView> _spawners = new();

    public void Dispose() => _level.Dispose();

    /// <summary>
    /// Must run before anything else in a test, since _level, which Dispose also uses, is null
    /// until then. Scene objects are made in the callback; linking and starting follow because they
    /// need the finished fixture. Without quotas there are no spawners, so play is won at once.
    /// </summary>
    private void Build(int[]? quotas = null, ValueGameData? values = null)
    {
        _level = new LevelFixture(scene =>
        {
            TestLevel.Road(scene);
            _player = TestLevel.Character(scene, Vector3.Zero);
            _finish = TestLevel.Finish(scene, new Vector3(0, 0, 60));
            _camera = TestLevel.CameraGroup(scene, _player.Transform);
            foreach (var quota in quotas ?? []) _spawners.Add(TestLevel.Spawner(scene, new Vector3(0, 0, 500), quota));
        });
        TestLevel.Link(_level, values);
        TestLevel.Start(_level);
    }

    private EcsWorld World => _level.World;

    /// <summary>
    /// An enemy made after the level has started has to be linked here to get the entity that the
    /// tests and systems work on.
    /// </summary>
    private EnemyView Enemy(Vector3 at)
    {
        var enemy = TestLevel.Enemy(_level.Scene, at);
        TestLevel.LinkNew(_level, enemy);
        return enemy;
    }

    /// <summary>
    /// Writes the counts straight into the spawners' components, so no enemy has to be produced.
    /// Counts match the quotas given to Build by position and must not outnumber them.
    /// </summary>
    private void Produced(params int[] counts)
    {
        for (int i = 0; i < counts.Length; i++) World.Get<SpawnerComponent>(_spawners[i].Entity).SpawnedCount = counts[i];
    }

    [Theory]
    [InlineData(new[] { 3, 2 }, new[] { 3, 2 }, true)]
    [InlineData(new[] { 3, 2 }, new[] { 3, 1 }, false)]
    [InlineData(new int[0], new int[0], true)]
    public void Play_is_won_once_the_spawners_have_produced_exactly_their_quotas_and_nobody_is_alive(int[] quotas, int[] produced, bool won)
    {
        // With quotas 3 and 2, counts of 3 and 1 leave one enemy owed and play goes on. No
        // spawners at all means nothing is owed, so the first frame of play wins.
        Build(quotas);
        Produced(produced);
        _level.Change(EGameStage.Play);

        _level.Frames(1, 0.02f);

        Assert.Equal(won ? EGameStage.LevelCompleted : EGameStage.Play, _level.Stages.CurrentStage);
    }

    [Fact]
    public void With_the_quotas_met_the_win_waits_for_the_first_frame_in_which_no_produced_enemy_lives()
    {
        Build([3, 2]);
        Produced(3, 2);
        var enemy = Enemy(new Vector3(0, 0, 20));
        _level.Change(EGameStage.Play);
        _level.Frames(3, 0.02f);
        Assert.Equal(EGameStage.Play, _level.Stages.CurrentStage);

        // The component alone makes the enemy count as dead; its object is still in the scene when
        // the win comes.
        World.Add<DeathComponent>(enemy.Entity);
        _level.Frames(1, 0.02f);

        Assert.Equal(EGameStage.LevelCompleted, _level.Stages.CurrentStage);
        Assert.Equal(["progression Level 0", "ProgressionComplete"], _level.Reports.Lines);
    }

    /// <summary>Says when its object comes on.</summary>
    private sealed class ShownProbe : Component
    {
        /// <summary>
        /// Assigned only after AddComponent returns, so an OnEnable raised by the adding itself
        /// finds null and notes nothing.
        /// </summary>
        public Action? Shown;

        protected override void OnEnable() => Shown?.Invoke();
    }

    /// <summary>An enemy that says when it is felled.</summary>
    private sealed class WatchedEnemyView : EnemyView
    {
        public Action? Falls;

        public override void OnDeath()
        {
            Falls?.Invoke();
            base.OnDeath();
        }
    }

    [Fact]
    public void A_win_reports_then_celebrates_the_character_dances_and_every_enemy_still_alive_falls()
    {
        Build([1], new ValueGameData { UpdateVersionShot = 22, CurrentLevelIndex = 4, CurrentMapIndex = 1 });
        var living = TestLevel.Enemy<WatchedEnemyView>(_level.Scene, new Vector3(2, 0, 20));
        // Linked under the base type, as the enemies from Enemy() are, although the object is a
        // WatchedEnemyView.
        TestLevel.LinkNew<EnemyView>(_level, living);
        var catcher = Enemy(new Vector3(-2, 0, 20));
        // Marked dead without being felled, so its Death animation flag stays false unless the win
        // fells it again.
        World.Add<DeathComponent>(catcher.Entity);
        _level.Change(EGameStage.Play);
        // Play has turned the main camera on; off again, the win's camera step shows.
        _camera.Camera.GameObject.SetActive(false);
        _level.Journal.Clear();
        // Each step of the win notes itself in the report journal, after the dance once the character dances.
        var order = _level.Reports.Lines;
        // The dance raises no event, so each step looks whether it has begun and notes it first.
        // The expected order thus proves that the character was not yet dancing at "finish" and
        // was by "enemy falls". Reports and steps share one list, which makes their order
        // comparable.
        void Note(string step)
        {
            if (!order.Contains("dance") && _player.Animator.GetBool(HumanoidView.Dance)) order.Add("dance");
            order.Add(step);
        }
        _camera.Camera.GameObject.AddComponent<ShownProbe>().Shown = () => Note("camera");
        _finish.Effects!.GameObject.AddComponent<ShownProbe>().Shown = () => Note("finish");
        living.Falls = () => Note("enemy falls");
        Assert.Empty(order);

        var journal = _level.Change(EGameStage.LevelCompleted);

        Assert.Equal(["progression Level 4", "ProgressionComplete", "camera", "finish", "dance", "enemy falls"], order);
        Assert.True(_camera.Camera.GameObject.ActiveSelf);
        Assert.True(_finish.Effects!.GameObject.ActiveSelf);
        Assert.True(_player.Animator.GetBool(HumanoidView.Dance));
        Assert.True(World.Has<DeathComponent>(living.Entity));
        Assert.True(living.Animator.GetBool(HumanoidView.Death));
        Assert.False(living.NavMeshAgent.Enabled);
        // An enemy already counted dead is not felled a second time.
        Assert.False(catcher.Animator.GetBool(HumanoidView.Death));
        Assert.Equal("open RunnerMainMenuWindow", journal[^1]);
        Assert.Equal(4, World.GetFilter<EcsFilter<GameDataComponent>>().Get1(0).ValueGameData.CurrentLevelIndex);
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void A_loss_gives_one_short_shake_of_the_camera_unless_vibration_is_off_and_reports_the_failure(bool disabled, int shakes)
    {
        Build([1], new ValueGameData { UpdateVersionShot = 22, DisabledVibration = disabled });
        _level.Change(EGameStage.Play);
        _level.Frames(2, 0.02f);
        var camera = _camera.Camera.Transform;
        // Taken before the loss, as the position the camera must come back to exactly.
        var rest = camera.LocalPosition;

        _level.Change(EGameStage.GameOver);
        bool moved = false;
        // Twelve frames are 0.2 seconds. The flag is latched because the shake may be over, and
        // the camera back at rest, before the loop ends.
        for (int i = 0; i < 12; i++)
        {
            _level.Frames(1, 1 / 60f);
            moved |= camera.LocalPosition != rest;
        }

        Assert.Equal(["ProgressionFailed"], _level.Reports.Lines);
        // The module may be absent when nothing has vibrated, which counts as zero shakes.
        _level.Runtime.TryGetModule<CameraShakeVibrator>(out var vibrator);
        Assert.Equal(shakes, vibrator?.Count ?? 0);
        Assert.Equal(shakes == 1, moved);
        if (shakes == 1) Assert.True(vibrator!.LastDuration >= 0.025f);
        _level.Frames(10, 1 / 60f);
        Assert.Equal(rest, camera.LocalPosition);
    }

    /// <summary>
    /// Puts the character on the finish instead of walking it there. The agent is switched off
    /// first so that it cannot steer the character away, and the frames give physics time to report
    /// the contact.
    /// </summary>
    private void WalkIntoFinish()
    {
        _player.NavMeshAgent.Enabled = false;
        _player.Transform.Position = _finish.Transform.Position;
        _level.Frames(3, 0.02f);
    }

    [Fact]
    public void A_level_won_by_clearing_reports_its_win_once_when_the_character_then_walks_into_the_finish()
    {
        // No quotas, so one frame of play wins the level before the character gets near the
        // finish.
        Build();
        _level.Change(EGameStage.Play);
        _level.Frames(1, 0.02f);
        Assert.Equal(EGameStage.LevelCompleted, _level.Stages.CurrentStage);
        _level.Journal.Clear();

        WalkIntoFinish();

        Assert.Equal(["progression Level 0", "ProgressionComplete"], _level.Reports.Lines);
        Assert.DoesNotContain("open RunnerMainMenuWindow", _level.Journal);
        Assert.Equal(EGameStage.LevelCompleted, _level.Stages.CurrentStage);
    }

    [Theory]
    [InlineData(EGameStage.GameStart)]
    [InlineData(EGameStage.Play)]
    [InlineData(EGameStage.GameOver)]
    public void The_character_entering_the_finish_wins_in_any_stage_before_a_win(EGameStage stage)
    {
        // The quota of 1 stays unmet, so play cannot be won by clearing and the win has to come
        // from the finish.
        Build([1]);
        if (stage != EGameStage.GameStart) _level.Change(stage);

        WalkIntoFinish();

        Assert.Equal(EGameStage.LevelCompleted, _level.Stages.CurrentStage);
        // Only the last two lines are compared, because a GameOver before the win has already
        // written its own report.
        Assert.Equal(["progression Level 0", "ProgressionComplete"], _level.Reports.Lines.TakeLast(2));
    }

    [Fact]
    public void A_collider_on_a_child_of_the_character_does_not_finish_the_level()
    {
        Build([1]);
        // With the character's own collider off, only the child's can touch the finish, and the
        // stage must stay at GameStart, where Build left it.
        _player.GetComponent<Collider>()!.Enabled = false;
        var hand = _level.Runtime.CreateObject("Hand", _player.Transform).AddComponent<SphereCollider>();
        hand.IsTrigger = true;

        WalkIntoFinish();

        Assert.Equal(EGameStage.GameStart, _level.Stages.CurrentStage);
    }

    [Theory]
    [InlineData(-29.9f, false)]
    [InlineData(-30f, true)]
    [InlineData(29.9f, false)]
    [InlineData(30f, true)]
    public void Dead_enemies_and_drawn_obstacles_go_once_they_lie_the_cleanup_distance_away_along_Z(float dz, bool removed)
    {
        Build([1]);
        // Standing at 10 shows that the distance is taken from the character: dz = 29.9 puts an
        // enemy at z = 39.9, over 30 from the origin, and it stays. Only Z counts, since with 5
        // units of X the straight distance there is already about 30.3.
        _player.Transform.Position = new Vector3(0, 0, 10);
        var dead = Enemy(new Vector3(5, 0, 10 + dz));
        World.Add<DeathComponent>(dead.Entity);
        var living = Enemy(new Vector3(-5, 0, 10 + dz));
        // Given two elements so that it is not removed for being empty, whatever its distance.
        var obstacle = TestLevel.DrawnObstacle(_level.Runtime, new Vector3(3, 0, 10 + dz), elements: 2);
        TestLevel.LinkNew(_level, obstacle);

        _level.Frames(1, 0.02f);

        Assert.Equal(removed, World.Has<DelayedDestroyComponent>(dead.Entity));
        Assert.Equal(removed, World.Has<DelayedDestroyComponent>(obstacle.Entity));
        Assert.False(World.Has<DelayedDestroyComponent>(living.Entity));
    }

    [Fact]
    public void A_drawn_obstacle_whose_elements_are_all_gone_is_removed_wherever_it_is()
    {
        Build([1]);
        // Only 5 units from the character, well inside the cleanup distance, so having no elements
        // is the sole reason to remove it.
        var obstacle = TestLevel.DrawnObstacle(_level.Runtime, new Vector3(0, 0, 5), elements: 0);
        TestLevel.LinkNew(_level, obstacle);

        _level.Frames(1, 0.02f);

        Assert.True(World.Has<DelayedDestroyComponent>(obstacle.Entity));
    }

    [Fact]
    public void A_frame_of_play_with_the_character_walking_and_a_fallen_enemy_behind_allocates_nothing()
    {
        Build([2]);
        var dead = Enemy(new Vector3(3, 0, -5));
        World.Add<DeathComponent>(dead.Entity);
        Enemy(new Vector3(-3, 0, 40));
        _level.Change(EGameStage.Play);
        // Warm-up frames let one-time allocations happen before the measurement.
        _level.Frames(30, 0.02f);
        // Ticked directly, so the measurement covers the ECS systems and not the rest of a runtime
        // frame.
        var bootstrap = _level.Context.Container!.ResolveAll<Engine.Composition.ITickable>().OfType<Inkguard.Game.App.EcsMainBootstrap>().Single();

        Assert.Equal(0, Inkguard.Tests.Shared.Allocations.InSteadyState(() =>
        {
            for (int i = 0; i < 50; i++) bootstrap.Tick();
        }));
        // Confirms that the measured ticks were still play with a walking character; a level that
        // had ended would make the zero meaningless.
        Assert.Equal(EGameStage.Play, _level.Stages.CurrentStage);
        Assert.True(_player.NavMeshAgent.HasPath);
    }
}
