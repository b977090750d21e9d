/*
 * Pins down how a sequence lays tweens, gaps and callbacks on one timeline and plays that timeline
 * through its own ease, loops and clock. The tests build a sequence on a new runtime, step it by
 * 0.1 s a frame, and compare values or a log of callbacks with times worked out by hand. There is
 * no start call: the next frame starts a sequence, and from then on it cannot be extended.
 */
using System.Numerics;
using Inkguard.Engine.Core;
using Inkguard.Engine.Tweening;
using static Inkguard.Engine.Tests.Tweening.TweenTestKit;

namespace Inkguard.Engine.Tests.Tweening;

public class SequenceTests
{
    [Fact]
    public void Joined_tweens_run_together_on_the_sequence_ease_in_real_time()
    {
        using var rt = NewRuntime();
        var group = rt.CreateObject("camera group").Transform;
        var home = new Vector3(0, 10, -5);
        var homeRotation = MathEx.Euler(30, 0, 0);
        group.LocalPosition = new Vector3(4, 10, 5);
        group.LocalRotation = MathEx.Euler(30, 90, 0);
        // With the time scale at zero, movement can come from real time alone; without SetUnscaled
        // the group would stay put.
        rt.Time.TimeScale = 0;
        bool done = false;
        // The inner tweens are linear so that the sequence's out-cubic is the one curve in play;
        // their default ease would bend the progress a second time.
        rt.Tweens().Sequence()
            .Append(group.TweenLocalMove(home, 1.5f).SetEase(Ease.Linear))
            .Join(group.TweenLocalRotate(homeRotation, 1.5f).SetEase(Ease.Linear))
            .SetEase(Ease.OutCubic)
            .SetUnscaled()
            .OnComplete(() => done = true);

        Frames(rt, 5);                                         // 0.5 of 1.5 s: out-cubic(1/3) = 0.7037
        Near(4 - 4 * 0.7037f, group.LocalPosition.X, 1e-3f);
        Near(5 - 10 * 0.7037f, group.LocalPosition.Z, 1e-3f);
        Near(90 * (1 - 0.7037f), MathEx.Angle(homeRotation, group.LocalRotation), 0.05f);
        // Five and nine frames make 1.4 s, one frame short of the 1.5 s duration, so completion
        // must still be pending.
        Frames(rt, 9);
        Assert.False(done);
        Frames(rt, 1);
        Assert.True(done);
        Assert.Equal(home, group.LocalPosition);
        Assert.True(MathEx.Angle(homeRotation, group.LocalRotation) < 0.01f);
    }

    [Fact]
    public void An_endless_swing_restarts_from_where_it_first_began()
    {
        using var rt = NewRuntime();
        var saw = rt.CreateObject("saw").Transform;
        float x0 = 3f, amplitude = 2f, speed = 1f;
        saw.LocalPosition = new Vector3(x0 - amplitude * 0.5f, 0, 0);
        // Neither tween names a start value: the second takes over where the first ended, at x0 +
        // 1. Later loops must reuse the starts found in the first loop, or the swing would drift.
        rt.Tweens().Sequence()
            .Append(saw.TweenLocalMoveX(x0 + amplitude * 0.5f, speed).SetEase(Ease.Linear))
            .Append(saw.TweenLocalMoveX(x0 - amplitude * 0.5f, speed).SetEase(Ease.Linear))
            .SetLoops(-1)
            .SetEase(Ease.Linear);

        var xs = new List<float>();
        for (int i = 0; i < 100; i++)
        {
            rt.Frame(Dt);
            xs.Add(saw.LocalPosition.X);
        }
        // 0.1 s steps: up for 1 s, down for 1 s, again and again.
        Near(x0 + 1f, xs[9]);
        // Index i holds the value after frame i + 1. So xs[14] is 1.5 s, halfway down, and xs[20]
        // is 2.1 s, 0.1 s into the second loop: x0 - 1 + 0.2 = x0 - 0.8.
        Near(x0, xs[14]);
        Near(x0 - 1f, xs[19]);
        Near(x0 - 0.8f, xs[20]);
        Near(x0 + 1f, xs[29]);
        Near(x0 - 0.8f, xs[80]);
        Assert.All(xs, x => Assert.InRange(x, x0 - 1f - 1e-4f, x0 + 1f + 1e-4f));
    }

