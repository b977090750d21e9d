/*
 * Measures what one Runtime.Frame costs when 2,000 children of a single root each run a component
 * update and rewrite their local position. Run builds the tree, then hands whole frames to
 * BenchReport.Measure and reports the times and the bytes allocated per frame.
 */
using System.Numerics;
using Inkguard.Bench.Harness;
using Inkguard.Engine.Core;
using Inkguard.Engine.Logging;

namespace Inkguard.Bench.Suites;

/// <summary>The bare frame loop: 2,000 objects, each with a component that moves it every frame.</summary>
public sealed class FrameSuite : IBenchSuite
{
    public string Name => "frame";

    private sealed class Spinner : Component
    {
        public float Phase;

        protected override void Update()
        {
            Phase += Runtime.Time.DeltaTime;
            Transform.LocalPosition = new Vector3(MathF.Sin(Phase), 0, MathF.Cos(Phase));
        }
    }

    public void Run(BenchReport report)
    {
        const int objects = 2000;
        using var runtime = new Runtime(new Log(console: false));
        var root = runtime.CreateObject("root");
        for (int i = 0; i < objects; i++)
        {
            var go = runtime.CreateObject($"o{i}", root.Transform);
            // Starts the objects 0.01 rad apart (object 100 at 1 rad), so they stand at different
            // points of the unit circle their updates move them along.
            go.AddComponent<Spinner>().Phase = i * 0.01f;
        }

        var m = BenchReport.Measure(() => runtime.Frame(1f / 60f), warmup: report.Quick ? 200 : 1000, samples: report.Quick ? 1000 : 5000);
        report.Figure("objects", objects, "objects");
        report.Figure("time.median", m.Median, "ms/frame");
        report.Figure("time.p99", m.Percentile(0.99), "ms/frame");
        report.Figure("alloc", m.BytesPerRun, "B/frame");
    }
}
