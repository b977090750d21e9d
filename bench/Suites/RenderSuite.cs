/*
 * Measures whole frames of a crowded scene in a real window. Run gives up with a note when there
 * is no usable display; otherwise it loads the demo, tops it up with AddShapes to the wanted
 * number of renderers, and only then opens the window and times RunFrame.
 */
using System.Numerics;
using Inkguard.Bench.Harness;
using Inkguard.Engine.Core;
using Inkguard.Engine.Logging;
using Inkguard.Engine.Raylib.Hosting;
using Inkguard.Engine.Rendering;
using Inkguard.Engine.Scenes;

namespace Inkguard.Bench.Suites;

/// <summary>Whole frames in the window (input, the runtime's frame, 3D drawing, UI) of the demo scene grown to 2,000 mesh renderers.</summary>
public sealed class RenderSuite : IBenchSuite
{
    private const int Renderers = 2000;

    public string Name => "render";

    public void Run(BenchReport report)
    {
        if (WindowHost.DisplayProblem is { } problem)
        {
            report.Note($"{problem} Run it under a virtual display: xvfb-run -a dotnet run -c Release --project bench -- render");
            return;
        }

        using var runtime = new Runtime(new Log(console: false));
        ContentLibrary.UseContent(runtime);
        runtime.Scenes.LoadSceneNow("Demo");
        var registry = runtime.Module<RenderRegistry>();
        // Needs the scene loaded first, as its renderers count towards the total: with 150
        // registered, 1850 are added. A negative count adds none.
        AddShapes(runtime, Renderers - registry.Renderers.Count);

        using var host = WindowHost.Open(runtime, new HostOptions { Title = "Inkguard render benchmark", TargetFps = 0 });
        // Each frame is told that 1/60 s has passed, however long it really took, so the scene
        // advances equally on slow and fast machines.
        var m = BenchReport.Measure(() => host.RunFrame(1f / 60f), warmup: report.Quick ? 30 : 120, samples: report.Quick ? 120 : 600);

        report.Note("under Xvfb the picture is drawn by Mesa's software renderer on the CPU: these times show a trend, not what a GPU does");
        report.Figure("renderers", host.DrawnRenderers, "renderers");
        report.Figure("frame.median", m.Median, "ms/frame");
        report.Figure("frame.p99", m.Percentile(0.99), "ms/frame");
        report.Figure("fps.median", 1000.0 / m.Median, "frames/s");
        report.Figure("alloc", m.BytesPerRun, "B/frame");
    }

    /// <summary>Rows of boxes, spheres, capsules and cylinders on the demo's ground, all in view.</summary>
    private static void AddShapes(Runtime runtime, int count)
    {
        var root = runtime.CreateObject("Crowd");
        var shapes = new[] { PrimitiveShape.Box, PrimitiveShape.Sphere, PrimitiveShape.Capsule, PrimitiveShape.Cylinder };
        const int perRow = 50;
        for (int i = 0; i < count; i++)
        {
            // Shape 123 falls in row 2, column 23, at x = -0.53, z = 5.2, and is a cylinder (123 %
            // 4 = 3).
            var go = runtime.CreateObject($"Shape {i}", root.Transform);
            int row = i / perRow, column = i % perRow;
            go.Transform.LocalPosition = new Vector3(-9.5f + column * 0.39f, 0.25f, 4f + row * 0.6f);
            go.Transform.LocalScale = new Vector3(0.3f);
            var r = go.AddComponent<MeshRenderer>();
            r.Shape = shapes[i % shapes.Length];
            // The 40 is the row count of a full crowd, 2000 / 50; it keeps blue at or below 1 and
            // has to follow a change to either number.
            r.Color = new Color(0.3f + 0.7f * (column / (float)perRow), 0.4f, 0.3f + 0.7f * (row / 40f));
        }
    }
}
