using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Inkguard.Engine.Physics;

/// <summary>
/// The contact between two boxes by separating axes (three faces of each, nine edge pairs):
/// exact, and a fraction of the cost of the general convex search that boxes would otherwise go
/// through. Gives the deepest point of each box inside the other and the normal from A to B, or
/// leaves the pair unresolved when two edges meet.
/// </summary>
internal static class BoxBoxContact
{
    public static ClosedFormContact Find(TransformedShape a, BoxShape boxA, in JQuaternion orientationA, in JVector positionA,
        TransformedShape b, BoxShape boxB, in JQuaternion orientationB, in JVector positionB,
        out JVector pointA, out JVector pointB, out JVector normal)
    {
        pointA = pointB = normal = JVector.Zero;
        var ca = positionA + JVector.Transform(a.Translation, orientationA);
        var cb = positionB + JVector.Transform(b.Translation, orientationB);
        Span<JVector> axesA = stackalloc JVector[3];
        Span<JVector> axesB = stackalloc JVector[3];
        Axes(a, orientationA, axesA);
        Axes(b, orientationB, axesB);
        var ha = boxA.Size * 0.5f;
        var hb = boxB.Size * 0.5f;
        var t = cb - ca;

        // Face axes first; an edge pair must be clearly shallower to win, so resting boxes keep face contacts.
        float best = float.MaxValue;
        JVector bestAxis = JVector.Zero;
        bool bestOnB = false, bestEdge = false;
        for (int i = 0; i < 3; i++)
        {
            var axis = axesA[i];
            float overlap = Get(ha, i) + Radius(hb, axesB, axis) - MathF.Abs(JVector.Dot(t, axis));
            if (overlap < 0) return ClosedFormContact.Apart;
            if (overlap < best) { best = overlap; bestAxis = axis; }
        }
        for (int i = 0; i < 3; i++)
        {
            var axis = axesB[i];
            float overlap = Radius(ha, axesA, axis) + Get(hb, i) - MathF.Abs(JVector.Dot(t, axis));
            if (overlap < 0) return ClosedFormContact.Apart;
            if (overlap < best * 0.98f - 0.0005f) { best = overlap; bestAxis = axis; bestOnB = true; }
        }
        float faceBest = best;
        for (int i = 0; i < 3; i++)
        for (int j = 0; j < 3; j++)
        {
            var axis = JVector.Cross(axesA[i], axesB[j]);
            float length = axis.Length();
            if (length < 1e-4f) continue;   // parallel edges: the face axes cover them
            axis *= 1f / length;
            float overlap = Radius(ha, axesA, axis) + Radius(hb, axesB, axis) - MathF.Abs(JVector.Dot(t, axis));
            if (overlap < 0) return ClosedFormContact.Apart;
            if (overlap < best && overlap < faceBest * 0.95f - 0.001f) { best = overlap; bestAxis = axis; bestEdge = true; }
        }

        // Edge against edge is rare among resting boxes; the general search places its point well.
        if (bestEdge) return ClosedFormContact.Unresolved;
        normal = JVector.Dot(t, bestAxis) < 0 ? -bestAxis : bestAxis;
        // The deepest corner of the box whose face was not chosen, slid sideways onto that face when
        // it overhangs, and its image on the face: a corner of the other box could lie metres away.
        if (bestOnB)
        {
            var corner = Support(ca, ha, axesA, normal);
            pointA = corner + Sideways(Nearest(corner, cb, hb, axesB) - corner, normal);
            pointB = pointA - normal * best;
        }
        else
        {
            var corner = Support(cb, hb, axesB, -normal);
            pointB = corner + Sideways(Nearest(corner, ca, ha, axesA) - corner, normal);
            pointA = pointB + normal * best;
        }
        return ClosedFormContact.Touching;
    }

    private static JVector Sideways(in JVector v, in JVector normal) => v - normal * JVector.Dot(v, normal);

    /// <summary>The point of the box nearest <paramref name="p"/>.</summary>
    private static JVector Nearest(in JVector p, in JVector centre, in JVector half, ReadOnlySpan<JVector> axes)
    {
        var d = p - centre;
        return centre
            + axes[0] * Math.Clamp(JVector.Dot(d, axes[0]), -half.X, half.X)
            + axes[1] * Math.Clamp(JVector.Dot(d, axes[1]), -half.Y, half.Y)
            + axes[2] * Math.Clamp(JVector.Dot(d, axes[2]), -half.Z, half.Z);
    }

    private static void Axes(TransformedShape shape, in JQuaternion orientation, Span<JVector> axes)
    {
        var m = shape.Transformation;
        axes[0] = JVector.Transform(JVector.Transform(JVector.UnitX, m), orientation);
        axes[1] = JVector.Transform(JVector.Transform(JVector.UnitY, m), orientation);
        axes[2] = JVector.Transform(JVector.Transform(JVector.UnitZ, m), orientation);
    }

    private static float Get(in JVector v, int i) => i == 0 ? v.X : i == 1 ? v.Y : v.Z;

    private static float Radius(in JVector half, ReadOnlySpan<JVector> axes, in JVector axis) =>
        half.X * MathF.Abs(JVector.Dot(axes[0], axis)) + half.Y * MathF.Abs(JVector.Dot(axes[1], axis)) + half.Z * MathF.Abs(JVector.Dot(axes[2], axis));

    /// <summary>The corner farthest along <paramref name="direction"/>.</summary>
    private static JVector Support(in JVector centre, in JVector half, ReadOnlySpan<JVector> axes, in JVector direction)
    {
        var p = centre;
        for (int i = 0; i < 3; i++) p += axes[i] * (JVector.Dot(axes[i], direction) >= 0 ? Get(half, i) : -Get(half, i));
        return p;
    }
}
