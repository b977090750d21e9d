/*
 * Checks when timers fire, in frames, for the scaled clock, the unscaled clock and plain frame
 * counts. Each test makes a runtime, subscribes to timers from its reactive loop and runs frames
 * of a fixed length; time moves only through those frames, so the due frame can be worked out from
 * delay, frame length and time scale. The count is 0 before the first frame and 1 during it. The
 * last test measures allocations while timers wait.
 */
using Inkguard.Tests.Shared;
using Inkguard.Engine.Core;
using Inkguard.Engine.Reactive;
using Inkguard.Engine.Timing;
using R3;
using static Inkguard.Engine.Tests.Reactive.ReactiveTestKit;

namespace Inkguard.Engine.Tests.Reactive;

public class ReactiveTimerTests
{
    [Theory]
    // clock, time scale, frame step, seconds, frame it fires in (-1: not within 1,000 frames)
    [InlineData(TimerClock.Scaled, 1f, 1f / 60, 0.3, 18)]
    [InlineData(TimerClock.Scaled, 1f, 1f / 60, 1.5, 90)]
    [InlineData(TimerClock.Scaled, 0.5f, 1f / 60, 0.3, 36)]
    [InlineData(TimerClock.Scaled, 0f, 1f / 60, 0.3, -1)]
    [InlineData(TimerClock.Unscaled, 0f, 1f / 60, 0.3, 18)]
    [InlineData(TimerClock.Unscaled, 0.5f, 1f / 60, 0.3, 18)]
    // 0.02f is a hair under 0.02: 500 steps must still reach 10 s.
    [InlineData(TimerClock.Scaled, 1f, 0.02f, 10.0, 500)]
    [InlineData(TimerClock.Unscaled, 0f, 0.02f, 10.0, 500)]
    // A zero delay fires in the next Timers phase, never inside Subscribe.
    [InlineData(TimerClock.Scaled, 0f, 1f / 60, 0.0, 1)]
    public void Second_timers_fire_in_the_first_frame_their_clock_reaches(TimerClock clock, float timeScale, float dt, double seconds, long expectedFrame)
    {
        using var rt = NewRuntime();
        rt.Time.TimeScale = timeScale;
        int fired = 0;
        long firedIn = -1;
        // Notes the frame from inside the callback, to compare with the one RunUntil sees from
        // outside.
        using var sub = rt.Reactive().Timer(seconds, clock).Subscribe(_ => { fired++; firedIn = rt.Time.FrameCount; });
        Assert.Equal(0, fired);

        // Gives the frame after which the timer had fired, or -1 after 1,000 frames. At half speed
        // 0.3 s needs 0.3 × 60 / 0.5 = 36 frames.
        long heldAt = RunUntil(rt, () => fired > 0, dt, 1000);
        Assert.Equal(expectedFrame, heldAt);
        Assert.Equal(expectedFrame, firedIn);
        // A further 100 frames show that the timer does not fire twice, and that a stopped clock
        // still has not fired it.
        for (int i = 0; i < 100; i++) rt.Frame(dt);
        Assert.Equal(expectedFrame < 0 ? 0 : 1, fired);
    }

    [Fact]
    public void A_scaled_timer_resumes_where_it_paused()
    {
        using var rt = NewRuntime();
        bool fired = false;
        using var sub = rt.Reactive().Timer(0.5).Subscribe(_ => fired = true);
        for (int i = 0; i < 15; i++) rt.Frame(0.02f);          // 0.3 s
        rt.Time.TimeScale = 0;
        for (int i = 0; i < 200; i++) rt.Frame(0.02f);         // 4 s of real time, none of game time
        Assert.False(fired);
        rt.Time.TimeScale = 1;
        // Of 0.5 s, 0.3 s had passed before the pause, so 0.2 s or 10 frames remain. Arguments are
        // evaluated left to right, so the frame count is read before RunUntil moves it on.
        Assert.Equal(rt.Time.FrameCount + 10, RunUntil(rt, () => fired, 0.02f, 100));
    }

    [Fact]
    public void Timers_fire_before_the_update_of_their_frame()
    {
        using var rt = NewRuntime();
        var order = new List<string>();
        rt.CreateObject("probe").AddComponent<UpdateProbe>().OnUpdate = () => order.Add($"update {rt.Time.FrameCount}");
        // Two frames of 0.02 s bring it due in frame 2, and it must be listed ahead of that
        // frame's update.
        rt.Reactive().Timer(0.04).Subscribe(_ => order.Add($"timer {rt.Time.FrameCount}"));
        rt.Reactive().NextFrame().Subscribe(_ => order.Add($"next frame {rt.Time.FrameCount}"));
        for (int i = 0; i < 2; i++) rt.Frame(0.02f);
        Assert.Equal(new[] { "next frame 1", "update 1", "timer 2", "update 2" }, order);
    }

