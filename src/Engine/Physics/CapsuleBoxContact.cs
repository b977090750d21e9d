using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Inkguard.Engine.Physics;

/// <summary>
/// The contact between a capsule and a box found in closed form: the capsule's core segment
/// against the solid box. It is what a walker meets most, and costs a small part of the general
/// convex search. It gives up (and the caller uses the general search) when the segment enters the box.
/// </summary>
internal static class CapsuleBoxContact
{
    /// <summary>
    /// Contact of <paramref name="capsule"/> (shape A) with <paramref name="box"/> (shape B) in world
    /// space, in Jitter's terms: the deepest point of each inside the other and the normal from A to B.
    /// </summary>
    public static ClosedFormContact Find(TransformedShape capsule, CapsuleShape capsulePrimitive, in JQuaternion capsuleOrientation, in JVector capsulePosition,
        TransformedShape box, BoxShape boxPrimitive, in JQuaternion boxOrientation, in JVector boxPosition,
        out JVector pointOnCapsule, out JVector pointOnBox, out JVector normal)
    {
        pointOnCapsule = pointOnBox = normal = JVector.Zero;
        // The segment's ends in the box's own axes.
        var axis = JVector.Transform(JVector.Transform(new JVector(0, capsulePrimitive.Length * 0.5f, 0), capsule.Transformation), capsuleOrientation);
        var centre = capsulePosition + JVector.Transform(capsule.Translation, capsuleOrientation);
        var boxCentre = boxPosition + JVector.Transform(box.Translation, boxOrientation);
        var a = ToBox(centre - axis - boxCentre, box, boxOrientation);
        var d = ToBox(centre + axis - boxCentre, box, boxOrientation) - a;
        var half = boxPrimitive.Size * 0.5f;

        float t = ClosestOnSegment(a, d, half);
        var p = a + t * d;
        var q = Clamp(p, half);
        var gap = q - p;
        float distanceSq = gap.LengthSquared();
        float radius = capsulePrimitive.Radius;
        if (distanceSq >= radius * radius) return ClosedFormContact.Apart;
        if (distanceSq < 1e-10f) return ClosedFormContact.Unresolved;

        var n = gap * (1f / MathF.Sqrt(distanceSq));
        pointOnCapsule = FromBox(p + n * radius, box, boxOrientation) + boxCentre;
        pointOnBox = FromBox(q, box, boxOrientation) + boxCentre;
        normal = FromBox(n, box, boxOrientation);
        return ClosedFormContact.Touching;
    }

    private static JVector ToBox(JVector v, TransformedShape box, in JQuaternion orientation) =>
        JVector.TransposedTransform(JVector.ConjugatedTransform(v, orientation), box.Transformation);

    private static JVector FromBox(JVector v, TransformedShape box, in JQuaternion orientation) =>
        JVector.Transform(JVector.Transform(v, box.Transformation), orientation);

    private static JVector Clamp(JVector p, JVector half) =>
        new(Math.Clamp(p.X, -half.X, half.X), Math.Clamp(p.Y, -half.Y, half.Y), Math.Clamp(p.Z, -half.Z, half.Z));

    /// <summary>
    /// The t in [0, 1] where a + t·d comes nearest the box. The squared distance is a convex
    /// quadratic between the points where the segment crosses a face plane, so each piece is solved exactly.
    /// </summary>
    private static float ClosestOnSegment(JVector a, JVector d, JVector half)
    {
        Span<float> cuts = stackalloc float[8];
        int count = 0;
        cuts[count++] = 0;
        AddCuts(cuts, ref count, a.X, d.X, half.X);
        AddCuts(cuts, ref count, a.Y, d.Y, half.Y);
        AddCuts(cuts, ref count, a.Z, d.Z, half.Z);
        cuts[count++] = 1;
        cuts[..count].Sort();

        float bestT = 0, best = float.MaxValue;
        for (int i = 0; i + 1 < count; i++)
        {
            float t0 = cuts[i], t1 = cuts[i + 1];
            float mid = (t0 + t1) * 0.5f;
            // On this piece each axis is either inside its slab or held against one face.
            float num = 0, den = 0;
            Piece(a.X, d.X, half.X, mid, ref num, ref den);
            Piece(a.Y, d.Y, half.Y, mid, ref num, ref den);
            Piece(a.Z, d.Z, half.Z, mid, ref num, ref den);
            float t = den > 1e-12f ? Math.Clamp(-num / den, t0, t1) : t0;
            float f = DistanceSq(a + t * d, half);
            if (f < best)
            {
                best = f;
                bestT = t;
            }
        }
        return bestT;
    }

    private static void AddCuts(Span<float> cuts, ref int count, float a, float d, float half)
    {
        if (MathF.Abs(d) < 1e-12f) return;
        float lo = (-half - a) / d, hi = (half - a) / d;
        if (lo > 0 && lo < 1) cuts[count++] = lo;
        if (hi > 0 && hi < 1) cuts[count++] = hi;
    }

    private static void Piece(float a, float d, float half, float mid, ref float num, ref float den)
    {
        float x = a + mid * d;
        float face = x > half ? half : x < -half ? -half : float.NaN;
        if (float.IsNaN(face)) return;
        num += d * (a - face);
        den += d * d;
    }

    private static float DistanceSq(JVector p, JVector half) => (p - Clamp(p, half)).LengthSquared();
}
