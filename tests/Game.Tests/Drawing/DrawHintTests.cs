/*
 * Boots the real game at Level_0 through BootFixture and follows the help line through one round
 * of play. The test waits for the GameStart stage, taps the screen centre to enter Play, drags a
 * stroke across the drawing plane and then asks for a restart. The hint must outlast the tap,
 * vanish once the stroke has made an obstacle, and stay hidden at the next GameStart. Each wait
 * has a frame limit, so a stage that never arrives fails the test instead of hanging it.
 */
using System.Numerics;
using Inkguard.Engine.Physics;
using Inkguard.Game.Drawing;
using Inkguard.Game.Player;
using Inkguard.Game.Tests.App;
using Inkguard.Game.World;

namespace Inkguard.Game.Tests.Drawing;

/// <summary>The first level's line of help, in the real level.</summary>
public sealed class DrawHintTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so each run gets its own data folder and Dispose
    /// removes it afterwards.
    /// </summary>
    private readonly string _folder = BootFixture.NewDataFolder();

    public void Dispose() => BootFixture.DeleteFolder(_folder);

    [Fact]
    public void The_hint_of_Level_0_stays_through_the_tap_that_starts_play_and_goes_with_the_first_stroke_for_good()
    {
        using var boot = new BootFixture(_folder, "Level_0");
        Assert.True(boot.FramesUntil(() => boot.Stages?.CurrentStage == EGameStage.GameStart, 900));
        var hint = boot.Runtime.FindObjectOfType<DrawHintView>()!;
        Assert.True(hint.Group!.ActiveInHierarchy);
        Assert.StartsWith("DRAW A LINE OVER THE ENEMIES", hint.Group.GetComponentInChildren<Engine.UI.Text>()!.Value);

        // The tap that starts the level, over the road, is not a stroke (the menu takes taps once the fade is over).
        Assert.True(boot.FramesUntil(() => boot.Runtime.FindObjectOfType<Inkguard.Game.Screens.BlackScreenView>() is not { GameObject.ActiveInHierarchy: true }, 300));
        boot.Frames(45);
        var centre = new Vector2(640, 360);
        boot.Runtime.Input.SetPointer(centre, true);
        boot.Frames(4);
        boot.Runtime.Input.SetPointer(centre, false);
        Assert.True(boot.FramesUntil(() => boot.Stages!.CurrentStage == EGameStage.Play, 120));
        boot.Frames(10);
        Assert.True(hint.Group.ActiveInHierarchy);

        var camera = boot.Runtime.FindObjectOfType<MainCameraGroup>()!.Camera;
        var plane = boot.Runtime.FindObjectOfType<DrawPlaneView>()!.Transform.Position;
        // The points lie on the plane's own height and depth, so the projected pointer passes over
        // the plane for the whole 3 m drag, one frame per 0.3 m.
        for (float x = -1.5f; x <= 1.5f; x += 0.3f)
        {
            var p = camera.WorldToScreenPoint(new Vector3(x, plane.Y, plane.Z));
            boot.Runtime.Input.SetPointer(new Vector2(p.X, p.Y), true);
            boot.Frames(1);
        }
        boot.Runtime.Input.SetPointer(centre, false);
        boot.Frames(2);
        Assert.NotEmpty(boot.Runtime.FindObjectsOfType<DrawnObstacleView>());
        Assert.False(hint.Group.ActiveInHierarchy);

        boot.Stages!.ChangeStage(EGameStage.Restart, 0);
        Assert.True(boot.FramesUntil(() => boot.Stages.CurrentStage == EGameStage.GameStart, 300));
        Assert.False(hint.Group.ActiveInHierarchy);
        Assert.Empty(boot.Errors);
    }
}
