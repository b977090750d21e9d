using System.Numerics;
using Inkguard.Engine.Core;
using Inkguard.Engine.Physics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Inkguard.Engine.Tests.Physics;

public class BoxBoxContactTests
{
    /// <summary>Random boxes around a turned, offset one: separating axes must agree with Jitter's exact search.</summary>
    [Theory]
    [InlineData(0.4f, 0.3f, 0.3f, 3)]        // two elements of drawn obstacles
    [InlineData(40f, 1f, 40f, 5)]            // an element against the ground
    public void Agrees_with_the_general_convex_search(float sizeX, float sizeY, float sizeZ, int seed)
    {
        var random = new Random(seed);
        var boxShapeA = new BoxShape(0.4f, 0.3f, 0.3f);
        var a = new TransformedShape(boxShapeA, new JVector(0.3f, 0.05f, 0), JMatrix.CreateFromQuaternion(MathEx.Euler(new Vector3(0, 12, 0))));
        var boxShapeB = new BoxShape(sizeX, sizeY, sizeZ);
        var b = new TransformedShape(boxShapeB, new JVector(0, -0.1f, 0.2f), JMatrix.CreateFromQuaternion(MathEx.Euler(new Vector3(0, -20, 3))));
        JQuaternion turnB = MathEx.Euler(new Vector3(4, 30, -2));
        var positionB = new JVector(1, -sizeY * 0.5f, -2);
        int touching = 0, apart = 0;
        for (int i = 0; i < 600; i++)
        {
            // Half of the poses lie flat (resting elements), half are tumbled.
            var tilt = i % 2 == 0 ? new Vector3(0, random.Next(0, 360), 0) : new Vector3(random.Next(-90, 90), random.Next(0, 360), random.Next(-90, 90));
            JQuaternion turnA = MathEx.Euler(tilt) * (Quaternion)turnB;
            var offset = new JVector(Range(random, MathF.Min(sizeX * 0.5f, 0.6f)), sizeY * 0.5f + 0.1f + Range(random, 0.2f), Range(random, MathF.Min(sizeZ * 0.5f, 0.6f)));
            var positionA = positionB + JVector.Transform(offset, turnB);
            var found = BoxBoxContact.Find(a, boxShapeA, turnA, positionA, b, boxShapeB, turnB, positionB, out var onA, out var onB, out var normal);
            bool hit = NarrowPhase.MprEpa(a, b, turnA, turnB, positionA, positionB, out _, out _, out var expectedNormal, out var depth, epaThreshold: 0);
            if (found == ClosedFormContact.Unresolved) continue;
            if (found == ClosedFormContact.Apart)
            {
                apart++;
                Assert.False(hit && depth > 1e-3f, $"pose {i}: apart, but the search found {depth} deep");
                continue;
            }
            touching++;
            float mine = JVector.Dot(onA - onB, normal);
            // Each point is where the boxes meet, not some far corner (the far end of the ground).
            Assert.True(mine > 0.05f || OutsideBy(onA, b, boxShapeB, turnB, positionB) < 0.01f && OutsideBy(onB, a, boxShapeA, turnA, positionA) < 0.01f,
                $"pose {i}: contact points {onA} and {onB} are not where the boxes meet ({OutsideBy(onA, b, boxShapeB, turnB, positionB)}, {OutsideBy(onB, a, boxShapeA, turnA, positionA)}, A on A {OutsideBy(onA, a, boxShapeA, turnA, positionA)}, B on B {OutsideBy(onB, b, boxShapeB, turnB, positionB)}, n {normal} mine {mine} depth {depth} en {expectedNormal})");
            Assert.True(hit || mine < 1e-3f, $"pose {i}: {mine} deep, but the search found nothing");
            if (!hit) continue;
            // Face axes are preferred a little over edges, so the depth may exceed the least one slightly.
            Assert.True(mine > depth - 2e-3f && mine < depth * 1.06f + 2e-3f, $"pose {i}: {mine} deep against {depth}");
            // Deeper in, two faces can be equally shallow and either normal is right.
            if (mine < 0.03f && mine < depth + 1e-3f) Assert.True(JVector.Dot(normal, expectedNormal) > 0.98f, $"pose {i}: normal {normal} against {expectedNormal}, {mine} deep against {depth}");
        }
        Assert.True(touching > 100 && apart > 40, $"{touching} touching, {apart} apart");
    }

    private static float OutsideBy(JVector point, TransformedShape box, BoxShape shape, JQuaternion turn, JVector position)
    {
        var p = JVector.TransposedTransform(JVector.ConjugatedTransform(point - position, turn) - box.Translation, box.Transformation);
        var h = shape.Size * 0.5f;
        var q = new JVector(Math.Clamp(p.X, -h.X, h.X), Math.Clamp(p.Y, -h.Y, h.Y), Math.Clamp(p.Z, -h.Z, h.Z));
        return (p - q).Length();
    }

    private static float Range(Random random, float half) => (float)(random.NextDouble() * 2 - 1) * half;
}
