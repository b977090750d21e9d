/*
 * Compares the closed-form capsule against box contact with two independent answers over 600
 * repeatable random poses. Jitter's general search judges whether the shapes touch and, for
 * shallow contacts, the normal and depth; dense sampling along the capsule's core judges the depth
 * at any overlap. Poses the closed form leaves unresolved are skipped, and final counts make sure
 * enough of the others were checked.
 */
using System.Numerics;
using Inkguard.Engine.Core;
using Inkguard.Engine.Physics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Inkguard.Engine.Tests.Physics;

public class CapsuleBoxContactTests
{
    /// <summary>Random capsules near a turned, offset box: the closed form must agree with Jitter's exact search.</summary>
    [Fact]
    public void Agrees_with_the_general_convex_search_for_capsules_around_a_box()
    {
        var random = new Random(11);
        var capsuleShape = new CapsuleShape(0.35f, 1.1f);
        var capsule = new TransformedShape(capsuleShape, new JVector(0, 0.2f, 0), JMatrix.CreateFromQuaternion(MathEx.Euler(new Vector3(0, 0, 10))));
        var boxShape = new BoxShape(0.4f, 0.3f, 0.3f);
        // Both shapes are shifted and turned within their bodies, so a mistake in combining shape
        // and body transforms shows up as a wrong contact.
        var box = new TransformedShape(boxShape, new JVector(0.6f, 0.05f, 0), JMatrix.CreateFromQuaternion(MathEx.Euler(new Vector3(0, 12, 0))));
        JQuaternion boxTurn = MathEx.Euler(new Vector3(8, 40, -5));
        var boxPosition = new JVector(1, 0.4f, -2);
        int touching = 0, apart = 0;
        for (int i = 0; i < 600; i++)
        {
            JQuaternion turn = MathEx.Euler(new Vector3(random.Next(-30, 30), random.Next(0, 360), random.Next(-30, 30)));
            var position = boxPosition + new JVector(Range(random, 0.7f), Range(random, 0.9f), Range(random, 0.7f));
            var result = CapsuleBoxContact.Find(capsule, capsuleShape, turn, position, box, boxShape, boxTurn, boxPosition, out var onCapsule, out var onBox, out var normal);
            bool hit = NarrowPhase.MprEpa(capsule, box, turn, boxTurn, position, boxPosition, out var expectedA, out var expectedB, out var expectedNormal, out var depth, epaThreshold: 0);
            if (result == ClosedFormContact.Unresolved) continue;
            if (result == ClosedFormContact.Apart)
            {
                apart++;
                // Grazing poses may be judged either way, so a found depth of up to 1 mm is
                // accepted.
                Assert.False(hit && depth > 1e-3f, $"pose {i}: apart, but the search found {depth} deep");
                continue;
            }
            touching++;
            float mine = JVector.Dot(onCapsule - onBox, normal);
            // A capsule is its core segment grown by the radius, so the depth is the radius less
            // the core's distance: a core 0.3 away gives 0.35 - 0.3 = 0.05.
            Assert.Equal(capsuleShape.Radius - NearestBySampling(capsule, capsuleShape, turn, position, box, boxShape, boxTurn, boxPosition), mine, 3);
            // The general search is exact only for shallow contacts (it approximates the round caps).
            if (mine > 0.1f) continue;
            Assert.True(hit, $"pose {i}: touching, but the search found nothing");
            Assert.True(JVector.Dot(normal, expectedNormal) > 0.99f, $"pose {i}: normal {normal} against {expectedNormal}");
            Assert.Equal(depth, mine, 2);
        }
        // Without this, a closed form that answered unresolved for every pose would pass.
        Assert.True(touching > 100 && apart > 40, $"{touching} touching, {apart} apart");
    }

    /// <summary>The capsule core's distance to the box, found by walking along the core in small steps.</summary>
    private static float NearestBySampling(TransformedShape capsule, CapsuleShape capsuleShape, JQuaternion turn, JVector position,
        TransformedShape box, BoxShape boxShape, JQuaternion boxTurn, JVector boxPosition)
    {
        float best = float.MaxValue;
        var half = boxShape.Size * 0.5f;
        // 4001 samples over a 1.1 long core lie under 0.3 mm apart, fine enough for the three
        // decimals compared.
        for (int k = 0; k <= 4000; k++)
        {
            var local = JVector.Transform(new JVector(0, (k / 4000f - 0.5f) * capsuleShape.Length, 0), capsule.Transformation) + capsule.Translation;
            var world = JVector.Transform(local, turn) + position;
            // Undoes the transforms in reverse order, body first and then the shape's offset and
            // turn, so that the box is axis-aligned around zero.
            var p = JVector.TransposedTransform(JVector.ConjugatedTransform(world - boxPosition, boxTurn) - box.Translation, box.Transformation);
            // Clamping gives the nearest point of the box: with half width 0.2, (0.5, 0, 0) goes
            // to (0.2, 0, 0), 0.3 away. A sample inside the box gives 0.
            var q = new JVector(Math.Clamp(p.X, -half.X, half.X), Math.Clamp(p.Y, -half.Y, half.Y), Math.Clamp(p.Z, -half.Z, half.Z));
            best = MathF.Min(best, (p - q).Length());
        }
        return best;
    }

    /// <summary>
    /// Maps a draw from 0 to 1 evenly onto -half to half: 0.75 with half 0.7 gives 0.35.
    /// </summary>
    private static float Range(Random random, float half) => (float)(random.NextDouble() * 2 - 1) * half;
}
