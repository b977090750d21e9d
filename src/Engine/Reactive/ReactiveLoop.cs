using Inkguard.Engine.Core;
using Inkguard.Engine.Timing;
using R3;

namespace Inkguard.Engine.Reactive;

/// <summary>
/// Drives R3 from the frame loop: a frame provider and two clocks (scaled and unscaled).
/// Frame work, then scaled timers, then unscaled timers fire in the Timers phase, after physics
/// and before the components' Update.
///
/// A timer of d seconds fires in the first frame whose clock has reached the clock of the frame it
/// was made in plus d; a frame timer of k fires k frames after the frame it was made in. Both hold
/// wherever in the frame the subscription was made.
/// </summary>
public sealed class ReactiveLoop : IRuntimeModule, IFrameStep, IDisposable
{
    /// <summary>Slack for timers against float frame steps (10 µs: far below one frame).</summary>
    public const long DueToleranceTicks = 100;

    private FrameTime _time = null!;

    public LoopFrameProvider Frames { get; private set; } = null!;
    /// <summary>Game time (follows the time scale).</summary>
    public LoopTimeProvider ScaledTime { get; private set; } = null!;
    /// <summary>Real time (ignores the time scale).</summary>
    public LoopTimeProvider UnscaledTime { get; private set; } = null!;

    public void Attach(Runtime runtime)
    {
        _time = runtime.Time;
        Frames = new LoopFrameProvider();
        Frames.BeginFrame(_time.FrameCount);
        ScaledTime = new LoopTimeProvider(_time.Time, DueToleranceTicks);
        UnscaledTime = new LoopTimeProvider(_time.UnscaledTime, DueToleranceTicks);
        // First thing in the frame: the clocks read this frame's time, so a timer made in a physics
        // callback counts from the same instant as one made in Update.
        runtime.AddStep(FramePhase.Input, this, int.MinValue);
        runtime.AddStep(FramePhase.Timers, this);
    }

    public void Run(FramePhase phase)
    {
        if (phase == FramePhase.Input)
        {
            Frames.BeginFrame(_time.FrameCount);
            ScaledTime.SetNow(_time.Time);
            UnscaledTime.SetNow(_time.UnscaledTime);
            return;
        }
        Frames.Run();
        ScaledTime.RunDue();
        UnscaledTime.RunDue();
    }

    /// <summary>Timers and frame steps still waiting to run, on every clock (a count that must not grow from scene to scene).</summary>
    public int PendingCount => Frames.PendingCount + ScaledTime.TimerCount + UnscaledTime.TimerCount;

    public TimeProvider Clock(TimerClock clock) => clock == TimerClock.Unscaled ? UnscaledTime : ScaledTime;

    // ---- timers in seconds ----

    /// <summary>One value, then completion, after <paramref name="seconds"/> on the chosen clock.</summary>
    public Observable<Unit> Timer(double seconds, TimerClock clock = TimerClock.Scaled, CancellationToken cancellation = default) =>
        Observable.Timer(Seconds(seconds), Clock(clock), cancellation);

    public Observable<Unit> Timer(TimeSpan due, TimerClock clock = TimerClock.Scaled, CancellationToken cancellation = default) =>
        Observable.Timer(due, Clock(clock), cancellation);

    /// <summary>A value every <paramref name="seconds"/> (several in one frame if a frame was long).</summary>
    public Observable<Unit> Interval(double seconds, TimerClock clock = TimerClock.Scaled, CancellationToken cancellation = default) =>
        Observable.Interval(Seconds(seconds), Clock(clock), cancellation);

    // ---- timers in frames ----

    /// <summary>One value, then completion, <paramref name="frames"/> frames from this one (0 counts as 1).</summary>
    public Observable<Unit> TimerFrames(int frames, CancellationToken cancellation = default) =>
        Observable.TimerFrame(frames, Frames, cancellation);

    /// <summary>One value, then completion, in the next frame's Timers phase (before its Update).</summary>
    public Observable<Unit> NextFrame(CancellationToken cancellation = default) =>
        Observable.NextFrame(Frames, cancellation);

    /// <summary>A value every <paramref name="frames"/> frames.</summary>
    public Observable<Unit> IntervalFrames(int frames, CancellationToken cancellation = default) =>
        Observable.IntervalFrame(frames, Frames, cancellation);

    // ---- one-shot steps tied to an object ----

    /// <summary>
    /// Runs <paramref name="action"/> after <paramref name="seconds"/>, unless <paramref name="owner"/>
    /// is destroyed first. Dispose the result to cancel.
    /// </summary>
    public IDisposable After(double seconds, GameObject owner, Action action, TimerClock clock = TimerClock.Scaled) =>
        Tied(Timer(seconds, clock, owner.DestroyCancellationToken), owner, action);

    /// <summary>Runs <paramref name="action"/> <paramref name="frames"/> frames from now, unless <paramref name="owner"/> goes first.</summary>
    public IDisposable AfterFrames(int frames, GameObject owner, Action action) =>
        Tied(TimerFrames(frames, owner.DestroyCancellationToken), owner, action);

    /// <summary>Runs <paramref name="action"/> in the next frame, unless <paramref name="owner"/> goes first.</summary>
    public IDisposable OnNextFrame(GameObject owner, Action action) =>
        Tied(NextFrame(owner.DestroyCancellationToken), owner, action);

    private static IDisposable Tied(Observable<Unit> source, GameObject owner, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        // The token already ends the timer with the object; nothing more to register.
        if (owner.IsDestroyed) return Disposable.Empty;
        return source.Subscribe(action, static (_, a) => a());
    }

    private static TimeSpan Seconds(double seconds)
    {
        if (double.IsNaN(seconds)) throw new ArgumentOutOfRangeException(nameof(seconds));
        return TimeSpan.FromTicks(LoopTimeProvider.ToTicks(Math.Max(0, seconds)));
    }

    public void Dispose()
    {
        Frames?.Clear();
        ScaledTime?.Clear();
        UnscaledTime?.Clear();
    }
}
