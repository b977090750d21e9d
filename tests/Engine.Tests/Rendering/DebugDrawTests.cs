/*
 * Checks that DebugDraw.DrawAll reaches the sources added to it even when one of them throws.
 * Source turns a delegate into a debug source, and LineList collects the endpoints instead of
 * drawing them, so the test can measure the box.
 */
using System.Numerics;
using Inkguard.Engine.Core;
using Inkguard.Engine.Logging;
using Inkguard.Engine.Rendering;

namespace Inkguard.Engine.Tests.Rendering;

public class DebugDrawTests
{
    private sealed class LineList : IDebugLines
    {
        public readonly List<(Vector3 From, Vector3 To)> Lines = new();
        public void Line(Vector3 from, Vector3 to, Color color) => Lines.Add((from, to));
    }

    private sealed class Source(Action<IDebugLines> draw) : IDebugDrawSource
    {
        public void DrawDebug(IDebugLines lines) => draw(lines);
    }

    [Fact]
    public void Every_source_draws_and_a_failing_one_is_logged_without_stopping_the_rest()
    {
        using var rt = new Runtime(new Log(console: false));
        using var log = rt.Log.Capture();
        var debug = rt.Module<DebugDraw>();
        // The failing source is added ahead of the box, so an exception that ended the drawing
        // would leave no lines to count.
        debug.Add(new Source(_ => throw new InvalidOperationException("broken")));
        debug.Add(new Source(l => l.Box(new Vector3(0, 1, 0), new Vector3(1, 2, 3), Quaternion.Identity, Color.Green)));
        var lines = new LineList();

        debug.DrawAll(lines, rt.Log);

        Assert.Single(log.Errors);
        Assert.Equal(12, lines.Lines.Count); // a box's edges
        foreach (var (from, to) in lines.Lines)
        {
            // Box takes half sizes, so (1, 2, 3) gives edges 2, 4 and 6 long. Abs drops the
            // direction an edge was drawn in.
            var edge = Vector3.Abs(to - from);
            Assert.Contains(edge, new[] { new Vector3(2, 0, 0), new Vector3(0, 4, 0), new Vector3(0, 0, 6) });
        }
    }
}
