/*
 * Draws the physics world's debug lines into a list of end points and compares the extremes of
 * those points with the bounds each collider's transform should give it.
 */
using System.Numerics;
using Inkguard.Engine.Core;

namespace Inkguard.Engine.Tests.Physics;

public class DebugOutlineTests
{
    private sealed class Recorder : Engine.Rendering.IDebugLines
    {
        public readonly List<Vector3> Points = new();
        public void Line(Vector3 from, Vector3 to, Color color) { Points.Add(from); Points.Add(to); }
    }

    [Fact]
    public void Outlines_cover_each_collider_where_its_transform_puts_it()
    {
        using var f = new PhysicsFixture();
        var capsule = f.Capsule("Walker", new Vector3(3, 0, 0));
        var box = f.Box("Crate", new Vector3(-3, 1, 0), body: false);
        box.Transform.LocalScale = new Vector3(2, 2, 2);

        var lines = new Recorder();
        ((Engine.Rendering.IDebugDrawSource)f.World).DrawDebug(lines);

        // The capsule spans X 2.5 to 3.5 and the crate -4 to -2, so X alone separates their
        // points.
        var capsulePoints = lines.Points.Where(p => p.X > 1).ToList();
        Assert.Equal(0f, capsulePoints.Min(p => p.Y), 3);
        Assert.Equal(2f, capsulePoints.Max(p => p.Y), 3);
        Assert.Equal(3.5f, capsulePoints.Max(p => p.X), 3);
        // Size 1 scaled by 2 around y = 1 reaches down to 0.
        var boxPoints = lines.Points.Where(p => p.X < -1).ToList();
        Assert.Equal(0f, boxPoints.Min(p => p.Y), 3);
        Assert.Equal(-4f, boxPoints.Min(p => p.X), 3);
    }
}
