/*
 * Runs the booted game through Esc presses, focus loss and button clicks, and checks what a pause
 * does to time, sound, windows and the stage. Playing brings a fixture into the Play stage and
 * Press turns a key into a press and a release; the tests then read the pause service from the
 * level's container and the views from the scene. Each test boots its own game over a fresh data
 * folder, and its using disposes that game before Dispose deletes the folder.
 */
using Inkguard.Engine.Audio;
using Inkguard.Engine.Input;
using Inkguard.Engine.UI;
using Inkguard.Game.Flow;
using Inkguard.Game.Screens;
using Inkguard.Game.Tests.App;
using Inkguard.Game.Windows;
using Inkguard.Game.World;

namespace Inkguard.Game.Tests.Flow;

/// <summary>Esc, the pause menu and the settings over a real level.</summary>
public sealed class PauseTests : IDisposable
{
    private readonly string _folder = BootFixture.NewDataFolder();

    public void Dispose() => BootFixture.DeleteFolder(_folder);

    /// <summary>
    /// Waits up to 900 frames for GameStart and fails with the boot errors if it never comes. The
    /// caller owns the returned fixture and must dispose it.
    /// </summary>
    private static BootFixture Playing(string folder)
    {
        var boot = new BootFixture(folder, "Level_0", keepPlaying: true);
        Assert.True(boot.FramesUntil(() => boot.Stages?.CurrentStage == EGameStage.GameStart, 900), string.Join("\n", boot.Errors));
        boot.Stages!.ChangeStage(EGameStage.Play, 0);
        boot.Frames(2);
        return boot;
    }

    /// <summary>
    /// Runs one frame with the key down and one with it up, so that two calls in a row count as two
    /// separate presses. Assertions after it see the state two frames after the change.
    /// </summary>
    private static void Press(BootFixture boot, Key key)
    {
        boot.Runtime.Input.SetKey(key, true);
        boot.Frames(1);
        boot.Runtime.Input.SetKey(key, false);
        boot.Frames(1);
    }

    private static PauseService Pause(BootFixture boot) => boot.LevelContext!.Container!.Resolve<PauseService>();

    /// <summary>
    /// Inactive objects are included because the menu and settings views are also looked at while
    /// they are hidden.
    /// </summary>
    private static T View<T>(BootFixture boot) where T : UiView => boot.Runtime.FindObjectOfType<T>(includeInactive: true)!;

    [Fact]
    public void Esc_in_play_freezes_the_game_while_the_menu_fades_in_on_real_time_and_esc_again_resumes()
    {
        using var boot = Playing(_folder);
        boot.Frames(10);
        Press(boot, Key.Escape);

        var time = boot.Runtime.Time;
        Assert.True(Pause(boot).IsPaused);
        Assert.Equal(0f, time.TimeScale);
        Assert.True(boot.Runtime.Module<AudioModule>().ListenerPaused);
        Assert.IsType<PauseMenuWindow>(boot.Windows(EWindowLayer.Local).Top);
        var menu = View<PauseMenuView>(boot);
        Assert.True(menu.GameObject.ActiveInHierarchy);
        // Read two frames after the key went down, while the fade is still running; thirty frames
        // later the same group must have reached 1.
        float alphaAtPause = menu.Group!.Alpha;
        Assert.True(alphaAtPause < 1f, "the menu shows at once instead of fading in");

        // Time and position are compared exactly, not within a tolerance, because a time scale of
        // 0 must add nothing at all over the 30 frames.
        double gameTime = time.Time;
        var character = boot.Runtime.FindObjectOfType<Inkguard.Game.Player.PlayerView>()!.Transform.Position;
        boot.Frames(30);
        Assert.Equal(gameTime, time.Time);
        Assert.Equal(character, boot.Runtime.FindObjectOfType<Inkguard.Game.Player.PlayerView>()!.Transform.Position);
        Assert.Equal(1f, menu.Group.Alpha); // its tween ran on real time
        // Pausing is not a stage change: the stage stays Play underneath.
        Assert.Equal(EGameStage.Play, boot.Stages!.CurrentStage);

        Press(boot, Key.Escape);
        Assert.False(Pause(boot).IsPaused);
        Assert.Equal(1f, time.TimeScale);
        Assert.False(boot.Runtime.Module<AudioModule>().ListenerPaused);
        Assert.False(menu.GameObject.ActiveInHierarchy);
        Assert.IsType<Inkguard.Game.Player.GameHudWindow>(boot.Windows(EWindowLayer.Local).Top);
        boot.Frames(5);
        Assert.True(time.Time > gameTime);
        Assert.False(boot.Runtime.QuitRequested);
    }

