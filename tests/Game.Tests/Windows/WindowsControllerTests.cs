/*
 * Pins down how the window manager orders hooks and signals and what it keeps on its stack. The
 * tests open and close windows through the fixture's signals and compare the journal, the stack
 * and the views with what is expected; one drives a controller directly instead. Reading the
 * journal also empties it, so an expected list holds just the entries since the previous reading.
 * A reading whose result is dropped clears away the setup steps.
 */
using Inkguard.Engine.Logging;
using Inkguard.Game.Windows;

namespace Inkguard.Game.Tests.Windows;

public class WindowsControllerTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance of this class for each test, so no stack, journal or
    /// log carries over from one to the next.
    /// </summary>
    private readonly WindowsFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Building_the_manager_builds_every_window_with_its_views_hidden_under_the_canvas()
    {
        // The fixture binds W1, W2, P1, P2 and Trio. The first four have one view each and Trio
        // has three, which gives the seven children of the canvas.
        Assert.Equal(5, _f.Manager.Windows.Count);
        Assert.Equal(7, _f.Canvas.ChildCount);
        for (int i = 0; i < _f.Canvas.ChildCount; i++) Assert.False(_f.Canvas.GetChild(i).GameObject.ActiveSelf);
        Assert.Empty(_f.Manager.Stack);
        Assert.Empty(_f.Journal);
    }

    [Fact]
    public void A_second_window_hides_the_first_and_back_restores_it_with_the_active_and_focus_signals()
    {
        _f.Open<W1>();
        Assert.Equal(["W1.show", "W1.focus", "active W1", "focus W1"], _f.Take());
        _f.Open<W2>();
        // The old window is hidden and loses focus before the new one shows, and the signals come
        // after the hooks.
        Assert.Equal(["W1.hide", "W1.unfocus", "W2.show", "W2.focus", "active W2", "focus W2"], _f.Take());
        Assert.False(_f.Shown<W1View>());

        _f.Back();
        // The close signal falls between the two windows: after the closing one has run its hooks
        // and before the one below is shown again.
        Assert.Equal(["W2.hide", "W2.unfocus", "close W2", "W1.show", "W1.focus", "active W1", "focus W1"], _f.Take());
        Assert.True(_f.Shown<W1View>());
        Assert.False(_f.Shown<W2View>());
        Assert.Equal(["W1"], _f.StackNames());
        Assert.Same(_f.Window<W1>(), _f.Manager.CurrentWindow);
    }

    /// <summary>
    /// The lower window loses its focus but gets no hide. It also remains the current window, since
    /// a popup is reported separately as the top popup.
    /// </summary>
    [Fact]
    public void A_popup_keeps_the_window_below_visible_without_focus()
    {
        _f.Open<W1>();
        _f.Take();
        _f.Open<P1>();
        Assert.Equal(["W1.unfocus", "P1.show", "P1.focus", "active P1", "focus P1"], _f.Take());
        Assert.True(_f.Shown<W1View>());
        Assert.Same(_f.Window<W1>(), _f.Manager.CurrentWindow);
        Assert.Same(_f.Window<P1>(), _f.Manager.GetTopPopUp());

        _f.Back();
        Assert.Equal(["P1.hide", "P1.unfocus", "close P1", "W1.focus", "active W1", "focus W1"], _f.Take());
        Assert.False(_f.Shown<P1View>());
    }

    [Fact]
    public void A_popup_over_a_popup_hides_the_lower_one_until_back()
    {
        _f.Open<W1>();
        _f.Open<P1>();
        _f.Take();
        _f.Open<P2>();
        Assert.Equal(["P1.hide", "P1.unfocus", "P2.show", "P2.focus", "active P2", "focus P2"], _f.Take());
        // The list runs from the top of the stack down and includes the window now open.
        Assert.Equal(["P2", "P1", "W1"], _f.Manager.GetPreviouslyOpenedWindows().Select(w => w.Name));
        Assert.Same(_f.Window<W1>(), _f.Manager.GetFirstWindow());

        _f.Back();
        Assert.Equal(["P2.hide", "P2.unfocus", "close P2", "P1.show", "P1.focus", "active P1", "focus P1"], _f.Take());
        Assert.True(_f.Shown<W1View>());
        // W1 is visible throughout, but focus went back to P1, the popup still above it.
        Assert.False(_f.Controller<W1Controller>().InFocus);
    }

    [Fact]
    public void A_window_over_a_window_and_its_popup_hides_both_and_back_restores_both()
    {
        _f.Open<W1>();
        _f.Open<P1>();
        _f.Take();
        _f.Open<W2>();
        // W1 reports a hide without an unfocus, because it had already lost its focus when P1
        // opened. For the same reason the way back shows W1 without focusing it.
        Assert.Equal(["W1.hide", "P1.hide", "P1.unfocus", "W2.show", "W2.focus", "active W2", "focus W2"], _f.Take());

        _f.Back();
        Assert.Equal(["W2.hide", "W2.unfocus", "close W2", "W1.show", "P1.show", "P1.focus", "active P1", "focus P1"], _f.Take());
        Assert.True(_f.Shown<W1View>());
        Assert.False(_f.Controller<W1Controller>().InFocus);
        Assert.True(_f.Controller<P1Controller>().InFocus);
        Assert.Same(_f.Window<W1>(), _f.Manager.CurrentWindow);

        _f.Back();
        Assert.Equal(["P1.hide", "P1.unfocus", "close P1", "W1.focus", "active W1", "focus W1"], _f.Take());
    }

    [Fact]
    public void Reopening_the_top_window_hides_and_shows_it_and_one_back_leaves_it_as_after_the_first_open()
    {
        _f.Open<W1>();
        _f.Take();
        // The depth after the first open is the reference: if reopening left a state behind on the
        // controller, the depth after going back would be one too high.
        int depth = _f.Controller<W1Controller>().StateDepth;

        _f.Open<W1>();
        Assert.Equal(["W1.hide", "W1.unfocus", "W1.show", "W1.focus", "active W1", "focus W1"], _f.Take());
        // Reopening adds a second entry for the same window, so a single back leaves one W1 and
        // not an empty stack.
        Assert.Equal(["W1", "W1"], _f.StackNames());

        _f.Back();
        Assert.Equal(["W1.hide", "W1.unfocus", "close W1", "W1.show", "W1.focus", "active W1", "focus W1"], _f.Take());
        Assert.Equal(["W1"], _f.StackNames());
        Assert.True(_f.Shown<W1View>());
        Assert.Equal(depth, _f.Controller<W1Controller>().StateDepth);
    }

    [Fact]
    public void Back_closes_the_only_window_and_does_nothing_on_an_empty_stack()
    {
        _f.Open<W1>();
        _f.Take();
        _f.Back();
        Assert.Equal(["W1.hide", "W1.unfocus", "close W1"], _f.Take());
        Assert.Empty(_f.Manager.Stack);
        Assert.Equal(0, _f.Controller<W1Controller>().StateDepth);

        // With nothing left to close, back must fire no hook or signal and write nothing to the
        // log.
        _f.Back();
        Assert.Empty(_f.Take());
        Assert.Empty(_f.Log.Lines);
    }

    [Fact]
    public void Controllers_are_drawn_in_the_order_they_were_added_the_first_on_top()
    {
        _f.Open<Trio>();
        // Among siblings the later one is drawn over the earlier. With seven children the last
        // index is 6, so A is at 6, B at 5 and C at 4.
        int last = _f.Canvas.ChildCount - 1;
        Assert.Equal(last, _f.Container.Resolve<AView>().Transform.GetSiblingIndex());
        Assert.Equal(last - 1, _f.Container.Resolve<BView>().Transform.GetSiblingIndex());
        Assert.Equal(last - 2, _f.Container.Resolve<CView>().Transform.GetSiblingIndex());
        // The hooks run in the order the controllers were added, the reverse of their sibling
        // order. The first six entries are taken to leave out the signals that follow.
        Assert.Equal(["A.show", "A.focus", "B.show", "B.focus", "C.show", "C.focus"], _f.Take().Take(6));
    }

    /// <summary>
    /// The manager is bypassed, so the controller's own pile of states is what is tested. Setting a
    /// state adds to it and going back removes the last, and hooks run just for what changed: the
    /// second state stays active, so it gives an unfocus and no hide.
    /// </summary>
    [Fact]
    public void A_controller_state_set_twice_backs_to_the_first_then_to_hidden_with_one_hide()
    {
        var controller = _f.Controller<W2Controller>();
        controller.SetState(new UiControllerState(true, true, 0));
        controller.ProcessState();
        controller.SetState(new UiControllerState(true, false, 0));
        controller.ProcessState();
        Assert.Equal(["W2.show", "W2.focus", "W2.unfocus"], _f.Take());

        controller.Back();
        controller.ProcessState();
        Assert.True(controller.CurrentState is { IsActive: true, InFocus: true });
        Assert.Equal(["W2.focus"], _f.Take());

        controller.Back();
        controller.ProcessState();
        Assert.False(controller.IsActive);
        Assert.Equal(["W2.hide", "W2.unfocus"], _f.Take());
        Assert.False(_f.Shown<W2View>());
    }

    /// <summary>
    /// A proper window that the fixture does not bind, so the manager cannot find it.
    /// </summary>
    public sealed class NeverBound : WindowBase
    {
        public override string Name => "NeverBound";
        protected override void AddControllers() { }
    }

    [Fact]
    public void Opening_a_type_that_is_not_bound_or_not_a_window_leaves_the_stack_and_logs_an_error()
    {
        _f.Open<W1>();
        _f.Take();
        _f.Open<NeverBound>();
        // The signal is fired by hand because Open accepts window types alone. Journal is bound in
        // the container but is no window, so it meets a different error from the unbound type.
        _f.Bus.Fire(new SignalOpenWindow(typeof(Journal)), EWindowLayer.Local);

        Assert.Equal(["W1"], _f.StackNames());
        Assert.Empty(_f.Take());
        var errors = _f.Log.Errors.ToArray();
        Assert.Equal([string.Format(WindowsController.NotBoundFormat, "NeverBound", EWindowLayer.Local),
                      string.Format(WindowsController.NotAWindowFormat, "Journal", EWindowLayer.Local)], errors);

        _f.Open<W2>();   // the game goes on
        Assert.Equal(["W2", "W1"], _f.StackNames());
    }

    [Fact]
    public void Signals_of_one_layer_never_reach_the_other_layers_manager()
    {
        // The fixture declares signals for the local layer, so using the project layer here throws
        // instead of being dropped quietly.
        Assert.Throws<InvalidOperationException>(() => _f.Bus.OpenWindow<W1>(EWindowLayer.Project));
        Assert.Empty(_f.Manager.Stack);
        Assert.DoesNotContain(_f.Log.Lines, l => l.Level == LogLevel.Warning);
    }
}
