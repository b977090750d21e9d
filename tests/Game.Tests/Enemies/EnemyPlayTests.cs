/*
 * Plays Level_0 from start to finish and checks how a run is lost, restarted, won and unblocked.
 * Each test boots the game through BootFixture, taps to start, and then lets FramesUntil run the
 * loop with a predicate that watches the level and, in the winning test, also draws. Stroke turns
 * points in the world into pointer positions, so blocks enter the game only through input.
 * Outcomes are read from the stage, the ECS world and the menu texts.
 */
using System.Numerics;
using Inkguard.Ecs;
using Inkguard.Engine.Physics;
using Inkguard.Game.Drawing;
using Inkguard.Game.Enemies;
using Inkguard.Game.Enemies.Hazards;
using Inkguard.Game.Player;
using Inkguard.Game.Screens;
using Inkguard.Game.Tests.App;
using Inkguard.Game.World;

namespace Inkguard.Game.Tests.Enemies;

/// <summary>Level_0 from its scene file, through the real loop, played with the pointer only.</summary>
public sealed class EnemyPlayTests : IDisposable
{
    /// <summary>
    /// Each test gets its own folder, as xUnit creates a new instance per test. The boot fixture is
    /// a using local and is disposed when the test method ends, before Dispose deletes the folder.
    /// </summary>
    private readonly string _folder = BootFixture.NewDataFolder();

    public void Dispose() => BootFixture.DeleteFolder(_folder);

    private static List<EnemyView> Living(BootFixture boot)
    {
        var filter = boot.LevelWorld.GetFilter<EcsFilter<MonoLinkComponent<EnemyView>>.Exclude<DeathComponent>>();
        var living = new List<EnemyView>();
        foreach (var i in filter) living.Add(filter.Get1(i).View);
        return living;
    }

    [Fact]
    public void Drawing_nothing_loses_Level_0_and_a_tap_restarts_it_in_place_with_every_enemy_gone_and_every_spawner_from_zero()
    {
        using var boot = new BootFixture(_folder, "Level_0");
        boot.TapAt(EGameStage.GameStart, 60 * 60);
        int most = 0;
        var scenes = new HashSet<string>();
        // The predicate doubles as an observer: each time it is asked, it records the enemies'
        // scene names and the largest number present at once. The limit is 60 * 40 = 2400 frames.
        Assert.True(boot.FramesUntil(() =>
        {
            var enemies = boot.Runtime.FindObjectsOfType<EnemyView>();
            foreach (var e in enemies) scenes.Add(e.GameObject.Scene.Name);
            most = Math.Max(most, enemies.Count);
            return boot.Stages!.CurrentStage == EGameStage.GameOver;
        }, 60 * 40), "the enemies never caught the character");
        Assert.True(most >= 2, "enemies poured out of the spawners");
        // They belong to the level and go with it.
        Assert.Equal(["Level_0"], scenes);
        boot.Frames(30);
        Assert.Equal(RunnerMainMenuViewController.FailTitle, boot.Menu!.Title!.Value);
        Assert.Equal(RunnerMainMenuViewController.RetryText, boot.Menu.Subtitle!.Value);

        boot.TapAt(EGameStage.GameOver, 60 * 60);
        Assert.True(boot.FramesUntil(() => boot.Stages!.CurrentStage == EGameStage.GameStart, 120));
        // Leaves the restarted level two frames to settle before its objects are counted.
        boot.Frames(2);

        // Inactive objects are included, so an enemy that was merely switched off instead of
        // removed would fail here.
        Assert.Empty(boot.Runtime.FindObjectsOfType<EnemyView>(includeInactive: true));
        var world = boot.LevelWorld;
        var spawners = world.GetFilter<EcsFilter<MonoLinkComponent<EnemySpawnerView>, SpawnerComponent>>();
        // Matching the number of views shows that each spawner still has its entity and
        // SpawnerComponent after the restart. The IsEmpty check keeps the loop below from passing
        // on nothing.
        Assert.Equal(boot.Runtime.FindObjectsOfType<EnemySpawnerView>().Count, spawners.Count);
        Assert.False(spawners.IsEmpty);
        foreach (var i in spawners) Assert.Equal(0, spawners.Get2(i).SpawnedCount);
        // A barrel that has gone off is inactive, so a search without includeInactive would skip
        // just the ones this check is about.
        Assert.All(boot.Runtime.FindObjectsOfType<ExplosionBarrelView>(includeInactive: true), b => Assert.True(b.GameObject.ActiveSelf));
        var player = boot.Runtime.FindObjectOfType<PlayerView>()!;
        Assert.Equal(player.StartHP, world.Get<PlayerComponent>(player.Entity).HP);
        Assert.Equal(0, player.Transform.Position.Z, 1);
        Assert.Empty(boot.Errors);
    }