    [Fact]
    public void Losing_the_focus_pauses_in_play_only_and_esc_never_quits()
    {
        using var boot = new BootFixture(_folder, "Level_0", keepPlaying: true);
        Assert.True(boot.FramesUntil(() => boot.Stages?.CurrentStage == EGameStage.GameStart, 900), string.Join("\n", boot.Errors));
        boot.Runtime.Input.LoseFocus();
        boot.Frames(2);
        Press(boot, Key.Escape); // the tap menu: nothing to go back from
        Assert.False(Pause(boot).IsPaused);
        Assert.Equal(1f, boot.Runtime.Time.TimeScale);
        Assert.IsType<RunnerMainMenuWindow>(boot.Windows(EWindowLayer.Local).Top);
        Assert.False(boot.Runtime.QuitRequested);

        boot.Stages!.ChangeStage(EGameStage.Play, 0);
        boot.Frames(2);
        boot.Runtime.Input.LoseFocus();
        boot.Frames(1);
        Assert.True(Pause(boot).IsPaused);
        Assert.Equal(0f, boot.Runtime.Time.TimeScale);
        boot.Runtime.Input.LoseFocus(); // losing it again keeps the pause
        boot.Frames(1);
        Assert.True(Pause(boot).IsPaused);
        // Focus was lost three times in this test, once before play and twice in play, yet only
        // the first loss in play counts.
        Assert.Equal(1, Pause(boot).PauseCount);
    }

    [Fact]
    public void The_menu_leads_to_the_settings_and_back_restarts_the_level_and_quits()
    {
        using var boot = Playing(_folder);
        Press(boot, Key.Escape);
        var menu = View<PauseMenuView>(boot);
        // Kept for the whole test, so Top is read afresh after each step, across the restart too.
        var windows = boot.Windows(EWindowLayer.Local);

        menu.Settings!.Click();
        boot.Frames(1);
        Assert.IsType<SettingsWindow>(windows.Top);
        Assert.True(View<SettingsView>(boot).GameObject.ActiveInHierarchy);
        Assert.Equal(0f, boot.Runtime.Time.TimeScale);
        Press(boot, Key.Escape); // back to the menu, still paused
        Assert.IsType<PauseMenuWindow>(windows.Top);
        Assert.True(Pause(boot).IsPaused);
        Assert.False(View<SettingsView>(boot).GameObject.ActiveInHierarchy);

        menu.Restart!.Click();
        boot.Frames(2);
        Assert.False(Pause(boot).IsPaused);
        Assert.Equal(1f, boot.Runtime.Time.TimeScale);
        Assert.Equal(EGameStage.GameStart, boot.Stages!.CurrentStage);
        Assert.IsType<RunnerMainMenuWindow>(windows.Top);

        // The menu view found before the restart is used again here, so a restart must keep that
        // object rather than build a new one.
        boot.Stages.ChangeStage(EGameStage.Play, 0);
        boot.Frames(2);
        Press(boot, Key.Escape);
        // No frame is run after the click: the quit request must be set within the call.
        menu.Quit!.Click();
        Assert.True(boot.Runtime.QuitRequested);
        Assert.Empty(boot.Errors);
    }
}
