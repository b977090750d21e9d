/*
 * Checks the level label and the progress bar by booting levels and stepping them frame by frame.
 * Each test opens a BootFixture on the instance's data folder, StartPlay carries it from boot into
 * the play stage, and Hud finds the view whose text, progress and screen rectangle are then
 * compared. StartPlay has to come first, because it waits until the level's stage service and
 * container exist. The ECS world taken from that container is where the tests read and change the
 * game record and the character's hit points.
 */
using System.Numerics;
using Inkguard.Ecs;
using Inkguard.Engine.Physics;
using Inkguard.Engine.UI;
using Inkguard.Game.Drawing;
using Inkguard.Game.Enemies;
using Inkguard.Game.Level;
using Inkguard.Game.Persistence;
using Inkguard.Game.Player;
using Inkguard.Game.Tests.App;
using Inkguard.Game.World;

namespace Inkguard.Game.Tests.Player;

/// <summary>The level's number and progress bar on the in-game window of real levels.</summary>
public sealed class LevelHudTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each asks for its own folder, and Dispose
    /// removes it once the test's boot has been closed.
    /// </summary>
    private readonly string _folder = BootFixture.NewDataFolder();

    public void Dispose() => BootFixture.DeleteFolder(_folder);

    /// <summary>
    /// Inactive objects are searched too, so a hidden hud is still found and a test can check its
    /// visibility as a separate fact.
    /// </summary>
    private static LevelHudView Hud(BootFixture boot) => boot.Runtime.FindObjectOfType<LevelHudView>(includeInactive: true)!;

    private static void StartPlay(BootFixture boot)
    {
        // Stages may still be null in the first frames; the null-conditional compares unequal
        // then, and the wait goes on for up to 900 frames.
        Assert.True(boot.FramesUntil(() => boot.Stages?.CurrentStage == EGameStage.GameStart, 900));
        // A spawner far beyond the finish that never starts: the level is not won until the character arrives.
        var far = boot.Runtime.FindObjectOfType<PlayerView>()!.GameObject.Scene.CreateObject("Far Spawner");
        far.Transform.Position = new Vector3(0, 0, 5000);
        var spawner = far.AddComponent<EnemySpawnerView>();
        spawner.MaxSpawned = 1;
        // The spawner is made by hand after the level has loaded, so it is also linked to the ECS
        // world by hand, before play starts.
        boot.LevelContext!.Container!.Resolve<EcsWorld>().CreateMonoLinkEntity(spawner);
        boot.Stages!.ChangeStage(EGameStage.Play, 0);
        boot.Frames(2);
    }

    [Fact]
    public void In_play_the_hud_shows_the_level_number_from_the_record_and_the_way_walked_to_the_finish()
    {
        using var boot = new BootFixture(_folder, "Level_0");
        StartPlay(boot);
        var hud = Hud(boot);
        Assert.True(hud.GameObject.ActiveInHierarchy);
        Assert.Equal("LEVEL 1", hud.LevelText);
        // A small range and not exactly zero, because StartPlay has already let two frames of play
        // run.
        Assert.InRange(hud.Progress, 0f, 0.02f);

        var world = boot.LevelContext!.Container!.Resolve<EcsWorld>();
        var record = world.GetFilter<EcsFilter<GameDataComponent>>();
        record.Get1(0).ValueGameData.CurrentLevelIndex = 3;
        var character = boot.Runtime.FindObjectOfType<PlayerView>()!;
        // Plenty of hit points, so that catches during the 120 frames below do not end the run.
        world.Get<PlayerComponent>(character.Entity).HP = 1000;
        var finish = boot.Runtime.FindObjectOfType<FinishView>()!.Transform.Position;
        // A Vector3 is a value, so this stays at the old place while the character walks on.
        var start = character.Transform.Position;
        boot.Frames(120);

        // The number is read once, when the level starts: the record's counters move on before the next scene comes.
        Assert.Equal("LEVEL 1", hud.LevelText);
        // The share of the way along Z only: from 0 to a finish at 100, a character at 10 gives
        // 0.1.
        float expected = (character.Transform.Position.Z - start.Z) / (finish.Z - start.Z);
        // Without this a character that stood still would pass, with zero equal to zero.
        Assert.True(expected > 0.02f, "the character did not walk");
        Assert.Equal(expected, hud.Progress, 0.02f);
        // The fill's right anchor carries the same fraction, so the drawn bar agrees with the
        // number.
        Assert.Equal(hud.Progress, hud.ProgressFill!.AnchorMax.X, 0.001f);
    }

    [Fact]
    public void During_the_fade_to_the_next_level_the_old_hud_keeps_its_number()
    {
        using var boot = new BootFixture(_folder, "Level_0");
        StartPlay(boot);
        var hud = Hud(boot);
        Assert.Equal("LEVEL 1", hud.LevelText);

        // The counters advance as the stage is entered; the old level stays on screen while the screen fades.
        boot.Stages!.ChangeStage(EGameStage.LoadNextLevel, 0);
        int shown = 0;
        // IsDestroyed is asked before each pass, since the old hud may go away with its scene
        // before the 30 frames are up.
        for (int i = 0; i < 30 && !hud.IsDestroyed; i++)
        {
            boot.Frames(1);
            // Frames in which the hud is hidden prove nothing and are not counted; the check on
            // shown below demands at least one that does.
            if (!hud.GameObject.ActiveInHierarchy) continue;
            shown++;
            Assert.Equal("LEVEL 1", hud.LevelText);
        }
        Assert.True(shown > 0, "the hud was not on screen during the fade");
        // Shows that the counter really moved on to 1, so the unchanged label was not just the
        // result of an unchanged record.
        Assert.Equal(1, boot.LevelContext!.Container!.Resolve<EcsWorld>().GetFilter<EcsFilter<GameDataComponent>>().Get1(0).ValueGameData.CurrentLevelIndex);
    }

    public static TheoryData<string> Levels()
    {
        var data = new TheoryData<string>();
        // The rows come from the level numbers found under the content root, so a level added
        // there is tested without a change here.
        foreach (var n in Inkguard.Game.App.LevelValidator.LevelNumbers(Inkguard.Engine.Scenes.ContentPaths.FindRoot())) data.Add($"Level_{n}");
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void At_every_window_size_the_hud_keeps_its_corner_and_covers_none_of_the_drawing_plane(string level)
    {
        using var boot = new BootFixture(_folder, level);
        StartPlay(boot);
        var hud = Hud(boot).GameObject.GetComponent<RectTransform>()!;
        var camera = boot.Runtime.FindObjectOfType<MainCameraGroup>()!.Camera;
        var plane = boot.Runtime.FindObjectOfType<DrawPlaneView>()!;
        var physics = boot.Runtime.Module<PhysicsWorld>();

        // Wide, narrow, small and upright windows; the rectangle is read right after the size is
        // set, with no frame in between.
        foreach (var (w, h) in new[] { (1280, 720), (1920, 1080), (960, 720), (1600, 600), (640, 360), (720, 1280) })
        {
            boot.Runtime.Screen.Width = w;
            boot.Runtime.Screen.Height = h;
            var rect = hud.ScreenRect;
            // Held in the top-left corner at the same scaled distance from both edges; a window
            // narrower than 16:9 scales by its width, so that nothing made for a wide one is cut off.
            float scale = MathF.Min(h / 720f, w / 1280f);
            // At 1280x720 the scale is 1, with the left edge at 20 and the top at 704. At 720x1280
            // it is min(1.78, 0.5625) = 0.5625, which gives 11.25 and 1271. Y grows upwards, so
            // the top edge is Y plus the height.
            Assert.Equal(20 * scale, rect.X, 0.5f);
            Assert.Equal(h - 16 * scale, rect.Y + rect.Height, 0.5f);
            Assert.True(rect.X + rect.Width < w * 0.4f, $"{level} at {w}x{h}: the hud reaches {rect.X + rect.Width} px across");
            // A grid of 7 by 7 points, with the edges and corners of the rectangle included.
            for (int i = 0; i <= 6; i++)
                for (int j = 0; j <= 6; j++)
                {
                    var point = new Vector2(rect.X + rect.Width * i / 6f, rect.Y + rect.Height * j / 6f);
                    // Only a hit on the plane's own object counts; a ray that strikes nothing or
                    // another object passes.
                    bool onPlane = physics.Raycast(camera.ScreenPointToRay(point), out var hit, 200f, plane.IgnoreRaycast)
                        && hit.GameObject.Name == DrawPlaneView.PlaneObjectName;
                    Assert.False(onPlane, $"{level} at {w}x{h}: the hud covers the drawing plane at {point}");
                }
        }
    }
}
