/*
 * Checks which camera shows a level before and after play begins, and what the opening one has in
 * view. The first test loads each level's scene straight into a Runtime and projects world points
 * through the camera that RenderRegistry names as the main one. The second boots the whole game
 * and follows that same registry entry through start, play, loss and restart.
 */
using System.Numerics;
using Inkguard.Engine.Core;
using Inkguard.Engine.Logging;
using Inkguard.Engine.Physics;
using Inkguard.Engine.Rendering;
using Inkguard.Engine.Scenes;
using Inkguard.Game.Level;
using Inkguard.Game.Player;
using Inkguard.Game.Tests.App;
using Inkguard.Game.Tests.Drawing;
using Inkguard.Game.World;

namespace Inkguard.Game.Tests.Player;

/// <summary>
/// A level opens on a wide view of its road, from the character to the finish arch under its own sky;
/// the tap into play cuts to the play camera that the drawing casts through.
/// </summary>
public sealed class LevelStartViewTests
{
    [Theory]
    [MemberData(nameof(DrawingLevelDataTests.Levels), MemberType = typeof(DrawingLevelDataTests))]
    public void A_level_opens_on_its_road_from_the_character_to_the_finish_with_sky_above(string level)
    {
        using var rt = new Runtime(new Log(console: false));
        ContentLibrary.UseContent(rt);
        rt.Scenes.LoadSceneNow(level);

        // Single throws unless there is exactly one, so this also holds each level to one camera
        // group.
        var group = rt.FindObjectsOfType<MainCameraGroup>().Single();
        var shown = rt.Module<RenderRegistry>().MainCamera;
        Assert.NotNull(shown);
        Assert.NotSame(group.Camera, shown);
        Assert.False(group.Camera.GameObject.ActiveSelf, $"{level}: the play camera is on before play");
        // Equal backgrounds keep the sky from changing colour at the cut into play.
        Assert.Equal(group.Camera.Background, shown.Background);

        var character = rt.FindObjectsOfType<PlayerView>().Single().Transform.Position;
        var finish = rt.FindObjectsOfType<FinishView>().Single().Transform.Position;
        var eye = shown.Transform.Position;
        // The outermost points stand for the whole: a character 1.8 high, and an arch 7.4 wide and
        // 5.9 high around the finish position.
        foreach (var (what, point) in new[]
                 {
                     ("the character's feet", character), ("the character's head", character + new Vector3(0, 1.8f, 0)),
                     ("the finish's left post", finish + new Vector3(-3.7f, 0, 0)), ("the finish's right post", finish + new Vector3(3.7f, 0, 0)),
                     ("the finish's banner", finish + new Vector3(0, 5.9f, 0)),
                 })
        {
            // X and Y are pixels and Z is the depth; Z must be positive, because a point behind
            // the camera can also project to coordinates inside the screen. The limits are those
            // of a 1280x720 window.
            var onScreen = shown.WorldToScreenPoint(point);
            Assert.True(onScreen.Z > 0 && onScreen.X is >= 0 and <= 1280 && onScreen.Y is >= 0 and <= 720,
                $"{level}: {what} is out of the opening view ({onScreen})");
        }
        // The horizon straight ahead sits low enough that at least a tenth of the screen is sky.
        var horizon = shown.WorldToScreenPoint(eye + new Vector3(0, 0, 5000));
        // A far point at eye height lands on the horizon; it has to stay below 648 of the 720
        // pixels.
        Assert.True(horizon.Z > 0 && horizon.Y < 720 * 0.9f, $"{level}: little or no sky at the start ({horizon})");
    }

    [Fact]
    public void The_tap_into_play_cuts_to_the_play_camera_which_stays_on_after_a_restart()
    {
        var folder = BootFixture.NewDataFolder();
        // The boot is declared inside the try, so it is disposed before the finally deletes the
        // folder it works in.
        try
        {
            using var boot = new BootFixture(folder);
            var registry = boot.Runtime.Module<RenderRegistry>();
            Assert.True(boot.FramesUntil(() => boot.Stages?.CurrentStage == EGameStage.GameStart, 900));
            var group = boot.Runtime.FindObjectOfType<MainCameraGroup>()!;
            // At the first GameStart another camera is the main one, which gives the later checks
            // something to differ from.
            Assert.NotSame(group.Camera, registry.MainCamera);

            boot.Stages!.ChangeStage(EGameStage.Play, 0);
            boot.Frames(2);
            Assert.Same(group.Camera, registry.MainCamera);

            boot.Stages.ChangeStage(EGameStage.GameOver, 0);
            boot.Frames(2);
            boot.Stages.ChangeStage(EGameStage.Restart, 0);
            Assert.True(boot.FramesUntil(() => boot.Stages.CurrentStage == EGameStage.GameStart, 600));
            // The stage is GameStart again, yet the play camera remains: the opening view does not
            // come back with the stage.
            Assert.Same(group.Camera, registry.MainCamera);
            Assert.Empty(boot.Errors);
        }
        finally { BootFixture.DeleteFolder(folder); }
    }
}
