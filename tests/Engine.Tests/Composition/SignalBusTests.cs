/*
 * Checks the signal bus: signals are declared first, then subscribed to and fired, and each is
 * known by its type together with an optional identifier. Most tests use one bus and a list of
 * what the handlers heard; the last links a scene's bus to a parent. Misuse is expected to throw,
 * with messages that name the signal.
 */
using Inkguard.Engine.Composition;
using Inkguard.Engine.Logging;

namespace Inkguard.Engine.Tests.Composition;

public class SignalBusTests
{
    /// <summary>
    /// Hides the namespace's own Ping inside this class, so these tests declare a separate signal
    /// type.
    /// </summary>
    private sealed record Ping(int Value);
    private enum Layer { Local, Project }

    private readonly Log _log = new(console: false);

    [Fact]
    public void Undeclared_signals_are_errors_that_name_the_signal_and_its_identifier()
    {
        var bus = new SignalBus(_log);
        bus.Declare<Ping>(Layer.Local);

        // Leaving out the identifier does not fall back to Local: the plain signal is a different
        // one, and undeclared.
        var fire = Assert.Throws<InvalidOperationException>(() => bus.Fire(new Ping(1)));
        Assert.Contains("\"Ping\"", fire.Message);
        Assert.Contains("not declared", fire.Message);

        var other = Assert.Throws<InvalidOperationException>(() => bus.Fire(new Ping(1), Layer.Project));
        Assert.Contains("\"Ping\" with identifier \"Project\"", other.Message);

        Assert.Throws<InvalidOperationException>(() => bus.Subscribe<Ping>(_ => { }));
        var twice = Assert.Throws<InvalidOperationException>(() => bus.Declare<Ping>(Layer.Local));
        Assert.Contains("declared twice", twice.Message);
        // The signal is declared but this handler was never subscribed, and Unsubscribe treats
        // that as an error.
        Assert.Throws<InvalidOperationException>(() => bus.Unsubscribe<Ping>(_ => { }, Layer.Local));
    }

    [Fact]
    public void Identifiers_keep_signals_apart_and_delivery_is_synchronous_in_subscription_order()
    {
        var bus = new SignalBus(_log);
        bus.Declare<Ping>(Layer.Local);
        bus.Declare<Ping>(Layer.Project);
        var seen = new List<string>();
        bus.Subscribe<Ping>(p => seen.Add($"local1:{p.Value}"), Layer.Local);
        bus.Subscribe<Ping>(p => seen.Add($"local2:{p.Value}"), Layer.Local);
        bus.Subscribe<Ping>(p => seen.Add($"project:{p.Value}"), Layer.Project);

        bus.Fire(new Ping(7), Layer.Local);
        Assert.Equal(["local1:7", "local2:7"], seen);
        seen.Clear();
        bus.Fire(new Ping(8), Layer.Project);
        Assert.Equal(["project:8"], seen);
    }

    [Fact]
    public void Handlers_added_or_removed_during_a_fire_count_from_the_next_fire()
    {
        var bus = new SignalBus(_log);
        bus.Declare<Ping>();
        var seen = new List<string>();
        Action<Ping> late = _ => seen.Add("late");
        // Declared before it is assigned because the first handler captures the variable; it is
        // set before anything fires.
        Action<Ping>? second = null;
        bus.Subscribe<Ping>(_ =>
        {
            seen.Add("first");
            // Runs on both fires. By the second the handler is already gone, which TryUnsubscribe
            // accepts where Unsubscribe would throw.
            bus.TryUnsubscribe(second!);
            bus.Subscribe(late);
        });
        second = _ => seen.Add("second");
        bus.Subscribe(second);

        bus.Fire(new Ping(1));
        // The first handler has already removed "second" and added "late", yet this fire still
        // goes to those subscribed when it began.
        Assert.Equal(["first", "second"], seen);
        seen.Clear();
        var lateToken = bus.Subscribe<Ping>(_ => seen.Add("token"));
        lateToken.Dispose();
        // Disposing a token twice must be harmless.
        lateToken.Dispose();
        bus.Unsubscribe(late);   // the first handler subscribed it again during this fire
        bus.Fire(new Ping(2));
        // "late" is subscribed again during this fire, so it would be heard only from the next.
        Assert.Equal(["first"], seen);
    }

    [Theory]
    [InlineData(MissingSubscribers.Warn, 1, false)]
    [InlineData(MissingSubscribers.Ignore, 0, false)]
    [InlineData(MissingSubscribers.Throw, 0, true)]
    public void Firing_with_nobody_subscribed_follows_the_declaration(MissingSubscribers mode, int warnings, bool throws)
    {
        var bus = new SignalBus(_log);
        bus.Declare<Ping>(whenNoSubscribers: mode);
        using var capture = _log.Capture();
        if (throws) Assert.Throws<InvalidOperationException>(() => bus.Fire(new Ping(1)));
        else bus.Fire(new Ping(1));
        // In Throw mode the exception replaces the warning, so none is expected.
        Assert.Equal(warnings, capture.Lines.Count(l => l.Level == LogLevel.Warning && l.Message.Contains("\"Ping\"")));
    }

    [Fact]
    public void A_child_bus_reaches_its_parents_signals_and_its_disposal_ends_its_subscriptions()
    {
        var app = new SignalBus(_log);
        app.Declare<Ping>(whenNoSubscribers: MissingSubscribers.Ignore);
        var scene = new SignalBus(_log, app);
        scene.Declare<string>();
        int heard = 0;
        // The child has no Ping of its own, so the subscription goes to the parent's signal and
        // hears fires from either bus.
        scene.Subscribe<Ping>(_ => heard++);

        app.Fire(new Ping(1));
        scene.Fire(new Ping(2));
        Assert.Equal(2, heard);
        // The reach is one way: the parent does not see what a child declares.
        Assert.Throws<InvalidOperationException>(() => app.Fire("scene only"));

        scene.Dispose();
        // With the scene's handler gone nobody is subscribed, and the Ignore mode keeps this fire
        // silent.
        app.Fire(new Ping(3));
        Assert.Equal(2, heard);
        // A disposed bus refuses to fire even a signal that its living parent still declares.
        Assert.Throws<ObjectDisposedException>(() => scene.Fire(new Ping(4)));
    }
}