    [Theory]
    [InlineData(FramePhase.Input)]
    [InlineData(FramePhase.FixedStep)]
    [InlineData(FramePhase.Timers)]
    [InlineData(FramePhase.Tick)]
    [InlineData(FramePhase.Motion)]
    [InlineData(FramePhase.Late)]
    [InlineData(FramePhase.EndOfFrame)]
    public void Frame_and_second_timers_count_from_their_frame_wherever_they_were_made(FramePhase phase)
    {
        using var rt = NewRuntime();
        var loop = rt.Reactive();
        var fired = new Dictionary<string, long>();
        // Add throws on a key it already holds, so each label can be noted just once.
        void Note(string what) => fired.Add(what, rt.Time.FrameCount);

        rt.AddStep(phase, new ActionStep(_ =>
        {
            // A phase such as FixedStep may run more than once in a frame; the second condition
            // keeps the timers from being made again.
            if (rt.Time.FrameCount != 5 || fired.ContainsKey("made")) return;
            Note("made");
            loop.NextFrame().Subscribe(_ => Note("next frame"));
            loop.TimerFrames(3).Subscribe(_ => Note("3 frames"));
            loop.TimerFrames(0).Subscribe(_ => Note("0 frames"));
            loop.Timer(0.1).Subscribe(_ => Note("0.1 s"));
            loop.Timer(0.1, TimerClock.Unscaled).Subscribe(_ => Note("0.1 s real"));
        }));
        for (int i = 0; i < 20; i++) rt.Frame(0.02f);

        Assert.Equal(5, fired["made"]);
        Assert.Equal(6, fired["next frame"]);
        // Counted from frame 5, where they were made: 5 + 3 = 8. This holds for phases before and
        // after Timers alike.
        Assert.Equal(8, fired["3 frames"]);
        // Zero frames still means the next frame, even when the timer was made in a phase that
        // comes before Timers.
        Assert.Equal(6, fired["0 frames"]);
        // 0.1 s is five frames of 0.02 s, so 5 + 5 = 10 on both clocks.
        Assert.Equal(10, fired["0.1 s"]);
        Assert.Equal(10, fired["0.1 s real"]);
    }

    [Fact]
    public void Frame_timers_ignore_the_time_scale_and_intervals_repeat()
    {
        using var rt = NewRuntime();
        rt.Time.TimeScale = 0;
        var loop = rt.Reactive();
        long frameTimer = -1;
        int frameTicks = 0, realTicks = 0, gameTicks = 0;
        loop.TimerFrames(15).Subscribe(_ => frameTimer = rt.Time.FrameCount);
        using var a = loop.IntervalFrames(2).Subscribe(_ => frameTicks++);
        using var b = loop.Interval(0.1, TimerClock.Unscaled).Subscribe(_ => realTicks++);
        using var c = loop.Interval(0.1).Subscribe(_ => gameTicks++);
        // Twenty frames are 0.4 s of real time: 20 / 2 = 10 frame ticks and 0.4 / 0.1 = 4 real
        // ticks, while game time stays at 0.
        for (int i = 0; i < 20; i++) rt.Frame(0.02f);
        Assert.Equal(15, frameTimer);
        Assert.Equal(10, frameTicks);
        Assert.Equal(4, realTicks);
        Assert.Equal(0, gameTicks);
    }

    [Fact]
    public void Idle_frames_with_pending_timers_allocate_nothing()
    {
        using var rt = NewRuntime();
        var loop = rt.Reactive();
        var subs = new List<IDisposable>();
        for (int i = 0; i < 20; i++)
        {
            // Due after 1,000 s or 100,000 frames at the least, so these timers are still waiting
            // during the measured frames.
            subs.Add(loop.Timer(1000.0 + i).Subscribe(_ => { }));
            subs.Add(loop.Timer(1000.0 + i, TimerClock.Unscaled).Subscribe(_ => { }));
            subs.Add(loop.TimerFrames(100_000 + i).Subscribe(_ => { }));
        }
        // Runs the loop for a while first, so that first-use allocations do not land in the
        // measurement.
        for (int i = 0; i < 50; i++) rt.Frame(1f / 60);

        Assert.Equal(0, Allocations.InSteadyState(() =>
        {
            for (int i = 0; i < 500; i++) rt.Frame(1f / 60);
        }));
        subs.ForEach(s => s.Dispose());
    }

    /// <summary>
    /// Passes its Update on to a delegate, letting a test note when the update falls within the
    /// frame.
    /// </summary>
    private sealed class UpdateProbe : Component
    {
        public Action? OnUpdate;
        protected internal override void Update() => OnUpdate?.Invoke();
    }
}
