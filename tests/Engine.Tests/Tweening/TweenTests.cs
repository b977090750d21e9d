/*
 * Covers how tweens behave as they run: easing, timing, loops, delays, pausing, killing, and what
 * becomes of them when a target is destroyed or a setter throws. A test starts tweens through a
 * method on the target or through rt.Tweens(), advances the runtime by a known number of frames,
 * and checks the value which that much time implies. Callbacks write to counters or lists, so both
 * their number and their order can be compared. A frame lasts 0.1 s unless the test passes its own
 * step.
 */
using Inkguard.Tests.Shared;
using System.Numerics;
using Inkguard.Engine.Core;
using Inkguard.Engine.Rendering;
using Inkguard.Engine.Timing;
using Inkguard.Engine.Tweening;
using static Inkguard.Engine.Tests.Tweening.TweenTestKit;
using Color = Inkguard.Engine.Core.Color;

namespace Inkguard.Engine.Tests.Tweening;

public class TweenTests
{
    /// <summary>
    /// Wraps a lambda as a frame step, so that a test can act in the middle of a frame instead of
    /// between two.
    /// </summary>
    private sealed class StepProbe(Action<FramePhase> action) : IFrameStep
    {
        public void Run(FramePhase phase) => action(phase);
    }

    [Fact]
    public void A_move_eases_out_quad_by_default_and_ends_exactly_on_its_duration()
    {
        using var rt = NewRuntime();
        var t = rt.CreateObject("box").Transform;
        t.LocalPosition = new Vector3(0, 0, 0);
        int completed = 0;
        t.TweenLocalMove(new Vector3(10, 0, 0), 1f).OnComplete(() => completed++);

        // Half of the 1 s duration gives 1 - (1 - 0.5)² = 0.75 of the 10 units.
        Frames(rt, 5);
        Near(7.5f, t.LocalPosition.X);          // out-quad at half time
        Frames(rt, 4);
        Assert.Equal(0, completed);
        Frames(rt, 1);
        Assert.Equal(new Vector3(10, 0, 0), t.LocalPosition);
        Assert.Equal(1, completed);
        // Frames past the end would reveal a second completion; the finished tween must also have
        // left the active count.
        Frames(rt, 5);
        Assert.Equal(1, completed);
        Assert.Equal(0, rt.Tweens().ActiveCount);
    }

    [Fact]
    public void A_tween_made_during_a_frame_counts_from_that_frame()
    {
        using var rt = NewRuntime();
        var t = rt.CreateObject("box").Transform;
        long completedIn = -1;
        // The tween is made inside frame 3 and has played nothing when that frame ends. It moves
        // 0.1 in frame 4 and completes in frame 3 + 10 = 13.
        rt.AddStep(FramePhase.Tick, new StepProbe(_ =>
        {
            if (rt.Time.FrameCount == 3)
                t.TweenLocalMoveX(1f, 1f).SetEase(Ease.Linear).OnComplete(() => completedIn = rt.Time.FrameCount);
        }));
        Frames(rt, 3);
        Assert.Equal(0f, t.LocalPosition.X);
        Frames(rt, 1);
        Near(0.1f, t.LocalPosition.X);
        Frames(rt, 20);
        Assert.Equal(13, completedIn);
    }

    [Theory]
    [InlineData(false, 0f, 0f)]
    [InlineData(true, 0f, 1f)]
    [InlineData(false, 0.5f, 0.5f)]
    [InlineData(true, 0.5f, 1f)]
    public void Scaled_tweens_follow_the_time_scale_and_unscaled_ones_do_not(bool unscaled, float timeScale, float expectedAfterOneSecond)
    {
        using var rt = NewRuntime();
        rt.Time.TimeScale = timeScale;
        float value = 0;
        rt.Tweens().To(() => value, v => value = v, 1f, 1f).SetEase(Ease.Linear).SetUnscaled(unscaled);
        // Ten frames are 1 s of real time; at a time scale of 0.5 the scaled tween has seen 0.5 s
        // of it.
        Frames(rt, 10);
        Near(expectedAfterOneSecond, value);
    }