    [Fact]
    public void Strokes_dropped_on_the_coming_enemies_win_Level_0()
    {
        using var boot = new BootFixture(_folder, "Level_0");
        boot.TapAt(EGameStage.GameStart, 60 * 60);
        var player = boot.Runtime.FindObjectOfType<PlayerView>()!;
        var camera = boot.Runtime.FindObjectOfType<MainCameraGroup>()!.Camera;
        // Height at which the strokes are drawn in the world; Stroke projects these points to the
        // screen.
        float planeHeight = 2.6f;
        int strokes = 0, wait = 0;
        // A set, because a dead enemy is seen again on later frames and must count once. It also
        // keeps those whose objects have since gone.
        var kills = new HashSet<EnemyView>();

        // One call is one decision: note the dead, stop if the level is won, wait out the pause,
        // then choose a target and draw. Stroke runs eight more frames from inside the predicate.
        bool won = boot.FramesUntil(() =>
        {
            foreach (var enemy in boot.Runtime.FindObjectsOfType<EnemyView>())
                if (boot.LevelWorld.Has<DeathComponent>(enemy.Entity)) kills.Add(enemy);
            // Outside Play only LevelCompleted ends the wait with true. A lost run keeps returning
            // false until the frame limit, and then the assertion below reports its stage.
            if (boot.Stages!.CurrentStage != EGameStage.Play) return boot.Stages.CurrentStage == EGameStage.LevelCompleted;
            // After a stroke sets wait to 12, the next twelve calls return here; the thirteenth
            // finds 0 and may draw again. The counter may run below zero while there is no target.
            if (wait-- > 0) return false;
            // The nearest enemy coming at the character, where it will be when a block dropped now lands.
            var z = player.Transform.Position.Z;
            var target = Living(boot)
                .Where(e => e.Transform.Position.Z > z + 4 && e.Transform.Position.Z < z + 26)
                .OrderBy(e => e.Transform.Position.Z).FirstOrDefault();
            if (target is null) return false;
            // Leads the target by 0.7 s of its velocity: at -4 m/s along Z the aim moves 2.8 m
            // toward the character.
            var aim = target.Transform.Position + target.NavMeshAgent.Velocity * 0.7f;
            // Keeps the stroke at least 4 m ahead of the character. With the character at Z 10 and
            // an enemy at 15 moving at -4 m/s, the aim of 12.2 becomes 14.
            aim.Z = MathF.Max(aim.Z, z + 4);
            Stroke(boot, camera, new Vector3(aim.X - 1.4f, planeHeight, aim.Z), new Vector3(aim.X + 1.4f, planeHeight, aim.Z));
            strokes++;
            wait = 12;
            return false;
        }, 60 * 45);

        Assert.True(won, $"not won: stage {boot.Stages!.CurrentStage}, {strokes} strokes, {kills.Count} enemies dead");
        Assert.True(strokes > 0);
        Assert.True(kills.Count >= 4, $"only {kills.Count} enemies died");
        Assert.True(boot.LevelWorld.Get<PlayerComponent>(player.Entity).HP >= 1);
        boot.Frames(60);
        Assert.Equal(RunnerMainMenuViewController.SuccessTitle, boot.Menu!.Title!.Value);
        Assert.Empty(boot.Errors);
    }

    [Fact]
    public void A_stroke_across_the_whole_road_with_no_enemy_left_to_open_it_does_not_stop_the_character_for_good()
    {
        using var boot = new BootFixture(_folder, "Level_0");
        boot.TapAt(EGameStage.GameStart, 60 * 60);
        // The wall is placed relative to the character's position, so that position is read only
        // once play has begun.
        Assert.True(boot.FramesUntil(() => boot.Stages!.CurrentStage == EGameStage.Play, 600));
        var player = boot.Runtime.FindObjectOfType<PlayerView>()!;
        var camera = boot.Runtime.FindObjectOfType<MainCameraGroup>()!.Camera;
        // Curb to curb, a few metres ahead: the far spawner stays out of its band while the character
        // stands behind it, and the near one's enemies die running face-first into it.
        float wallZ = player.Transform.Position.Z + 7;
        Stroke(boot, camera, new Vector3(-4.6f, 2.6f, wallZ), new Vector3(4.6f, 2.6f, wallZ), steps: 12);
        var elements = boot.Runtime.FindObjectsOfType<DrawnObstacleElementView>();
        // Guards the premise: too few elements would leave gaps, and the character could pass
        // without opening anything. The list is taken now so that elements broken later can still
        // be counted.
        Assert.True(elements.Count >= 8, $"the stroke laid only {elements.Count} elements");

        // Also stops when the run leaves Play, so a loss does not use up the whole limit; the next
        // assertion tells the two endings apart.
        Assert.True(boot.FramesUntil(() => player.Transform.Position.Z > wallZ + 1 || boot.Stages!.CurrentStage != EGameStage.Play, 60 * 20),
            $"the character stayed behind the wall at z {player.Transform.Position.Z:F2} (route {player.NavMeshAgent.PathStatus})");
        Assert.True(player.Transform.Position.Z > wallZ + 1, $"the run ended ({boot.Stages!.CurrentStage}) before the character got through");
        // It opened a way, not the whole wall.
        int broken = elements.Count(e => e.Collider is null || e.Collider.IsDestroyed);
        // Integer division sets the upper bound: of 9 elements, at most 4 may be broken.
        Assert.InRange(broken, 1, elements.Count / 2);
        Assert.Empty(boot.Errors);
    }

    /// <summary>A drag across the drawing plane from one point to another, a few frames long, then the finger lifts.</summary>
    private static void Stroke(BootFixture boot, Engine.Rendering.Camera camera, Vector3 from, Vector3 to, int steps = 6)
    {
        // Both ends are included, so the default of 6 steps gives 7 pointer positions, each held
        // for one frame so that the input sees it. The projection is repeated per step because the
        // camera may move during those frames.
        for (int k = 0; k <= steps; k++)
        {
            var p = camera.WorldToScreenPoint(Vector3.Lerp(from, to, k / (float)steps));
            boot.Runtime.Input.SetPointer(new Vector2(p.X, p.Y), true);
            boot.Frames(1);
        }
        // The release needs a frame of its own; the stroke is finished only when the loop has seen
        // the pointer up.
        boot.Runtime.Input.SetPointer(new Vector2(640, 360), false);
        boot.Frames(1);
    }
}
