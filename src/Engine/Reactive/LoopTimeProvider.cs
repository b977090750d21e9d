using R3;

namespace Inkguard.Engine.Reactive;

/// <summary>
/// A clock for R3 that moves only when the frame loop says so. Timers fire inside
/// <see cref="RunDue"/>, on the loop's thread, earliest due first (ties by arming order); a timer
/// armed while timers fire waits for the next run, so a zero delay never fires inside Subscribe.
/// </summary>
public sealed class LoopTimeProvider : TimeProvider
{
    private static readonly DateTimeOffset s_epoch = new(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);

    private readonly List<LoopTimer> _timers = new();
    private readonly long _toleranceTicks;
    private long _nowTicks;
    private long _armSeq;
    // A lower bound of every armed timer's due time: idle frames stop at one comparison.
    private long _earliestDue = long.MaxValue;

    /// <param name="startSeconds">The clock's reading now.</param>
    /// <param name="toleranceTicks">
    /// A timer counts as due this much before its exact time. Frame steps are floats (0.02f is a
    /// hair under 0.02), and without slack a 10 s timer could land one frame late.
    /// </param>
    public LoopTimeProvider(double startSeconds = 0, long toleranceTicks = 0)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(toleranceTicks);
        _toleranceTicks = toleranceTicks;
        _nowTicks = ToTicks(startSeconds);
    }

    public long NowTicks => _nowTicks;
    public double NowSeconds => _nowTicks / (double)TimeSpan.TicksPerSecond;

    /// <summary>Timers made and not yet disposed (armed or not).</summary>
    public int TimerCount => _timers.Count;

    public override DateTimeOffset GetUtcNow() => s_epoch.AddTicks(_nowTicks);
    public override long GetTimestamp() => _nowTicks;
    public override long TimestampFrequency => TimeSpan.TicksPerSecond;
    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var timer = new LoopTimer(this, callback, state);
        _timers.Add(timer);
        timer.Change(dueTime, period);
        return timer;
    }

    /// <summary>Rounds seconds to ticks (TimeSpan.FromSeconds truncates, which makes 1/60 s a tick short).</summary>
    public static long ToTicks(double seconds) => (long)Math.Round(seconds * TimeSpan.TicksPerSecond);

    /// <summary>Moves the clock to <paramref name="seconds"/> without firing; it never goes back.</summary>
    public void SetNow(double seconds)
    {
        long ticks = ToTicks(seconds);
        if (ticks > _nowTicks) _nowTicks = ticks;
    }

    /// <summary>Moves the clock on by <paramref name="delta"/> and fires what became due.</summary>
    public void Advance(TimeSpan delta)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(delta, TimeSpan.Zero);
        _nowTicks += delta.Ticks;
        RunDue();
    }

    /// <summary>Moves the clock to <paramref name="seconds"/> and fires what became due.</summary>
    public void AdvanceTo(double seconds)
    {
        SetNow(seconds);
        RunDue();
    }

    /// <summary>Fires every timer that was armed before this call and is due now.</summary>
    public void RunDue()
    {
        long limit = _nowTicks + _toleranceTicks;
        if (_earliestDue > limit) return;

        long armedBefore = _armSeq;
        while (true)
        {
            LoopTimer? next = null;
            for (int i = 0; i < _timers.Count; i++)
            {
                var t = _timers[i];
                if (t.Due >= 0 && t.Due <= limit && t.Seq < armedBefore
                    && (next is null || t.Due < next.Due || (t.Due == next.Due && t.Seq < next.Seq)))
                    next = t;
            }
            if (next is null) break;
            if (next.Period > 0) next.Due += next.Period;
            else next.Due = -1;
            try { next.Callback(next.State); }
            catch (Exception e) { ObservableSystem.GetUnhandledExceptionHandler().Invoke(e); }
        }

        long earliest = long.MaxValue;
        for (int i = 0; i < _timers.Count; i++)
        {
            long due = _timers[i].Due;
            if (due >= 0 && due < earliest) earliest = due;
        }
        _earliestDue = earliest;
    }

    /// <summary>Disposes every timer without firing it (the runtime is going away).</summary>
    public void Clear()
    {
        for (int i = _timers.Count - 1; i >= 0; i--) _timers[i].Dispose();
        _earliestDue = long.MaxValue;
    }

    private sealed class LoopTimer(LoopTimeProvider owner, TimerCallback callback, object? state) : ITimer
    {
        internal readonly TimerCallback Callback = callback;
        internal readonly object? State = state;
        internal long Due = -1;
        internal long Period;
        internal long Seq;
        private bool _disposed;

        public bool Change(TimeSpan dueTime, TimeSpan period)
        {
            if (_disposed) return false;
            Seq = owner._armSeq++;
            Period = period == Timeout.InfiniteTimeSpan ? 0 : Math.Max(1, period.Ticks);
            Due = dueTime == Timeout.InfiniteTimeSpan ? -1 : owner._nowTicks + Math.Max(0, dueTime.Ticks);
            if (Due >= 0 && Due < owner._earliestDue) owner._earliestDue = Due;
            return true;
        }

        public void Dispose()
        {
            if (_disposed) return;
            _disposed = true;
            Due = -1;
            owner._timers.Remove(this);
        }

        public ValueTask DisposeAsync()
        {
            Dispose();
            return ValueTask.CompletedTask;
        }
    }
}