    [Theory]
    // loop type, loops, seconds played, expected value (0 -> 1 linear over 1 s)
    [InlineData(LoopType.Restart, 3, 0.5f, 0.5f)]
    [InlineData(LoopType.Restart, 3, 1.5f, 0.5f)]
    [InlineData(LoopType.Restart, 3, 2.2f, 0.2f)]
    [InlineData(LoopType.Restart, 3, 5f, 1f)]
    [InlineData(LoopType.Yoyo, 2, 1.2f, 0.8f)]
    [InlineData(LoopType.Yoyo, 2, 5f, 0f)]
    [InlineData(LoopType.Yoyo, -1, 4.3f, 0.3f)]
    [InlineData(LoopType.Restart, -1, 7.7f, 0.7f)]
    public void Loops_restart_or_go_back_and_forth(LoopType type, int loops, float seconds, float expected)
    {
        using var rt = NewRuntime();
        float value = 0;
        int completed = 0;
        rt.Tweens().To(() => value, v => value = v, 1f, 1f).SetEase(Ease.Linear).SetLoops(loops, type).OnComplete(() => completed++);
        // Float division can land just below a whole number, and the bare cast would then lose a
        // frame, hence the rounding.
        Frames(rt, (int)MathF.Round(seconds / Dt));
        // In a yoyo the odd passes rise and the even ones fall: 1.2 s gives 1 - 0.2 = 0.8, two
        // full passes end at 0, and 4.3 s is in the fifth pass, rising through 0.3.
        Near(expected, value);
        // A loop lasts 1 s, so a finite tween is done once seconds reaches loops: 2.2 s of 3 loops
        // gives no completion, 5 s gives one. A negative count is endless and expects none.
        Assert.Equal(loops > 0 && seconds >= loops ? 1 : 0, completed);
    }

    [Fact]
    public void A_delay_holds_the_start_until_it_has_passed()
    {
        using var rt = NewRuntime();
        float value = 5;
        var tween = rt.Tweens().To(() => value, v => value = v, 10f, 1f).SetEase(Ease.Linear).SetDelay(0.5f);
        Frames(rt, 3);
        value = 0;                                // changed during the delay: the tween starts from here
        // Ten frames in all are 0.5 s of delay and then half of the way from 0 to 10, which gives
        // 5. A start read at creation would have given 7.5.
        Frames(rt, 7);
        Near(5f, value);
        Assert.Equal(0f, tween.StartValue);
    }

    [Fact]
    public void Kill_and_complete_act_on_one_target_or_on_all()
    {
        using var rt = NewRuntime();
        var tweens = rt.Tweens();
        var a = rt.CreateObject("a").Transform;
        var b = rt.CreateObject("b").Transform;
        var log = new List<string>();
        a.TweenLocalMoveX(1f, 1f).OnComplete(() => log.Add("a done")).OnKill(() => log.Add("a gone"));
        b.TweenLocalMoveX(1f, 1f).OnComplete(() => log.Add("b done")).OnKill(() => log.Add("b gone"));
        b.TweenScale(2f, 1f).SetLoops(-1);
        Frames(rt, 2);

        // Kill leaves the value where it stands, returns how many tweens it ended, and runs OnKill
        // without OnComplete.
        Assert.Equal(1, tweens.Kill(a));
        Assert.False(tweens.IsTweening(a));
        Assert.True(a.LocalPosition.X is > 0f and < 1f);
        // The count covers the move and the endless scale. Complete jumps to the end value and
        // runs OnComplete first, then OnKill, as the log below shows.
        Assert.Equal(2, tweens.Complete(b));
        Assert.Equal(1f, b.LocalPosition.X);
        Assert.Equal(new Vector3(2), b.LocalScale);   // an endless tween completes at the end of its loop
        Assert.Equal(new[] { "a gone", "b done", "b gone" }, log);
        Assert.Equal(0, tweens.ActiveCount);

        log.Clear();
        a.TweenLocalMoveX(5f, 1f).OnComplete(() => log.Add("done"));
        b.TweenLocalMoveX(5f, 1f).OnComplete(() => log.Add("done"));
        Assert.Equal(2, tweens.KillAll());
        // Twenty frames would be enough for both tweens to finish, so an empty log shows that
        // KillAll really stopped them.
        Frames(rt, 20);
        Assert.Empty(log);
        Assert.True(a.LocalPosition.X < 5f);

        a.TweenLocalMoveX(5f, 1f).OnComplete(() => log.Add("done"));
        Assert.Equal(1, tweens.CompleteAll());
        Assert.Equal(5f, a.LocalPosition.X);
        Assert.Equal(new[] { "done" }, log);
    }

    [Fact]
    public void A_tween_killed_by_its_own_last_update_stops_without_completing()
    {
        using var rt = NewRuntime();
        float x = 0;
        var log = new List<string>();
        // Declared before it is assigned because the OnUpdate lambda refers to the very tween it
        // is attached to; updates run in later frames, when the variable is set.
        Tween? tween = null;
        tween = rt.Tweens().To(() => x, v => x = v, 1f, 0.5f)
            .OnUpdate(() => { if (tween!.Elapsed >= 0.5) tween.Kill(); })
            .OnComplete(() => log.Add("done"))
            .OnKill(() => log.Add("gone"));
        // Steps of 0.25 s are exact in binary, so Elapsed reaches 0.5 in the second frame, the
        // same one in which the tween would complete. The kill must win, and two more frames show
        // that nothing follows it.
        Frames(rt, 4, 0.25f);
        Assert.Equal(new[] { "gone" }, log);
    }

