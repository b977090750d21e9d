/*
 * Turns a transformed local box into world-space geometry and answers two questions about it: its
 * axis-aligned extent, and where a vertical line meets it. FromTransform folds scale into the half
 * extents, leaving a centre and a rotation. Bounds goes through Corner, while TopAt works in the
 * box's own axes. The fields are readonly, so queries share no changing state.
 */
using System.Numerics;
using Inkguard.Engine.Core;

namespace Inkguard.Engine.Navigation;

/// <summary>A box in world space: centre, rotation and half extents along its own axes.</summary>
internal readonly struct OrientedBox
{
    public readonly Vector3 Center;
    public readonly Quaternion Rotation;
    public readonly Vector3 HalfExtents;

    public OrientedBox(Vector3 center, Quaternion rotation, Vector3 halfExtents)
    {
        Center = center;
        Rotation = rotation;
        HalfExtents = halfExtents;
    }

    public static OrientedBox FromTransform(Transform t, Vector3 localCenter, Vector3 localSize)
    {
        var scale = t.LossyScale;
        // Abs keeps extents non-negative under mirroring: size 2 at scale -3 gives 3, not -3,
        // which would invert every slab in TopAt.
        var half = Vector3.Abs(localSize * scale) * 0.5f;
        return new OrientedBox(t.TransformPoint(localCenter), t.Rotation, half);
    }

    /// <summary>
    /// Bits 0, 1 and 2 of i pick the X, Y and Z signs, so 5 gives +X, -Y, +Z.
    /// </summary>
    public Vector3 Corner(int i) => Center + Vector3.Transform(new Vector3(
        (i & 1) == 0 ? -HalfExtents.X : HalfExtents.X,
        (i & 2) == 0 ? -HalfExtents.Y : HalfExtents.Y,
        (i & 4) == 0 ? -HalfExtents.Z : HalfExtents.Z), Rotation);

    public void Bounds(out Vector3 min, out Vector3 max)
    {
        min = new Vector3(float.MaxValue);
        max = new Vector3(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            var c = Corner(i);
            min = Vector3.Min(min, c);
            max = Vector3.Max(max, c);
        }
    }

    /// <summary>
    /// Where a vertical line through (x, z), coming down from above, first enters the box: the
    /// height, and the up component of the face it enters through.
    /// </summary>
    public bool TopAt(float x, float z, float fromY, out float height, out float normalUp)
    {
        // The conjugate is the inverse only for a unit rotation, which also keeps t in world
        // units.
        var inverse = Quaternion.Conjugate(Rotation);
        var origin = Vector3.Transform(new Vector3(x, fromY, z) - Center, inverse);
        var dir = Vector3.Transform(-Vector3.UnitY, inverse);
        float tMin = float.MinValue, tMax = float.MaxValue;
        int entryAxis = -1;
        float entrySign = 0;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = axis == 0 ? origin.X : axis == 1 ? origin.Y : origin.Z;
            float d = axis == 0 ? dir.X : axis == 1 ? dir.Y : dir.Z;
            float h = axis == 0 ? HalfExtents.X : axis == 1 ? HalfExtents.Y : HalfExtents.Z;
            if (MathF.Abs(d) < 1e-7f)
            {
                // Parallel to this pair of faces, the line misses if outside them; otherwise this
                // axis sets no limit.
                if (o < -h || o > h) { height = normalUp = 0; return false; }
                continue;
            }
            float t1 = (-h - o) / d, t2 = (h - o) / d;
            float sign = -1f;
            if (t1 > t2) { (t1, t2) = (t2, t1); sign = 1f; }
            // The latest entry over the axes is the real one. With half height 0.5 centred at 0
            // and fromY 10, t1 is 9.5 and height 0.5.
            if (t1 > tMin) { tMin = t1; entryAxis = axis; entrySign = sign; }
            if (t2 < tMax) tMax = t2;
        }
        // A box wholly above fromY fails, but if fromY is inside, tMin is negative and the height
        // lies above fromY.
        if (entryAxis < 0 || tMin > tMax || tMax < 0) { height = normalUp = 0; return false; }
        height = fromY - tMin;
        var localNormal = entryAxis switch
        {
            0 => new Vector3(entrySign, 0, 0),
            1 => new Vector3(0, entrySign, 0),
            _ => new Vector3(0, 0, entrySign),
        };
        normalUp = Vector3.Transform(localNormal, Rotation).Y;
        return true;
    }
}
