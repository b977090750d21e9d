/*
 * Checks the fades of the black screen in an application context built by hand, without a level.
 * The constructor installs the window, its prefabs, the signals and the window handling. Each test
 * then opens the window through the signal bus, fires a SignalBlackScreen and steps frames.
 * Opening comes before the signal, and the view's image, the completion callback and the window
 * stack show the outcome.
 */
using Inkguard.Engine.Composition;
using Inkguard.Engine.Core;
using Inkguard.Engine.Logging;
using Inkguard.Engine.Scenes;
using Inkguard.Game.App;
using Inkguard.Game.Screens;
using Inkguard.Game.Windows;

namespace Inkguard.Game.Tests.Screens;

public sealed class BlackScreenTests : IDisposable
{
    private const float Dt = 1f / 60f;
    private readonly Runtime _rt = new(new Log(console: false));
    private readonly ApplicationContext _app;

    public BlackScreenTests()
    {
        var library = ContentLibrary.UseContent(_rt);
        ComponentTypes.RegisterAssembly(typeof(GameBoot).Assembly);
        var project = _rt.CreateObject("ProjectContext");
        var ui = project.AddComponent<ProjectUiPrefabInstaller>();
        ui.Canvas = library.GetTemplate("ProjectCanvas");
        ui.BlackScreen = library.GetTemplate("BlackScreenView");
        var signals = project.AddComponent<SignalInstaller>();
        var vitrine = project.AddComponent<VitrineInstaller>();
        vitrine.WindowLayer = EWindowLayer.Project;
        // The window is bound by a small installer of its own, next to the three components set up
        // above.
        _app = _rt.Module<ContextHost>().BuildApplicationContext(
            new DelegateInstaller(c => c.BindInterfacesAndSelfTo<BlackScreenWindow>().AsSingle()), ui, signals, vitrine);
        // The game stands still: the fades run on real time all the same.
        _rt.Time.TimeScale = 0;
    }

    public void Dispose() => _rt.Dispose();

    private SignalBus Bus => _app.Container.SignalBus;
    private WindowsController Windows => _app.Container.Resolve<WindowsController>();
    private BlackScreenView View => _app.Container.Resolve<BlackScreenView>();

    private void Seconds(float seconds)
    {
        // Whole frames of 1/60 s: 0.6 seconds are 36 frames.
        for (int i = 0, n = (int)MathF.Round(seconds / Dt); i < n; i++) _rt.Frame(Dt);
    }

    [Theory]
    [InlineData(0f, 0.2f)]
    [InlineData(1f, 1f)]
    public void A_cover_fades_in_over_its_duration_of_real_time_and_leaves_the_window_open(float duration, float lasts)
    {
        int completed = 0;
        Bus.OpenWindow<BlackScreenWindow>(EWindowLayer.Project);
        Bus.Fire(new SignalBlackScreen(true, () => completed++, duration, new Color(0, 0, 0, 0)));
        Assert.Equal(0f, View.Image!.Alpha);

        // Stops two frames short of the end and then steps three, one past it: for 1 second 58 and
        // 61 frames, for 0.2 seconds 10 and 13. This leaves room for rounding on both sides.
        Seconds(lasts - 2 * Dt);
        Assert.InRange(View.Image.Alpha, 0.01f, 0.999f);
        Assert.Equal(0, completed);
        Seconds(3 * Dt);
        Assert.Equal(1f, View.Image.Alpha);
        Assert.Equal(1, completed);
        // The colour asked for was transparent black; the fade ends with it opaque.
        Assert.Equal(Color.Black, View.Image.Color);
        Assert.IsType<BlackScreenWindow>(Assert.Single(Windows.Stack));
        Assert.True(View.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void An_uncover_closes_the_window_before_its_completion_and_a_white_cover_ends_reset_to_black()
    {
        Bus.OpenWindow<BlackScreenWindow>(EWindowLayer.Project);
        // The completion may be null when nobody waits for the cover.
        Bus.Fire(new SignalBlackScreen(true, null, 0.5f, Color.White));
        Seconds(0.6f);
        Assert.Equal(Color.White, View.Image!.Color);

        // Minus one means that the completion never ran, which zero, an empty stack, could not
        // tell apart.
        int openWhenDone = -1;
        Bus.Fire(new SignalBlackScreen(false, () => openWhenDone = Windows.Stack.Count(), 0.5f, new Color(0, 0, 0, 0)));
        // The uncover starts from full cover, even though the colour passed has an alpha of zero.
        Assert.Equal(1f, View.Image.Alpha);
        Seconds(0.6f);

        Assert.Equal(0, openWhenDone);
        Assert.False(View.GameObject.ActiveSelf);
        Assert.Equal(Color.Black, View.Image.Color);
        Assert.Equal(View.DefaultColor, View.Image.Color);
    }
}
