/*
 * Checks that timers and subscriptions tied to a game object end with it, and that they neither
 * fire late nor stay in the loop's queues. The tests tie work either with AddTo on a subscription
 * or by passing the owner to After, AfterFrames or OnNextFrame, then destroy the owner and run
 * enough frames for everything to have come due. The last test uses the garbage collector to show
 * that finished work is released while its owner lives on.
 */
using System.Runtime.CompilerServices;
using Inkguard.Engine.Core;
using Inkguard.Engine.Reactive;
using R3;
using static Inkguard.Engine.Tests.Reactive.ReactiveTestKit;

namespace Inkguard.Engine.Tests.Reactive;

public class LifetimeTests
{
    [Fact]
    public void Everything_tied_to_an_object_ends_when_it_is_destroyed()
    {
        using var rt = NewRuntime();
        var loop = rt.Reactive();
        var owner = rt.CreateObject("owner");
        var child = rt.CreateObject("child", owner.Transform);
        var fired = new List<string>();
        var events = new Subject<int>();

        // Subscribe, then destroy, within one frame's update: everything was due in a later frame.
        rt.AddStep(Timing.FramePhase.Tick, new ActionStep(_ =>
        {
            // The step runs in every frame, so this keeps the setup to frame 1.
            if (rt.Time.FrameCount != 1) return;
            loop.Timer(0.1).Subscribe(_ => fired.Add("game timer")).AddTo(owner);
            // Tied to the child, which is never destroyed directly: it has to go with its parent.
            loop.Timer(0.1, TimerClock.Unscaled).Subscribe(_ => fired.Add("real timer")).AddTo(child);
            loop.TimerFrames(3).Subscribe(_ => fired.Add("frame timer")).AddTo(owner);
            loop.After(0.1, owner, () => fired.Add("after"));
            loop.AfterFrames(3, child, () => fired.Add("after frames"));
            loop.OnNextFrame(owner, () => fired.Add("next frame"));
            events.Subscribe(v => fired.Add($"event {v}")).AddTo(owner.Transform);

            events.OnNext(1);
            owner.Destroy();
            events.OnNext(2);             // still alive until the end of the frame
        }));
        rt.Frame(0.02f);
        Assert.Equal(new[] { "event 1", "event 2" }, fired);
        // The frame has ended and the owner is gone, so this value must reach nobody.
        events.OnNext(3);
        for (int i = 0; i < 20; i++) rt.Frame(0.02f);

        Assert.Equal(new[] { "event 1", "event 2" }, fired);
        // Empty queues show that the timers were removed, not merely kept from calling back.
        Assert.Equal(0, loop.ScaledTime.TimerCount);
        Assert.Equal(0, loop.UnscaledTime.TimerCount);
        Assert.Equal(0, loop.Frames.PendingCount);
    }

    [Fact]
    public void Tying_to_a_destroyed_object_ends_the_subscription_at_once()
    {
        using var rt = NewRuntime();
        var loop = rt.Reactive();
        var gone = rt.CreateObject("gone");
        gone.Destroy();
        // Finishes the destruction, so everything below is tied to an object that is already gone.
        rt.Frame(0.02f);
        bool fired = false;

        // A zero delay would fire in the very next frame, so even a brief life of the subscription
        // would show.
        var sub = loop.Timer(0.0).Subscribe(_ => fired = true).AddTo(gone);
        loop.After(0.0, gone, () => fired = true);
        loop.OnNextFrame(gone, () => fired = true);
        for (int i = 0; i < 5; i++) rt.Frame(0.02f);

        Assert.False(fired);
        Assert.Equal(0, loop.ScaledTime.TimerCount);
        sub.Dispose();                 // disposing again is harmless
    }

    [Fact]
    public void Unloading_a_scene_cancels_timers_tied_to_its_objects()
    {
        using var rt = NewRuntime();
        var loop = rt.Reactive();
        var scene = rt.Scenes.CreateScene("Level");
        var anchor = scene.CreateObject("SceneData");
        bool fired = false;
        // Game time stands still, so the unscaled clock is what could bring this timer due.
        rt.Time.TimeScale = 0;
        loop.After(0.3, anchor, () => fired = true, TimerClock.Unscaled);
        // Five frames are 0.1 s, short of the 0.3 s delay: the timer is still pending when the
        // scene is unloaded.
        for (int i = 0; i < 5; i++) rt.Frame(0.02f);

        rt.Scenes.UnloadSceneNow(scene);
        for (int i = 0; i < 50; i++) rt.Frame(0.02f);
        Assert.False(fired);
    }

    [Fact]
    public void Disposing_before_the_object_goes_cancels_only_that_timer()
    {
        using var rt = NewRuntime();
        var loop = rt.Reactive();
        var owner = rt.CreateObject("owner");
        var fired = new List<string>();
        var cancelled = loop.After(0.1, owner, () => fired.Add("cancelled"));
        loop.After(0.1, owner, () => fired.Add("kept"));
        // Both timers share an owner and a due time, so disposing one must leave the other's tie
        // intact.
        cancelled.Dispose();
        for (int i = 0; i < 10; i++) rt.Frame(0.02f);
        Assert.Equal(new[] { "kept" }, fired);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Finished_one_shot_steps_are_not_held_by_a_long_lived_owner(bool inFrames)
    {
        using var rt = NewRuntime();
        var owner = rt.CreateObject("SceneData");
        var captured = StartStep(rt.Reactive(), owner, inFrames);
        for (int i = 0; i < 3; i++) rt.Frame(0.02f);
        // The second collection frees what the first one left waiting for a finalizer.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(captured.IsAlive);
        // The owner must still be alive, or its destruction could explain the release.
        Assert.False(owner.IsDestroyed);
    }

    /// <summary>
    /// Kept out of line so that no local or temporary of the calling test can still refer to the
    /// array when the collector runs. The delegates capture it through KeepAlive, so it lives as
    /// long as the loop or the owner holds them.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference StartStep(ReactiveLoop loop, GameObject owner, bool inFrames)
    {
        var state = new byte[1000];
        if (inFrames) loop.AfterFrames(1, owner, () => GC.KeepAlive(state));
        else loop.After(0.0, owner, () => GC.KeepAlive(state));
        return new WeakReference(state);
    }
}