    [Fact]
    public void Killing_an_object_kills_the_tweens_of_its_components()
    {
        using var rt = NewRuntime();
        var go = rt.CreateObject("enemy");
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.TweenColor(Color.Red, 1f);
        go.Transform.TweenLocalMoveX(3f, 1f);
        var other = rt.CreateObject("other").Transform.TweenLocalMoveX(3f, 1f);
        // Passing the object reaches the tweens on its components too: the renderer's colour and
        // the transform's move. The call is Complete, so both land on their end values.
        Assert.Equal(2, rt.Tweens().Complete(go));
        Assert.Equal(Color.Red, renderer.Color);
        Assert.Equal(3f, go.Transform.LocalPosition.X);
        Assert.True(other.IsActive);
    }

    [Fact]
    public void Tweens_end_when_their_target_is_destroyed()
    {
        using var rt = NewRuntime();
        using var capture = rt.Log.Capture();
        var go = rt.CreateObject("coin");
        var renderer = go.AddComponent<MeshRenderer>();
        var keeper = rt.CreateObject("keeper").Transform;
        var log = new List<string>();
        var move = go.Transform.TweenLocalMoveX(1f, 1f).OnComplete(() => log.Add("move done")).OnKill(() => log.Add("move gone"));
        var fade = renderer.TweenAlpha(0f, 1f);
        // The first part moves an object that survives, and the part on the destroyed one would
        // not begin before 1 s. The whole sequence must end all the same.
        var seq = rt.Tweens().Sequence()
            .Append(keeper.TweenLocalMoveX(1f, 1f))
            .Append(go.Transform.TweenScale(2f, 1f));
        Frames(rt, 2);
        go.Destroy();
        Frames(rt, 2);

        // A destroyed target ends its tweens as a kill does: OnKill runs, OnComplete does not.
        Assert.False(move.IsActive);
        Assert.False(fade.IsActive);
        Assert.False(seq.IsActive);
        Assert.Equal(new[] { "move gone" }, log);
        Assert.Empty(capture.Lines);           // nothing touched the destroyed object
        Assert.Equal(0, rt.Tweens().ActiveCount);
    }

    [Fact]
    public void Colour_alpha_and_general_value_tweens()
    {
        using var rt = NewRuntime();
        var renderer = rt.CreateObject("r").AddComponent<MeshRenderer>();
        renderer.Color = new Color(0.2f, 0.4f, 0.6f, 1f);
        var light = rt.CreateObject("sun").AddComponent<DirectionalLight>();
        light.Color = Color.Black;
        var image = new Color(1, 1, 1, 0);        // a colour owned by other code, reached by getter and setter
        renderer.TweenAlpha(0f, 1f).SetEase(Ease.Linear);
        light.TweenColor(Color.White, 1f).SetEase(Ease.Linear);
        // From replaces the start that the getter would give, so alpha runs from 0.5 and not from
        // 0: after 0.6 s it is 0.5 + 0.5 × 0.6 = 0.8.
        rt.Tweens().ToAlpha(() => image, c => image = c, 1f, 1f).From(0.5f).SetEase(Ease.Linear);

        Frames(rt, 5);
        // The change comes halfway on purpose: a fade that had kept the whole start colour would
        // write the old red back in the next frame.
        renderer.Color = renderer.Color with { R = 1f };      // the fade leaves red, green and blue alone
        Frames(rt, 1);
        // After 0.6 s alpha is 1 - 0.6 = 0.4. It is rounded first because the colours are compared
        // exactly and the tweened alpha may carry float error.
        Assert.Equal(new Color(1f, 0.4f, 0.6f, 0.4f), renderer.Color with { A = MathF.Round(renderer.Color.A, 4) });
        Near(0.6f, light.Color.G);
        Near(0.8f, image.A);
        Assert.Equal(1f, image.R);
    }