    [Fact]
    public void Inserted_tweens_intervals_and_callbacks_keep_their_times_in_every_loop()
    {
        using var rt = NewRuntime();
        var log = new List<string>();
        float a = 0, b = 0;
        var tweens = rt.Tweens();
        void Note(string what) => log.Add($"{what} @{rt.Time.FrameCount}");
        // Insert places b at an absolute time and does not push the end back, so a loop stays 0.5
        // + 0.3 = 0.8 s long.
        tweens.Sequence()
            .Append(tweens.To(() => a, v => a = v, 1f, 0.5f).OnComplete(() => Note("a")))
            .AppendInterval(0.3f)
            .AppendCallback(() => Note("callback"))
            .Insert(0.2f, tweens.To(() => b, v => b = v, 1f, 0.2f).OnComplete(() => Note("b")))
            .InsertCallback(0f, () => Note("start"))
            .SetLoops(2)
            .OnComplete(() => Note("done"));

        // One loop is 0.8 s: the second starts in the frame the first ends.
        Frames(rt, 20);
        // b ends at 0.2 + 0.2 = 0.4 s, frame 4, and again at 0.8 + 0.4 = 1.2 s, frame 12. Within
        // frame 8 the callback closing the first loop must come before the one opening the second.
        Assert.Equal(new[]
        {
            "start @1", "b @4", "a @5", "callback @8",
            "start @8", "b @12", "a @13", "callback @16", "done @16",
        }, log);
        Assert.Equal(1f, a);
        Assert.Equal(1f, b);
    }

    [Theory]
    [InlineData(0.2f, 0.3f)]    // their sum as a float rounds below the sum on the timeline
    [InlineData(0.1f, 0.4f)]
    [InlineData(0.25f, 0.2f)]
    public void What_was_appended_last_ends_and_calls_back_whatever_the_float_rounding(float first, float second)
    {
        using var rt = NewRuntime();
        var tweens = rt.Tweens();
        float x = 0;
        var log = new List<string>();
        // The second tween, the callback and the sequence all end at the same moment, so a tiny
        // rounding gap could drop one of them or swap their order.
        tweens.Sequence()
            .Append(tweens.To(() => x, v => x = v, 1f, first))
            .Append(tweens.To(() => x, v => x = v, 2f, second).OnComplete(() => log.Add("last tween")))
            .AppendCallback(() => log.Add("callback"))
            .OnComplete(() => log.Add("sequence"));
        Frames(rt, 10);
        Assert.Equal(new[] { "last tween", "callback", "sequence" }, log);
        Assert.Equal(2f, x);
    }

    [Fact]
    public void A_yoyo_sequence_plays_back_to_its_start()
    {
        using var rt = NewRuntime();
        float a = 0, b = 0;
        var tweens = rt.Tweens();
        // The sequence has no ease set, and the 0.4 values below hold because its own progress
        // then runs linearly, unlike a lone tween's out-quad.
        tweens.Sequence()
            .Append(tweens.To(() => a, v => a = v, 1f, 0.5f).SetEase(Ease.Linear))
            .Append(tweens.To(() => b, v => b = v, 1f, 0.5f).SetEase(Ease.Linear))
            .SetLoops(2, LoopType.Yoyo);
        // 1.3 s played puts the timeline back at 0.7 s, where b is 0.2 / 0.5 = 0.4 through; five
        // frames later it is at 0.2 s, and the same sum gives a.
        Frames(rt, 13);                  // 0.3 s into the way back: b is undoing, a untouched
        Near(1f, a);
        Near(0.4f, b);
        Frames(rt, 5);                   // 0.8 s back: b undone, a is undoing
        Near(0.4f, a);
        Assert.Equal(0f, b);
        Frames(rt, 10);
        Assert.Equal(0f, a);
        Assert.Equal(0f, b);
    }

    [Fact]
    public void A_sequence_takes_only_fresh_finite_tweens_and_fixes_itself_once_started()
    {
        using var rt = NewRuntime();
        var tweens = rt.Tweens();
        float v = 0;
        var started = tweens.To(() => v, x => v = x, 1f, 1f);
        // This frame starts the lone tween, which is what makes the first Append below refuse it.
        rt.Frame(Dt);
        var seq = tweens.Sequence();
        Assert.Throws<ArgumentException>(() => seq.Append(started));
        Assert.Throws<ArgumentException>(() => seq.Append(tweens.To(() => v, x => v = x, 1f, 1f).SetLoops(-1)));
        var inner = tweens.To(() => v, x => v = x, 1f, 1f);
        seq.Append(inner);
        // A tween belongs to one sequence at most, and once inside it cannot be killed on its own.
        Assert.Throws<ArgumentException>(() => tweens.Sequence().Append(inner));
        Assert.Throws<InvalidOperationException>(() => inner.Kill());
        rt.Frame(Dt);
        Assert.Throws<InvalidOperationException>(() => seq.AppendInterval(1f));
    }
}
