/*
 * Checks the tap menu in the booted game: its lock after showing, its texts, where a tap leads and
 * which window is drawn at each stage. The constructor boots the game up to GameStart, so each
 * test begins with the menu just shown. Tests then let time pass with Seconds, tap either through
 * the pointer or by calling OnTap, and read the stage, the view and the local window stack. A tap
 * only counts once the lock has run out, so waits of 0.7 seconds come before the taps.
 */
using System.Numerics;
using Inkguard.Engine.Core;
using Inkguard.Game.App;
using Inkguard.Game.Player;
using Inkguard.Game.Screens;
using Inkguard.Game.Tests.App;
using Inkguard.Game.Windows;
using Inkguard.Game.World;

namespace Inkguard.Game.Tests.Screens;

/// <summary>The tap menu in the real Level_0, started the way a player starts it.</summary>
public sealed class RunnerMainMenuTests : IDisposable
{
    private readonly string _folder = BootFixture.NewDataFolder();
    private readonly BootFixture _boot;

    public RunnerMainMenuTests()
    {
        _boot = new BootFixture(_folder, keepPlaying: true);
        Assert.True(_boot.FramesUntil(() => _boot.Stages?.CurrentStage == EGameStage.GameStart, 400));
    }

    public void Dispose()
    {
        // The game is closed before its data folder is deleted.
        _boot.Dispose();
        BootFixture.DeleteFolder(_folder);
    }

    private IGameStageService Stages => _boot.Stages!;
    /// <summary>
    /// The container is looked up at each use, so the controller is the one of the level context
    /// that the boot holds at that time.
    /// </summary>
    private RunnerMainMenuViewController Menu => _boot.LevelContext!.Container!.Resolve<RunnerMainMenuViewController>();
    private RunnerMainMenuView View => _boot.Menu!;
    private WindowsController Local => _boot.Windows(EWindowLayer.Local);

    /// <summary>
    /// Counts 60 frames to a second, so 0.7 becomes 42.
    /// </summary>
    private void Seconds(float seconds) => _boot.Frames((int)MathF.Round(seconds * 60));

    /// <summary>A press and release in the middle of the window, as the mouse makes it (once the black screen is gone: it takes the taps while it fades).</summary>
    private void Tap()
    {
        Assert.True(_boot.FramesUntil(() => !_boot.Windows(EWindowLayer.Project).Stack.Any(), 120));
        var input = _boot.Runtime.Input;
        // The press and the release each get a frame, so the input is seen in both states.
        input.SetPointer(new Vector2(640, 360), true);
        _boot.Frames(1);
        input.SetPointer(new Vector2(640, 360), false);
        _boot.Frames(1);
    }

    [Theory]
    [InlineData(0.5f, EGameStage.GameStart)]
    [InlineData(0.7f, EGameStage.Play)]
    public void A_tap_soon_after_the_menu_shows_is_ignored_and_a_later_one_starts_the_run(float after, EGameStage stage)
    {
        Assert.True(Menu.IsLocked);
        Seconds(after);
        // Called directly, so the black screen and the pointer play no part in the result.
        Menu.OnTap();
        Assert.Equal(stage, Stages.CurrentStage);
    }

    [Fact]
    public void A_second_show_within_the_lock_does_not_restart_it()
    {
        Seconds(0.3f);
        _boot.LevelContext!.Container!.SignalBus.BackWindow(EWindowLayer.Local);
        _boot.LevelContext.Container.SignalBus.OpenWindow<RunnerMainMenuWindow>(EWindowLayer.Local);
        Assert.True(Menu.IsLocked);
        // This makes 0.7 seconds since the first show but only 0.4 since the second; had the
        // second restarted the lock, it would still hold, as it does at 0.5.
        Seconds(0.4f);
        Assert.False(Menu.IsLocked);
        Menu.OnTap();
        Assert.Equal(EGameStage.Play, Stages.CurrentStage);
    }

    [Theory]
    [InlineData(EGameStage.GameOver, "FAIL", "TAP TO RETRY", EGameStage.GameStart)]
    [InlineData(EGameStage.LevelCompleted, "SUCCESS", "TAP TO GO NEXT", EGameStage.LoadNextLevel)]
    public void After_a_run_the_menu_says_how_it_ended_and_a_tap_leads_on(EGameStage ended, string title, string subtitle, EGameStage next)
    {
        Assert.Equal("", View.Title!.Value);
        Assert.Equal("TAP TO START", View.Subtitle!.Value);
        Seconds(0.7f);
        Tap();
        Assert.Equal(EGameStage.Play, Stages.CurrentStage);
        // A second tap after the one that started play changes nothing.
        Menu.OnTap();
        Assert.Equal(EGameStage.Play, Stages.CurrentStage);

        Stages.ChangeStage(ended, 0);
        // Read without stepping a frame, so the texts have to change within the stage change
        // itself.
        Assert.Equal(title, View.Title.Value);
        Assert.Equal(subtitle, View.Subtitle.Value);
        // The menu locks again when it shows after a run, so the wait is needed here too.
        Seconds(0.7f);
        Tap();

        // A retry restarts in place and waits at the menu again; going next loads the next level behind the fade.
        Assert.Equal(next, Stages.CurrentStage);
        // Only the way to the next level uses the loader; a retry stays in the loaded scene.
        Assert.Equal(next == EGameStage.LoadNextLevel, _boot.Loader.IsLoading);
        Assert.Empty(_boot.Errors);
    }

    [Fact]
    public void The_windows_drawn_match_the_local_stack_through_start_play_loss_retry_win_and_the_next_level()
    {
        var touchpad = _boot.Runtime.FindObjectOfType<TouchpadView>(includeInactive: true)!;
        // Compares what is drawn with the top of the stack, so the two cannot drift apart
        // unnoticed; the touch pad stands for the whole hud. The messages name the state found,
        // the opposite of the one expected.
        void Shows(bool menu, bool hud, string when)
        {
            Assert.True(View.GameObject.ActiveInHierarchy == menu, $"{when}: the menu is {(menu ? "hidden" : "drawn")}");
            Assert.True(touchpad.GameObject.ActiveInHierarchy == hud, $"{when}: the touch pad is {(hud ? "hidden" : "drawn")}");
            var top = Local.Top;
            Assert.Equal(menu ? typeof(RunnerMainMenuWindow) : typeof(GameHudWindow), top!.GetType());
        }

        Shows(menu: true, hud: false, "start");
        Seconds(0.7f);
        Tap();
        Shows(menu: false, hud: true, "play");
        Stages.ChangeStage(EGameStage.GameOver, 0);
        Shows(menu: true, hud: false, "lost");
        Seconds(0.7f);
        Tap();
        Shows(menu: true, hud: false, "retry");
        Seconds(0.7f);
        Tap();
        Shows(menu: false, hud: true, "play again");
        Stages.ChangeStage(EGameStage.LevelCompleted, 0);
        Shows(menu: true, hud: false, "won");
        Seconds(0.7f);
        Tap();
        // Waits for both conditions, so the checks below do not run while the load is still going
        // on.
        Assert.True(_boot.FramesUntil(() => _boot.Stages?.CurrentStage == EGameStage.GameStart && !_boot.Loader.IsLoading, 400));
        // The new level has its own touch pad. Shows captures the variable and not its value, so
        // it uses the new one from here on.
        touchpad = _boot.Runtime.FindObjectOfType<TouchpadView>(includeInactive: true)!;
        Shows(menu: true, hud: false, "next level");
        Assert.Empty(_boot.Errors);
    }
}