    [Fact]
    public void Rotate_by_turns_a_full_circle_about_world_axes()
    {
        using var rt = NewRuntime();
        var t = rt.CreateObject("coin").Transform;
        t.LocalRotation = MathEx.Euler(90, 0, 0);          // tipped over: the spin is about world up regardless
        t.TweenRotateBy(new Vector3(0, 360, 0), 1f).SetEase(Ease.Linear).SetLoops(-1);
        Frames(rt, 3);                                     // 108 degrees
        // The object's up axis, tipped over, has been carried 108 degrees around world up.
        var up = Vector3.Transform(Vector3.UnitY, t.Rotation);
        // The tilt is applied first and the world turn second. In the other order the turn would
        // leave the up axis unmoved, and the spin would not show.
        var expected = Vector3.Transform(Vector3.Transform(Vector3.UnitY, MathEx.Euler(90, 0, 0)), MathEx.Euler(0, 108, 0));
        Assert.True(Vector3.Distance(expected, up) < 1e-4f, $"{expected} vs {up}");
        // Ten frames close the full circle, so the rotation is back at the tilt, while the endless
        // tween stays active.
        Frames(rt, 7);
        Assert.True(MathEx.Angle(MathEx.Euler(90, 0, 0), t.Rotation) < 0.05f);
        Assert.True(rt.Tweens().IsTweening(t));
    }

    [Fact]
    public void A_shake_stays_within_its_strength_and_ends_where_it_began()
    {
        using var rt = NewRuntime();
        var camera = rt.CreateObject("camera").Transform;
        var home = new Vector3(1, 2, 3);
        camera.LocalPosition = home;
        var strength = new Vector3(0.3f, 0.2f, 0f);
        camera.TweenShakeLocalPosition(0.5f, strength);
        float moved = 0;
        // At 60 frames a second the 0.5 s shake lasts 30 frames; stopping at 29 keeps the checks
        // inside it.
        for (int i = 0; i < 29; i++)
        {
            rt.Frame(1f / 60);
            var offset = camera.LocalPosition - home;
            // The zero strength on Z allows no tolerance: that axis must not move at all.
            Assert.True(MathF.Abs(offset.X) <= strength.X + 1e-5f && MathF.Abs(offset.Y) <= strength.Y + 1e-5f && offset.Z == 0f, $"{offset}");
            moved = MathF.Max(moved, offset.Length());
        }
        // Without this a shake that did nothing would pass the bounds above.
        Assert.True(moved > 0.05f);
        // The second frame goes beyond the 0.5 s, so rounding in the summed steps cannot leave the
        // shake unfinished before the exact comparison.
        Frames(rt, 2, 1f / 60);
        Assert.Equal(home, camera.LocalPosition);
    }

    [Fact]
    public void A_paused_tween_holds_still_and_still_ends_with_its_target()
    {
        using var rt = NewRuntime();
        var go = rt.CreateObject("box");
        var tween = go.Transform.TweenLocalMoveX(1f, 1f);
        Frames(rt, 2);
        float x = go.Transform.LocalPosition.X;
        tween.Pause();
        Frames(rt, 5);
        Assert.Equal(x, go.Transform.LocalPosition.X);
        // The tween is still paused here, so a destroyed target must be noticed even for tweens
        // that are not advancing.
        go.Destroy();
        Frames(rt, 2);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void A_failing_setter_is_logged_and_stops_only_its_tween()
    {
        using var rt = NewRuntime();
        using var capture = rt.Log.Capture();
        float ok = 0;
        // Made before the healthy tween, so an exception that cut the frame's work short would
        // keep the other one from reaching 1.
        rt.Tweens().To(() => 0f, _ => throw new InvalidOperationException("boom"), 1f, 1f);
        rt.Tweens().To(() => ok, v => ok = v, 1f, 1f);
        Frames(rt, 10);
        Assert.Equal(1f, ok);
        Assert.Contains(capture.Lines, l => l.Message.Contains("boom"));
    }

    [Fact]
    public void Running_tweens_allocate_nothing_per_frame()
    {
        using var rt = NewRuntime();
        for (int i = 0; i < 100; i++)
        {
            var t = rt.CreateObject($"o{i}").Transform;
            // Durations run from 1.00 to 1.99 s, so the moves turn round in different frames.
            t.TweenLocalMove(new Vector3(i, 1, 0), 1f + i * 0.01f).SetLoops(-1, LoopType.Yoyo);
            t.TweenRotateBy(new Vector3(0, 360, 0), 2f).SetEase(Ease.Linear).SetLoops(-1);
            rt.Tweens().Sequence()
                .Append(t.TweenLocalMoveX(1f, 0.5f))
                .Join(t.TweenScale(2f, 0.5f))
                .AppendCallback(() => { })
                .SetLoops(-1);
        }
        // These frames let the tweens start, which keeps their first-frame work out of the
        // measurement. The 100 measured frames are about 1.67 s, long enough for the 0.5 s
        // sequences to loop and call back.
        Frames(rt, 30, 1f / 60);
        Assert.Equal(0, Allocations.InSteadyState(() => Frames(rt, 100, 1f / 60)));
        // Three for each of the 100 objects: the move, the spin and the sequence. Tweens inside a
        // sequence are not counted separately.
        Assert.Equal(300, rt.Tweens().ActiveCount);
    }
}
