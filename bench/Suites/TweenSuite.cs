/*
 * Compares the tween engine with direct transform writes. Run starts the tweens in one runtime and
 * times its frames, then times a second runtime whose objects ByHand moves from a running clock.
 * Both sides include a runtime frame, so the ratio covers that shared cost too. StartTween and
 * ByHand pick the motion by i % 4 and must be changed together.
 */
using System.Numerics;
using Inkguard.Bench.Harness;
using Inkguard.Engine.Core;
using Inkguard.Engine.Logging;
using Inkguard.Engine.Tweening;

namespace Inkguard.Bench.Suites;

/// <summary>
/// 2,000 running tweens (back-and-forth moves, endless spins, looping sequences of a joined move
/// and scale), per frame; the baseline does the same transform writes in a hand-written loop.
/// </summary>
public sealed class TweenSuite : IBenchSuite
{
    private const int Tweens = 2000;
    private const float Dt = 1f / 60f;

    public string Name => "tween";

    public void Run(BenchReport report)
    {
        int warmup = report.Quick ? 200 : 1000, samples = report.Quick ? 1000 : 5000;

        using var runtime = new Runtime(new Log(console: false));
        var transforms = MakeObjects(runtime);
        // Read after the objects exist, so only starting the tweens is counted. A sequence with
        // its two inner tweens counts as one of the 2,000.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Tweens; i++) StartTween(transforms[i], i);
        double bytesPerTween = (double)(GC.GetAllocatedBytesForCurrentThread() - before) / Tweens;

        var tweened = BenchReport.Measure(() => runtime.Frame(Dt), warmup, samples);

        using var plainRuntime = new Runtime(new Log(console: false));
        var plain = MakeObjects(plainRuntime);
        // Taken before any frame runs: each spin is applied to this fixed rotation, not to the
        // previous frame's, so rounding doesn't add up.
        var starts = plain.Select(t => t.Rotation).ToArray();
        double clock = 0;
        var byHand = BenchReport.Measure(() =>
        {
            plainRuntime.Frame(Dt);
            clock += Dt;
            for (int i = 0; i < Tweens; i++) ByHand(plain[i], i, clock, starts[i]);
        }, warmup, samples);

        report.Figure("tweens", runtime.Tweens().ActiveCount, "tweens");
        report.Figure("time.median", tweened.Median, "ms/frame");
        report.Figure("time.p99", tweened.Percentile(0.99), "ms/frame");
        report.Figure("alloc", tweened.BytesPerRun, "B/frame");
        report.Figure("baseline.time.median", byHand.Median, "ms/frame");
        report.Figure("ratio", tweened.Median / byHand.Median, "x baseline");
        report.Figure("create.alloc", bytesPerTween, "B/tween");
    }

    private static Transform[] MakeObjects(Runtime runtime)
    {
        var root = runtime.CreateObject("root");
        var result = new Transform[Tweens];
        for (int i = 0; i < Tweens; i++) result[i] = runtime.CreateObject($"o{i}", root.Transform).Transform;
        return result;
    }

    /// <summary>
    /// Seven lengths from 1.0 to 1.6 s, so loops don't all end on the same frame. As 7 and 4 share
    /// no factor, every kind of motion gets every length.
    /// </summary>
    private static float Length(int i) => 1f + (i % 7) * 0.1f;

    private static void StartTween(Transform t, int i)
    {
        switch (i % 4)
        {
            case 0:
            case 1:
                t.TweenLocalMove(new Vector3(i % 10, 1, 0), Length(i)).SetEase(Ease.InOutQuad).SetLoops(-1, LoopType.Yoyo);
                break;
            case 2:
                t.TweenRotateBy(new Vector3(0, 360, 0), Length(i)).SetEase(Ease.Linear).SetLoops(-1);
                break;
            default:
                t.Runtime.Tweens().Sequence()
                    .Append(t.TweenLocalMoveX(2f, Length(i)))
                    .Join(t.TweenScale(1.5f, Length(i)))
                    .SetLoops(-1);
                break;
        }
    }

    // The same values, computed directly from the clock.
    private static void ByHand(Transform t, int i, double clock, Quaternion start)
    {
        float length = Length(i);
        // Splits the time into finished loops and the fraction of the current one. For i = 9 the
        // length is 1.2 s, so at 1.5 s loops is 1.25, loop is 1 and p is 0.25.
        double loops = clock / length;
        long loop = (long)Math.Floor(loops);
        float p = (float)(loops - loop);
        switch (i % 4)
        {
            case 0:
            case 1:
                // Odd loops run backwards, as Yoyo does: the 0.25 above becomes 0.75.
                if ((loop & 1) == 1) p = 1 - p;
                t.LocalPosition = Vector3.Lerp(Vector3.Zero, new Vector3(i % 10, 1, 0), Eases.Evaluate(Ease.InOutQuad, p));
                break;
            case 2:
                t.Rotation = MathEx.Euler(0, 360 * p, 0) * start;
                break;
            default:
                // One eased value drives both move and scale, since they are joined. At p = 0.5 it
                // is 0.75, giving X = 1.5 and a scale of 1.375.
                float e = Eases.Evaluate(Ease.OutQuad, p);
                t.LocalPosition = t.LocalPosition with { X = 2f * e };
                t.LocalScale = Vector3.Lerp(Vector3.One, new Vector3(1.5f), e);
                break;
        }
    }
}
